using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gloop.Engine;

/// <summary>The persistent key-value store: integers, floats, strings and integer arrays in one JSON file.
/// Writes are atomic (temporary file, flush, rename). Unsaved changes are flushed by the loop within a second
/// and at exit. A damaged file is moved aside with a warning and the store starts empty.</summary>
public static class Settings
{
    enum Kind { Int, Float, String, IntArray }
    readonly record struct Value(Kind Kind, long I, double F, string? S, int[]? A);

    static readonly object Gate = new();
    static readonly Dictionary<string, Value> Values = new(StringComparer.Ordinal);
    static string? _path;
    static bool _dirty;
    static double _dirtySince;

    public static string? FilePath => _path;
    public static bool HasUnsavedChanges { get { lock (Gate) return _dirty; } }

    /// <summary>Opens the store at this file (no file: empty store).</summary>
    public static void Open(string path)
    {
        WaitForPendingWrite();
        lock (Gate)
        {
            Values.Clear();
            _dirty = false;
            _path = path;
            AtomicFile.RemoveLeftovers(path);
            if (!File.Exists(path)) return;
            try
            {
                var text = File.ReadAllText(path);
                var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("the top level is not an object");
                foreach (var (k, node) in root)
                {
                    if (node is not JsonObject o || o["t"]?.GetValue<string>() is not string t || o["v"] is not JsonNode v)
                        throw new JsonException($"entry '{k}' has no type and value");
                    Values[k] = t switch
                    {
                        "i" => new Value(Kind.Int, v.GetValue<long>(), 0, null, null),
                        "f" => new Value(Kind.Float, 0, v.GetValue<double>(), null, null),
                        "s" => new Value(Kind.String, 0, 0, v.GetValue<string>(), null),
                        "a" => new Value(Kind.IntArray, 0, 0, null, v.AsArray().Select(x => x!.GetValue<int>()).ToArray()),
                        _ => throw new JsonException($"entry '{k}' has unknown type '{t}'"),
                    };
                }
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                Values.Clear();
                string aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
                for (int n = 2; File.Exists(aside); n++) aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss") + "-" + n;
                try { File.Move(path, aside); }
                catch (Exception me) { Log.Warning($"Settings file '{path}' could not be moved aside: {me.Message}"); }
                Log.Warning($"Settings file '{path}' is damaged ({e.Message}); moved to '{aside}', starting with empty settings");
            }
        }
    }

    /// <summary>Forgets everything and detaches from the file (tests).</summary>
    public static void Reset() { WaitForPendingWrite(); lock (Gate) { Values.Clear(); _path = null; _dirty = false; } }

    /// <summary>Longest time unsaved changes wait before the loop writes them.</summary>
    public const double FlushDelay = 0.5;
    /// <summary>Wait after a failed write before the loop tries again.</summary>
    const double RetryDelay = 5.0;

    static void Changed() { if (!_dirty) { _dirty = true; _dirtySince = Time.realtimeSinceStartupAsDouble; } }

    public static bool HasKey(string key) { lock (Gate) return Values.ContainsKey(key); }
    public static void DeleteKey(string key) { lock (Gate) { if (Values.Remove(key)) Changed(); } }
    public static void DeleteAll() { lock (Gate) { Values.Clear(); Changed(); } }

    public static void SetInt(string key, int v) { lock (Gate) { Values[key] = new Value(Kind.Int, v, 0, null, null); Changed(); } }
    /// <summary>Stores a float; a value that is not finite cannot be written to the file and is refused with a warning.</summary>
    public static void SetFloat(string key, float v)
    {
        if (!float.IsFinite(v)) { Log.Warning($"Settings: '{key}' not set, {v} is not a finite number"); return; }
        lock (Gate) { Values[key] = new Value(Kind.Float, 0, v, null, null); Changed(); }
    }
    public static void SetString(string key, string v) { lock (Gate) { Values[key] = new Value(Kind.String, 0, 0, v ?? "", null); Changed(); } }
    public static void SetIntArray(string key, int[] v) { lock (Gate) { Values[key] = new Value(Kind.IntArray, 0, 0, null, (int[])(v ?? Array.Empty<int>()).Clone()); Changed(); } }

