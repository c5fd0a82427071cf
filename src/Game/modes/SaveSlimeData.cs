using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Gloop.Game.Modes;

/// <summary>The classic slime list file "CharacterData.txt": one compact JSON object with the members
/// "UserCreatedSlimes" (the records in the order made) and "SelectedSlime" (the record to play next, null when
/// none), UTF-8. Every write replaces the whole file atomically. A file that does not parse is never
/// overwritten: it is moved aside (with a warning) and the load fails; the complete records found in it before the
/// damage are written to a fresh list, so the user's jars come back on the next load.</summary>
public static class SaveSlimeData
{
    public const string FileName = "CharacterData.txt";

    /// <summary>Full path of the list; set by every scene of the classic flow when it starts.</summary>
    public static string dataPath = "";

    /// <summary>Where the last damaged list was moved (null when none was); the menu tells the user.</summary>
    public static string? LastMovedAside { get; private set; }

    /// <summary>Names longer than this are kept but are worth a warning (nothing the maker makes is this long).</summary>
    public const int LongName = 200;

    /// <summary><see cref="dataPath"/> := the data folder joined with the list's file name.</summary>
    public static void UseDataFolder() => dataPath = Path.Combine(AppPlatform.DataFolder, FileName);

    public static void SaveCharacter(UserSlimes data, string path) => AtomicFile.WriteAllBytes(path, ToJsonBytes(data));

    /// <summary>The record set in the file; none (null) when there was no file, in which case an empty set is
    /// written to <see cref="dataPath"/>. Throws <see cref="SlimeListException"/> when the file does not parse.</summary>
    public static UserSlimes? LoadCharacter(string path)
    {
        AtomicFile.RemoveLeftovers(path);
        if (!File.Exists(path))
        {
            try { SaveCharacter(new UserSlimes(), dataPath.Length > 0 ? dataPath : path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Error($"Could not create the classic slime list '{path}': {e.Message}");
            }
            return null;
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SlimeListException($"The classic slime list '{path}' could not be read: {e.Message}", e);
        }
        try { return FromJson(bytes, warn: true); }
        catch (SlimeListException e)
        {
            var aside = MoveAside(path, bytes, e.Message);
            throw new SlimeListException($"The classic slime list '{path}' is damaged ({e.Message}); kept as '{aside}'", e);
        }
    }

    public static void SaveSlimes(UserSlimes userSlimes) { EnsurePath(); SaveCharacter(userSlimes, dataPath); }
    public static UserSlimes? LoadSlimes() { EnsurePath(); return LoadCharacter(dataPath); }

    /// <summary>A component that runs before any scene of the classic flow set the path still finds the list.</summary>
    static void EnsurePath() { if (string.IsNullOrEmpty(dataPath)) UseDataFolder(); }

    /// <summary><see cref="LoadSlimes"/> for the scenes: false (with the error logged) when the list is damaged.</summary>
    public static bool TryLoadSlimes(out UserSlimes? slimes)
    {
        try { slimes = LoadSlimes(); return true; }
        catch (SlimeListException e) { Log.Error(e.Message, e); slimes = null; return false; }
    }

    // ---- the JSON form ----

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        // Names are written as the UTF-8 text they are; only what JSON needs is escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string ToJson(UserSlimes data) => Encoding.UTF8.GetString(ToJsonBytes(data));

    public static byte[] ToJsonBytes(UserSlimes data)
    {
        var buf = new System.Buffers.ArrayBufferWriter<byte>(256 + data.UserCreatedSlimes.Count * 160);
        using (var w = new Utf8JsonWriter(buf, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteStartArray("UserCreatedSlimes");
            foreach (var s in data.UserCreatedSlimes) WriteRecord(w, s);
            w.WriteEndArray();
            w.WritePropertyName("SelectedSlime");
            if (data.SelectedSlime == null) w.WriteNullValue(); else WriteRecord(w, data.SelectedSlime);
            w.WriteEndObject();
        }
        return buf.WrittenSpan.ToArray();
    }

    static void WriteRecord(Utf8JsonWriter w, UserSlimeData? s)
    {
        if (s == null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteString("slimeName", s.slimeName ?? "");
        w.WriteString("colorCode", s.colorCode ?? "");
        w.WriteNumber("slimeType", (int)s.slimeType);
        w.WriteNumber("slimeTexture", s.slimeTexture);
        w.WriteNumber("decorationItem", s.decorationItem);
        w.WriteBoolean("userCreated", s.userCreated);
        w.WriteNumber("price", s.price);
        w.WriteBoolean("isLocked", s.isLocked);
        w.WriteEndObject();
    }

    public static UserSlimes FromJson(string json) => FromJson(Encoding.UTF8.GetBytes(json), warn: false);

    /// <summary>Parses the list. Missing members keep their defaults and unknown members are ignored (as the
    /// platform's reader does); anything else that is not the list's form throws <see cref="SlimeListException"/>.
    /// With <paramref name="warn"/>, records that will not show as stored (unknown kind, a colour code that is
    /// not a colour, a very long name) are logged.</summary>
    public static UserSlimes FromJson(ReadOnlySpan<byte> utf8, bool warn)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { MaxDepth = 16 }); }
        catch (JsonException e) { throw new SlimeListException("not JSON: " + e.Message, e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new SlimeListException($"the top level is {Kind(root)}, not an object");
            var set = new UserSlimes();
            if (root.TryGetProperty("UserCreatedSlimes", out var list))
            {
                if (list.ValueKind == JsonValueKind.Array)
                {
                    int i = 0;
                    foreach (var r in list.EnumerateArray())
                    {
                        var rec = ReadRecord(r, $"slime {i}");
                        if (rec == null) throw new SlimeListException($"slime {i} is null");
                        set.UserCreatedSlimes.Add(rec);
                        i++;
                    }
                }
                else if (list.ValueKind != JsonValueKind.Null)
                    throw new SlimeListException($"\"UserCreatedSlimes\" is {Kind(list)}, not a list");
            }
            if (root.TryGetProperty("SelectedSlime", out var sel)) set.SelectedSlime = ReadRecord(sel, "the selected slime");
            if (warn) WarnAboutOddRecords(set);
            return set;
        }
    }

    static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };

