namespace Gloop.Game.Platform;

/// <summary>An ad request with optional extra key-value pairs (the "npa" flag).</summary>
public sealed class AdRequest
{
    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);
}