    /// <summary>The integer under the key; the default when absent or of another type.</summary>
    public static int GetInt(string key, int def = 0)
    {
        lock (Gate) return Values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)Math.Clamp(v.I, int.MinValue, int.MaxValue) : def;
    }

    public static float GetFloat(string key, float def = 0f)
    {
        lock (Gate) return Values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? (float)v.F : def;
    }

    public static string GetString(string key, string def = "")
    {
        lock (Gate) return Values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S! : def;
    }

    public static int[] GetIntArray(string key)
    {
        lock (Gate) return Values.TryGetValue(key, out var v) && v.Kind == Kind.IntArray ? (int[])v.A!.Clone() : Array.Empty<int>();
    }

    /// <summary>Writes the store to its file now (atomically), after any background write still running.
    /// Failures are logged; the changes stay unsaved.</summary>
    public static bool Save()
    {
        WaitForPendingWrite();
        var snap = Snapshot();
        return snap == null || Write(snap.Value.path, snap.Value.json);
    }

    /// <summary>The file's text for the current values (and the changes count as saved), or null without a file.</summary>
    static (string path, string json)? Snapshot()
    {
        lock (Gate)
        {
            var path = _path;
            if (path == null) { _dirty = false; return null; }
            var root = new JsonObject();
            foreach (var (k, v) in Values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                JsonNode val = v.Kind switch
                {
                    Kind.Int => JsonValue.Create(v.I),
                    Kind.Float => JsonValue.Create(v.F),
                    Kind.String => JsonValue.Create(v.S!),
                    _ => new JsonArray(v.A!.Select(x => (JsonNode)JsonValue.Create(x)).ToArray()),
                };
                string t = v.Kind switch { Kind.Int => "i", Kind.Float => "f", Kind.String => "s", _ => "a" };
                root[k] = new JsonObject { ["t"] = t, ["v"] = val };
            }
            _dirty = false;
            return (path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
    }

    static bool Write(string path, string json)
    {
        try
        {
            AtomicFile.WriteAllText(path, json);
            return true;
        }
        catch (Exception e)
        {
            // Still unsaved; the loop tries again after a pause rather than every half second.
            lock (Gate) { Changed(); _dirtySince = Time.realtimeSinceStartupAsDouble + RetryDelay; }
            Log.Error($"Saving settings to '{path}' failed: {e.Message}");
            return false;
        }
    }

    static Task? _pendingWrite;

    /// <summary>Blocks until a background write started by the loop has finished (exit, reopening, tests).</summary>
    public static void WaitForPendingWrite()
    {
        var t = _pendingWrite;
        if (t == null) return;
        try { t.Wait(); } catch (AggregateException) { }
        _pendingWrite = null;
    }

    /// <summary>Called by the loop every frame: writes changes older than <paramref name="maxAge"/> seconds on a
    /// background thread, so the flush (which waits for the disk) never stalls a frame. One write at a time,
    /// in order; changes made meanwhile go with the next one.</summary>
    internal static void FlushIfDue(double maxAge = FlushDelay)
    {
        bool due;
        lock (Gate) due = _dirty && _path != null && Time.realtimeSinceStartupAsDouble - _dirtySince >= maxAge;
        if (!due) return;
        if (_pendingWrite is { IsCompleted: false }) return;
        var snap = Snapshot();
        if (snap != null) _pendingWrite = WriteInBackground(snap.Value.path, snap.Value.json);
    }

    // A method of its own: the closure would otherwise be allocated on every call of FlushIfDue.
    static Task WriteInBackground(string path, string json) => Task.Run(() => Write(path, json));
}
