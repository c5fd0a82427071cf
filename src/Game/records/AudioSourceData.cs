namespace Gloop.Game.Records;

/// <summary>A sound clip reference of a slime record (never set by records made here; kept for the format).</summary>
public sealed class AudioSourceData
{
    public string? clipName;
    public float pitch;
    public byte[]? version;
}
