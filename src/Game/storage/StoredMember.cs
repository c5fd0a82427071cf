/*
 * Describes one stored member; TypeName stays null for primitives, strings and byte arrays.
 */
namespace Gloop.Game.Storage;

internal readonly record struct StoredMember(string Name, StoredKind Kind, string? TypeName = null);