    static UserSlimeData? ReadRecord(JsonElement e, string what)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Object) throw new SlimeListException($"{what} is {Kind(e)}, not a record");
        var s = new UserSlimeData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "slimeName": s.slimeName = Str(p.Value, what, p.Name) ?? s.slimeName; break;
                case "colorCode": s.colorCode = Str(p.Value, what, p.Name) ?? s.colorCode; break;
                case "slimeType": s.slimeType = (SlimeType)Int(p.Value, what, p.Name); break;
                case "slimeTexture": s.slimeTexture = Int(p.Value, what, p.Name); break;
                case "decorationItem": s.decorationItem = Int(p.Value, what, p.Name); break;
                case "userCreated": s.userCreated = Bool(p.Value, what, p.Name); break;
                case "price": s.price = Int(p.Value, what, p.Name); break;
                case "isLocked": s.isLocked = Bool(p.Value, what, p.Name); break;
            }
        }
        return s;
    }

    static string? Str(JsonElement v, string what, string name) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString(),
        JsonValueKind.Null => null,
        _ => throw new SlimeListException($"\"{name}\" of {what} is {Kind(v)}, not a text"),
    };

    static int Int(JsonElement v, string what, string name)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return n;
        throw new SlimeListException($"\"{name}\" of {what} is {(v.ValueKind == JsonValueKind.Number ? "not a whole number in range" : Kind(v))}, not an integer");
    }

    static bool Bool(JsonElement v, string what, string name) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new SlimeListException($"\"{name}\" of {what} is {Kind(v)}, not true or false"),
    };

    static void WarnAboutOddRecords(UserSlimes set)
    {
        int unknown = 0, badColour = 0, longName = 0;
        string? first = null;
        void Check(UserSlimeData s)
        {
            if (!s.HasKnownKind) { if (unknown++ == 0) Log.Warning($"Slime '{Short(s.slimeName)}' has the unknown kind {(int)s.slimeType}; it plays as a classic slime"); }
            if (!UserSlimeData.TryParseColor(s.colorCode, out _)) { if (badColour++ == 0) Log.Warning($"Slime '{Short(s.slimeName)}' has the colour code '{Short(s.colorCode)}', which is not a colour; it shows in the default pink"); }
            if (s.slimeName.Length > LongName) { if (longName++ == 0) first = s.slimeName; }
        }
        foreach (var s in set.UserCreatedSlimes) Check(s);
        if (set.SelectedSlime != null) Check(set.SelectedSlime);
        if (unknown > 1) Log.Warning($"{unknown} records of the classic slime list have an unknown kind");
        if (badColour > 1) Log.Warning($"{badColour} records of the classic slime list have a colour code that is not a colour");
        if (longName > 0) Log.Warning($"{longName} slime name(s) are longer than {LongName} characters (the first has {first!.Length}); they are kept and shown shortened");
    }

    /// <summary>A name shortened for a log line or a label.</summary>
    public static string Short(string? s, int max = 40) => s == null ? "" : s.Length <= max ? s : s[..(max - 1)] + "…";

    // ---- damaged files ----

    static string MoveAside(string path, byte[] bytes, string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        string aside = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = path + ".damaged-" + stamp + "-" + n;
        try { File.Move(path, aside); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It stays where it is; it is still never overwritten, because every load keeps failing on it.
            Log.Warning($"The damaged classic slime list '{path}' could not be moved aside: {e.Message}");
            return path;
        }
        LastMovedAside = aside;
        Log.Warning($"The classic slime list '{path}' is damaged ({reason}); moved to '{aside}'");
        var salvaged = Salvage(bytes);
        if (salvaged.Count > 0)
        {
            var set = new UserSlimes { UserCreatedSlimes = salvaged, SelectedSlime = salvaged[^1] };
            try
            {
                SaveCharacter(set, path);
                Log.Warning($"{salvaged.Count} slime(s) were recovered from the damaged list into a new '{path}'");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The recovered slimes could not be written to '{path}': {e.Message}");
            }
        }
        return aside;
    }

    /// <summary>The complete records of the "UserCreatedSlimes" list up to the first damage (a truncated file keeps
    /// everything before the cut).</summary>
    public static List<UserSlimeData> Salvage(byte[] bytes)
    {
        var found = new List<UserSlimeData>();
        try
        {
            var r = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 16 });
            if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return found;
            while (r.Read())
            {
                if (r.TokenType != JsonTokenType.PropertyName || r.CurrentDepth != 1) continue;
                if (!r.ValueTextEquals("UserCreatedSlimes")) { r.Read(); r.TrySkip(); continue; }
                if (!r.Read() || r.TokenType != JsonTokenType.StartArray) return found;
                while (r.Read() && r.TokenType == JsonTokenType.StartObject)
                {
                    long start = r.TokenStartIndex;
                    if (!r.TrySkip()) return found;
                    long end = r.BytesConsumed;
                    using var one = JsonDocument.Parse(bytes.AsMemory((int)start, (int)(end - start)));
                    try { if (ReadRecord(one.RootElement, "a recovered slime") is { } rec) found.Add(rec); }
                    catch (SlimeListException) { return found; }
                }
                return found;
            }
        }
        catch (JsonException) { }
        return found;
    }

    /// <summary>Forgets the last moved-aside file (tests).</summary>
    public static void ResetForTests() { LastMovedAside = null; dataPath = ""; }
}
