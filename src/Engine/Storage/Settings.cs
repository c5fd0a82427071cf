using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gloop.Engine;

/// <summary>The persistent key-value store: integers, floats, strings and integer arrays in one JSON file.
/// Writes are atomic (temporary file, flush, rename). Unsaved changes are flushed by the loop within a second
/// and at exit. A damaged file loses only what is damaged: every whole, well-typed entry
/// is kept, each bad one is dropped with a warning naming its key, and the original is kept aside.</summary>
public static class Settings
{
    internal enum Kind { Int, Float, String, IntArray }
    internal readonly record struct Value(Kind Kind, long I, double F, string? S, int[]? A);


    public static string? FilePath => S._path;
    public static bool HasUnsavedChanges { get { lock (S.Gate) return S._dirty; } }

    /// <summary>Opens the store at this file (no file: empty store).</summary>
    public static void Open(string path)
    {
        WaitForPendingWrite();
        lock (S.Gate)
        {
            S.Values.Clear();
            S._dirty = false;
            S._path = path;
            AtomicFile.RemoveLeftovers(path);
            if (!File.Exists(path)) return;
            byte[] bytes;
            try
            {
                long length = new FileInfo(path).Length;
                if (length > MaxFileSize) throw new IOException($"it is {length:N0} bytes long, more than any settings file");
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                KeepAside(path, $"it could not be read: {e.Message}", moveIt: true);
                return;
            }
            var problems = new List<string>();
            Salvage(bytes, problems);
            if (problems.Count == 0) return;
            // Something was lost: the original is copied aside for a person to look at, and the salvaged entries
            // are written back soon (until then the original stays where it is, so a crash loses nothing more).
            // When nothing could be kept the file is moved away instead, so it is not judged again at every start.
            KeepAside(path, string.Join("; ", problems), moveIt: S.Values.Count == 0);
            if (S.Values.Count > 0) Changed();
        }
    }

    /// <summary>Largest settings file read; a longer one is treated as unreadable.</summary>
    const long MaxFileSize = 16 * 1024 * 1024;
    /// <summary>Deepest JSON nesting an entry may have (the entry object and an integer array take two).</summary>
    const int MaxEntryDepth = 4;

    /// <summary>Reads every entry of the file's JSON object that is whole and well-typed into the store; each
    /// entry that is not (wrong type, nesting too deep, unknown kind) is dropped alone and named in
    /// <paramref name="problems"/>. Reading stops at the first break in the JSON itself (a truncated file, stray
    /// text), keeping the entries before it. A repeated key keeps its last value.</summary>
    static void Salvage(byte[] bytes, List<string> problems)
    {
        int offset = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        var data = new ReadOnlySpan<byte>(bytes, offset, bytes.Length - offset);
        // The outer reader only walks the entries; it must not give up on one deep value, so its own depth limit is
        // lifted (its cost is one bit a level) and each entry is judged by its own parse below.
        var reader = new Utf8JsonReader(data, new JsonReaderOptions { MaxDepth = int.MaxValue, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read()) { problems.Add("the file is empty"); return; }
            if (reader.TokenType != JsonTokenType.StartObject) { problems.Add("the top level is not an object"); return; }
            while (true)
            {
                if (!reader.Read()) throw new JsonException("the file ends inside the object");
                if (reader.TokenType == JsonTokenType.EndObject) break;
                string key = reader.GetString()!;
                if (!reader.Read()) throw new JsonException($"the file ends at entry '{key}'");
                int start = (int)reader.TokenStartIndex;
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                int end = (int)reader.BytesConsumed;
                if (TryEntry(data[start..end], out var value, out var why)) S.Values[key] = value;
                else
                {
                    Log.Warning($"Settings: entry '{key}' dropped ({why})");
                    problems.Add($"entry '{key}' {why}");
                }
            }
        }
        catch (JsonException e)
        {
            problems.Add($"the file breaks off after {S.Values.Count} good entries ({FirstLine(e.Message)})");
        }
    }

    static string FirstLine(string s) { int i = s.IndexOf('\n'); return (i < 0 ? s : s[..i]).Trim(); }

