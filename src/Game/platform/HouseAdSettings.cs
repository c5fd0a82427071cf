using System.Text.Json;

namespace Gloop.Game.Platform;

/// <summary>How the house-ad network behaves, per format: the share of requests it fills, how long a load takes, and
/// unit ids that always fail (so waterfalls and retries can be watched). Read from "ad-settings.json" in the data
/// folder, again whenever the file changes:
/// <code>{ "Banner": { "fill": 1.0, "latencyMs": 300, "failUnits": ["unit-a"] }, "Interstitial": { "fill": 0.5 } }</code>
/// Formats: Banner, MREC, Interstitial, Rewarded, AppOpen. Missing formats and fields keep the defaults (always
/// fills, 150–450 ms). A damaged file or a bad value is logged and the defaults are used for it.</summary>
public sealed class HouseAdSettings
{
    public const string FileName = "ad-settings.json";
    public static readonly string[] Formats = { "Banner", "MREC", "Interstitial", "Rewarded", "AppOpen" };

    public sealed class Format
    {
        public double Fill = 1.0;
        /// <summary>Fixed load time in milliseconds; null for a random 150–450 ms.</summary>
        public int? LatencyMs;
        public HashSet<string> FailUnits = new(StringComparer.Ordinal);
    }

    readonly Dictionary<string, Format> _formats = new(StringComparer.OrdinalIgnoreCase);

    public Format For(string format) => _formats.TryGetValue(format, out var f) ? f : _formats[format] = new Format();

    static readonly object Gate = new();
    static HouseAdSettings _current = new();
    static string? _loadedPath;
    static DateTime _loadedStamp;
    static long _loadedLength = -1;

    /// <summary>The file read (the data folder's unless set, for tests).</summary>
    public static string? PathOverride { get; set; }
    public static string FilePath => PathOverride ?? Path.Combine(AppPlatform.DataFolder, FileName);

    /// <summary>The settings now in force (the file is read again when it changed). Safe from any thread.</summary>
    public static HouseAdSettings Current
    {
        get
        {
            lock (Gate)
            {
                string path = FilePath;
                DateTime stamp = DateTime.MinValue; long length = -1;
                try { var fi = new FileInfo(path); if (fi.Exists) { stamp = fi.LastWriteTimeUtc; length = fi.Length; } }
                catch (Exception) { }
                if (path != _loadedPath || stamp != _loadedStamp || length != _loadedLength)
                {
                    _loadedPath = path; _loadedStamp = stamp; _loadedLength = length;
                    _current = length < 0 ? new HouseAdSettings() : Read(path);
                }
                return _current;
            }
        }
    }

    /// <summary>Parses a settings file; anything unusable is logged and left at its default.</summary>
    public static HouseAdSettings Read(string path)
    {
        var s = new HouseAdSettings();
        try
        {
            var fi = new FileInfo(path);
            if (fi.Length > 1024 * 1024) { Log.Warning($"The ad settings file '{path}' is larger than 1 MB; the defaults are used"); return s; }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { Log.Warning($"The ad settings file '{path}' does not hold a JSON object; the defaults are used"); return s; }
            foreach (var fmt in doc.RootElement.EnumerateObject())
            {
                if (Array.FindIndex(Formats, n => n.Equals(fmt.Name, StringComparison.OrdinalIgnoreCase)) < 0)
                { Log.Warning($"Ad settings: unknown format '{fmt.Name}' (known: {string.Join(", ", Formats)})"); continue; }
                if (fmt.Value.ValueKind != JsonValueKind.Object) { Log.Warning($"Ad settings: '{fmt.Name}' is not an object"); continue; }
                var f = s.For(fmt.Name);
                foreach (var p in fmt.Value.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "fill":
                            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var fill) && fill is >= 0 and <= 1) f.Fill = fill;
                            else Log.Warning($"Ad settings: {fmt.Name}.fill must be a number from 0 to 1");
                            break;
                        case "latencyMs":
                            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var ms) && ms is >= 0 and <= 60000) f.LatencyMs = ms;
                            else Log.Warning($"Ad settings: {fmt.Name}.latencyMs must be a whole number from 0 to 60000");
                            break;
                        case "failUnits":
                            if (p.Value.ValueKind == JsonValueKind.Array)
                            { foreach (var u in p.Value.EnumerateArray()) if (u.ValueKind == JsonValueKind.String) f.FailUnits.Add(u.GetString()!); }
                            else Log.Warning($"Ad settings: {fmt.Name}.failUnits must be a list of unit ids");
                            break;
                        default:
                            Log.Warning($"Ad settings: unknown field '{fmt.Name}.{p.Name}'");
                            break;
                    }
                }
            }
            Log.Info($"Ad settings read from '{path}'");
        }
        catch (JsonException e) { Log.Warning($"The ad settings file '{path}' is damaged ({e.Message}); the defaults are used"); return new HouseAdSettings(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The ad settings file '{path}' cannot be read ({e.Message}); the defaults are used");
            return new HouseAdSettings();
        }
        return s;
    }

    internal static void Forget() { lock (Gate) { _loadedPath = null; _current = new HouseAdSettings(); } }
}
