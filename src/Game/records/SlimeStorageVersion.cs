namespace Gloop.Game.Records;

/// <summary>The version stamped into new slime files and records (1.5.0), and the version arithmetic the records
/// and the stores share.</summary>
public static class SlimeStorageVersion
{
    public static readonly byte[] Current = { 1, 5, 0 };

    /// <summary>"major.minor.patch" of three version bytes.</summary>
    public static string VerToStr(byte[] ver)
    {
        CheckVersion(ver);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{ver[0]}.{ver[1]}.{ver[2]}");
    }

    /// <summary>major × 65536 + minor × 256 + patch, for comparing versions.</summary>
    public static int VerToNum(byte[] ver)
    {
        CheckVersion(ver);
        return VerToNum(ver[0], ver[1], ver[2]);
    }

    public static int VerToNum(byte major, byte minor, byte patch) => major * 65536 + minor * 256 + patch;

    static void CheckVersion(byte[] ver)
    {
        ArgumentNullException.ThrowIfNull(ver);
        if (ver.Length < 3) throw new ArgumentException($"A version has 3 bytes, not {ver.Length}", nameof(ver));
    }
}
