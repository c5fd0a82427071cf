namespace Gloop.Game.Records;

/// <summary>The version stamped into new slime files and records: 1.5.0.</summary>
public static class SlimeStorageVersion
{
    public static readonly byte[] Current = { 1, 5, 0 };
}
