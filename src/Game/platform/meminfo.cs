using System.Text.RegularExpressions;

namespace Gloop.Game.Platform;

#pragma warning disable CS8981 // the probe keeps its lower-case name
/// <summary>Reads the system's memory figures from "/proc/meminfo" (where it exists) into <see cref="minf"/>.</summary>
public static partial class meminfo
{
    public const string DefaultPath = "/proc/meminfo";
    public static meminf minf = new();

    [GeneratedRegex(@"\d+")]
    private static partial Regex Digits();

    /// <summary>Fills <see cref="minf"/> from the file; false when the file is missing or cannot be read.
    /// Each line is lower-cased and stripped of spaces; a key contained in the line takes the line's first
    /// number ("swapcached" lines set only swapcached; the inactive line also sets active, the last line wins).</summary>
    public static bool getMemInfo(string path = DefaultPath)
    {
        if (!File.Exists(path)) return false;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(fs);
            string? line;
            while ((line = reader.ReadLine()) != null)
            {
                var l = line.ToLowerInvariant().Replace(" ", "", StringComparison.Ordinal);
                if (l.Contains("memtotal", StringComparison.Ordinal)) minf.memtotal = Value(l);
                if (l.Contains("memfree", StringComparison.Ordinal)) minf.memfree = Value(l);
                if (l.Contains("memavailable", StringComparison.Ordinal)) minf.memavailable = Value(l);
                if (l.Contains("active", StringComparison.Ordinal)) minf.active = Value(l);
                if (l.Contains("inactive", StringComparison.Ordinal)) minf.inactive = Value(l);
                if (l.Contains("swapcached", StringComparison.Ordinal)) minf.swapcached = Value(l);
                else if (l.Contains("cached", StringComparison.Ordinal)) minf.cached = Value(l);
                if (l.Contains("swaptotal", StringComparison.Ordinal)) minf.swaptotal = Value(l);
                if (l.Contains("swapfree", StringComparison.Ordinal)) minf.swapfree = Value(l);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Reading {path} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>The first run of digits of a line; a line without one, or with a number too large, gives 0.</summary>
    static long Value(string line)
    {
        var m = Digits().Match(line);
        return m.Success && long.TryParse(m.Value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long v) ? v : 0;
    }

    /// <summary>Asks the runtime for a garbage collection.</summary>
    public static void gc_Collect() => GC.Collect();
}
#pragma warning restore CS8981
