using System.Text;
using System.Text.Json;

namespace Gloop.Game.Platform;

/// <summary>The local analytics record: every analytics, game-analytics, event-analytics and attribution call is
/// appended as one JSON line ({"time","sdk","event","params"}) to "analytics.jsonl" in the data folder. Nothing
/// leaves the machine. At 10 MB the file is moved to "analytics.1.jsonl" (replacing an older one) and a new file
/// starts. Text values pass <see cref="AnalyticsScrubber"/> and stack-trace parameters are left out. Safe to call from any thread; a file that cannot be written is logged once per failure streak and the
/// line is dropped, the app goes on.</summary>
public static class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedFileName = "analytics.1.jsonl";
    public const long MaxBytes = 10L * 1024 * 1024;

    static readonly object Gate = new();
    static string? _pathOverride;
    static bool _failing;

    /// <summary>The file written to; the data folder's "analytics.jsonl" unless set (tests).</summary>
    public static string FilePath
    {
        get { lock (Gate) return _pathOverride ?? Path.Combine(AppPlatform.DataFolder, FileName); }
        set { lock (Gate) { _pathOverride = value; _failing = false; } }
    }

    /// <summary>Lines written since start (diagnostics and tests).</summary>
    public static int LinesWritten { get; private set; }

    /// <summary>Appends one event. <paramref name="parameters"/> are name/value pairs; values are written as JSON
    /// numbers, booleans or strings (anything else by its text).</summary>
    public static void Append(string sdk, string eventName, params (string name, object? value)[] parameters)
    {
        string line;
        try { line = Format(DateTime.UtcNow, sdk, eventName, parameters); }
        catch (Exception e) { Log.Exception(e, $"Analytics event '{eventName}' could not be written as JSON", LogLevel.Warning); return; }
        WriteLine(line);
    }

    /// <summary>One JSON line of the log (without the line end).</summary>
    public static string Format(DateTime utc, string sdk, string eventName, (string name, object? value)[] parameters)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("sdk", sdk);
            w.WriteString("event", eventName);
            w.WriteStartObject("params");
            foreach (var (name, value) in parameters ?? Array.Empty<(string, object?)>())
            {
                // Every event is scrubbed here, whoever sent it: no stack trace, file path or user name is written.
                if (AnalyticsScrubber.IsStackName(name)) continue;
                switch (value)
                {
                    case null: w.WriteNull(name); break;
                    case bool b: w.WriteBoolean(name, b); break;
                    case int i: w.WriteNumber(name, i); break;
                    case long l: w.WriteNumber(name, l); break;
                    case float f when float.IsFinite(f): w.WriteNumber(name, f); break;
                    case double d when double.IsFinite(d): w.WriteNumber(name, d); break;
                    default: w.WriteString(name, AnalyticsScrubber.Scrub(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture))); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    static void WriteLine(string line)
    {
        lock (Gate)
        {
            string path = _pathOverride ?? Path.Combine(AppPlatform.DataFolder, FileName);
            try
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var bytes = Encoding.UTF8.GetBytes(line + "\n");
                var info = new FileInfo(path);
                if (info.Exists && info.Length + bytes.Length > MaxBytes)
                {
                    var rotated = Path.Combine(dir ?? "", RotatedFileName);
                    File.Move(path, rotated, overwrite: true);
                }
                using (var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
                    fs.Write(bytes);
                LinesWritten++;
                if (_failing) { _failing = false; Log.Info($"The analytics file '{path}' is written again"); }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                if (!_failing) Log.Warning($"The analytics file '{path}' cannot be written ({e.Message}); events are dropped until it can");
                _failing = true;
            }
        }
    }
}