    /// <summary>One entry, {"t": kind, "v": value}, or why it is refused.</summary>
    static bool TryEntry(ReadOnlySpan<byte> json, out Value value, out string why)
    {
        value = default;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = MaxEntryDepth }); }
        catch (JsonException) { why = "is nested too deeply"; return false; }
        using (doc)
        {
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String
                || !o.TryGetProperty("v", out var v))
            {
                why = "has no type and value";
                return false;
            }
            string kind = t.GetString()!;
            switch (kind)
            {
                case "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long i):
                    value = new Value(Kind.Int, i, 0, null, null);
                    break;
                case "f" when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double f) && double.IsFinite(f):
                    value = new Value(Kind.Float, 0, f, null, null);
                    break;
                case "s" when v.ValueKind == JsonValueKind.String:
                    value = new Value(Kind.String, 0, 0, v.GetString(), null);
                    break;
                case "a" when v.ValueKind == JsonValueKind.Array && IntArray(v) is { } a:
                    value = new Value(Kind.IntArray, 0, 0, null, a);
                    break;
                case "i" or "f" or "s" or "a":
                    why = $"holds a value of the wrong type for kind '{kind}'";
                    return false;
                default:
                    why = $"has unknown type '{kind}'";
                    return false;
            }
        }
        why = "";
        return true;
    }

    static int[]? IntArray(JsonElement v)
    {
        var a = new int[v.GetArrayLength()];
        int n = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number || !x.TryGetInt32(out a[n++])) return null;
        }
        return a;
    }

    /// <summary>Keeps a damaged settings file for a person to look at, as "settings.json.damaged-&lt;UTC time&gt;", and
    /// says so with the reason.</summary>
    static void KeepAside(string path, string reason, bool moveIt)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = path + ".damaged-" + stamp + "-" + n;
        try
        {
            if (moveIt) File.Move(path, aside);
            else File.Copy(path, aside);
        }
        catch (Exception me) when (me is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file '{path}' could not be kept aside: {me.Message}");
            aside = "(not kept)";
        }
        Log.Warning($"Settings file '{path}' is damaged ({reason}); {S.Values.Count} entries kept, the original kept as '{aside}'");
    }

    /// <summary>Forgets everything and detaches from the file (tests).</summary>

    /// <summary>Longest time unsaved changes wait before the loop writes them.</summary>
    public const double FlushDelay = 0.5;
    /// <summary>Wait after a failed write before the loop tries again.</summary>
    const double RetryDelay = 5.0;


    /// <summary>Closes the store of the current world: no file, no values (a test's fresh start; the next
    /// <see cref="Open"/> reads a file again).</summary>
    public static void Reset() { WaitForPendingWrite(); EngineWorld.Current.Replace(new WorldPart()); }

    static void Changed() { var s = S; if (!s._dirty) { s._dirty = true; s._dirtySince = Time.realtimeSinceStartupAsDouble; } }

    public static bool HasKey(string key) { lock (S.Gate) return S.Values.ContainsKey(key); }
    public static void DeleteKey(string key) { lock (S.Gate) { if (S.Values.Remove(key)) Changed(); } }
    public static void DeleteAll() { lock (S.Gate) { S.Values.Clear(); Changed(); } }

    public static void SetInt(string key, int v) { lock (S.Gate) { S.Values[key] = new Value(Kind.Int, v, 0, null, null); Changed(); } }
    /// <summary>Stores a float; a value that is not finite cannot be written to the file and is refused with a warning.</summary>
    public static void SetFloat(string key, float v)
    {
        if (!float.IsFinite(v)) { Log.Warning($"Settings: '{key}' not set, {v} is not a finite number"); return; }
        lock (S.Gate) { S.Values[key] = new Value(Kind.Float, 0, v, null, null); Changed(); }
    }
    public static void SetString(string key, string v) { lock (S.Gate) { S.Values[key] = new Value(Kind.String, 0, 0, v ?? "", null); Changed(); } }
    public static void SetIntArray(string key, int[] v) { lock (S.Gate) { S.Values[key] = new Value(Kind.IntArray, 0, 0, null, (int[])(v ?? Array.Empty<int>()).Clone()); Changed(); } }

    /// <summary>The integer under the key; the default when absent or of another type.</summary>
    public static int GetInt(string key, int def = 0)
    {
        lock (S.Gate) return S.Values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)Math.Clamp(v.I, int.MinValue, int.MaxValue) : def;
    }

    public static float GetFloat(string key, float def = 0f)
    {
        lock (S.Gate) return S.Values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? (float)v.F : def;
    }

    public static string GetString(string key, string def = "")
    {
        lock (S.Gate) return S.Values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S! : def;
    }

    public static int[] GetIntArray(string key)
    {
        lock (S.Gate) return S.Values.TryGetValue(key, out var v) && v.Kind == Kind.IntArray ? (int[])v.A!.Clone() : Array.Empty<int>();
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
        lock (S.Gate)
        {
            var path = S._path;
            if (path == null) { S._dirty = false; return null; }
            var root = new JsonObject();
            foreach (var (k, v) in S.Values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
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
            S._dirty = false;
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
            lock (S.Gate) { Changed(); S._dirtySince = Time.realtimeSinceStartupAsDouble + RetryDelay; }
            Log.Error($"Saving settings to '{path}' failed: {e.Message}");
            return false;
        }
    }


    /// <summary>Blocks until a background write started by the loop has finished (exit, reopening, tests).</summary>
    public static void WaitForPendingWrite()
    {
        var t = S._pendingWrite;
        if (t == null) return;
        // Blocking is the point: exit, reopening and tests must find the file written.
#pragma warning disable RS0030
        try { t.Wait(); } catch (AggregateException) { }
#pragma warning restore RS0030
        S._pendingWrite = null;
    }

    /// <summary>Called by the loop every frame: writes changes older than <paramref name="maxAge"/> seconds on a
    /// background thread, so the flush (which waits for the disk) never stalls a frame. One write at a time,
    /// in order; changes made meanwhile go with the next one.</summary>
    internal static void FlushIfDue(double maxAge = FlushDelay)
    {
        bool due;
        lock (S.Gate) due = S._dirty && S._path != null && Time.realtimeSinceStartupAsDouble - S._dirtySince >= maxAge;
        if (!due) return;
        if (S._pendingWrite is { IsCompleted: false }) return;
        var snap = Snapshot();
        if (snap != null) S._pendingWrite = WriteInBackground(snap.Value.path, snap.Value.json);
    }

    // A method of its own: the closure would otherwise be allocated on every call of FlushIfDue.
    static Task WriteInBackground(string path, string json) => Task.Run(() => Write(path, json));

    static WorldPart S => EngineWorld.Current.Part<WorldPart>();

    /// <summary>This part of the state of one <see cref="EngineWorld"/>.</summary>
    internal sealed class WorldPart : EngineWorld.IKept
    {
        internal readonly object Gate = new();
        internal readonly Dictionary<string, Value> Values = new(StringComparer.Ordinal);
        internal string? _path;
        internal bool _dirty;
        internal double _dirtySince;
        internal Task? _pendingWrite;
    }
}
