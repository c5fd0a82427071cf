namespace Gloop.Game;

internal readonly record struct StoredMember(string Name, StoredKind Kind, string? TypeName = null);
