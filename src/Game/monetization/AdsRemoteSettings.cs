using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gloop.Game.Monetization;

/// <summary>The ad settings a remote configuration can change. Built-in values come from the "RemoteSettings"
/// record; the stored JSON under "AdsSettings_Key" overrides them field by field and survives restarts. Values of a
/// wrong type or out of range are logged and ignored (the field keeps its value).</summary>
public sealed class AdsRemoteSettings
{
    public const string AssetName = "RemoteSettings";
    /// <summary>The largest pacing gap accepted, in seconds (an hour).</summary>
    public const int MaxInterstitialDelay = 3600;

    public bool ShowInternetPopup = true;
    public bool ShowMediationOn2GB;
    public int NextInterstitialDelay = 10;

    static AdsRemoteSettings? _instance { get => Singleton<AdsRemoteSettings>.Value; set => Singleton<AdsRemoteSettings>.Value = value; }

    /// <summary>The shared settings, loaded on first use.</summary>
    public static AdsRemoteSettings Instance { get { Initialize(); return _instance!; } }

    public static void Initialize()
    {
        if (_instance != null) return;
        _instance = LoadAsset();
        _instance.Load();
    }

    /// <summary>The built-in record: the asset "RemoteSettings" when one is registered, else the defaults above.</summary>
    static AdsRemoteSettings LoadAsset() => Assets.Load<AdsRemoteSettings>(AssetName) is { } a ? a.Copy() : new AdsRemoteSettings();

    AdsRemoteSettings Copy() => new() { ShowInternetPopup = ShowInternetPopup, ShowMediationOn2GB = ShowMediationOn2GB, NextInterstitialDelay = NextInterstitialDelay };

    /// <summary>Applies the stored JSON (fields missing from it keep their values); on the first run stores this
    /// record's own values.</summary>
    public void Load()
    {
        if (Settings.HasKey(SettingKeys.AdsRemoteStore))
        {
            var json = Settings.GetString(SettingKeys.AdsRemoteStore);
            if (!Apply(json, this, out var problem)) Log.Warning($"The stored ad settings are damaged ({problem}); the built-in values are kept");
        }
        else
        {
            Settings.SetString(SettingKeys.AdsRemoteStore, ToJson());
            Settings.Save();
        }
        if (AdConstants.IsDebugBuild) Log.Info("Loaded RemoteSettings: \n\n" + Settings.GetString(SettingKeys.AdsRemoteStore));
    }

    /// <summary>Stores new settings and applies them at once. Only a JSON object is stored; a field of a wrong type
    /// or out of range is refused alone: what was stored for it before stays, and so does every field the new text
    /// does not carry.</summary>
    public void Save(string json)
    {
        var clean = Sanitize(json, out var problem);
        if (clean == null) { Log.Warning($"Remote ad settings not saved: {problem}"); return; }
        if (problem != null) Log.Warning($"Remote ad settings: {problem}; the other values are saved");
        var merged = Settings.HasKey(SettingKeys.AdsRemoteStore) ? Parse(Settings.GetString(SettingKeys.AdsRemoteStore), out _) : null;
        merged ??= JsonNode.Parse(ToJson())!.AsObject();
        foreach (var (name, node) in JsonNode.Parse(clean)!.AsObject()) merged[name] = node?.DeepClone();
        var stored = merged.ToJsonString();
        Log.Info("Saved the remote ad settings: " + stored);
        Settings.SetString(SettingKeys.AdsRemoteStore, stored);
        Settings.Save();
        Load();
    }

    public string ToJson() => new JsonObject
    {
        ["ShowInternetPopup"] = ShowInternetPopup,
        ["ShowMediationOn2GB"] = ShowMediationOn2GB,
        ["NextInterstitialDelay"] = NextInterstitialDelay,
    }.ToJsonString();

    /// <summary>Copies the valid fields of <paramref name="json"/> into <paramref name="into"/>; false (with the
    /// reason) when the text is not a JSON object. Invalid fields are skipped and named in the reason.</summary>
    internal static bool Apply(string json, AdsRemoteSettings into, out string? problem)
    {
        var obj = Parse(json, out problem, out var repeated);
        if (obj == null) return false;
        problem = null;
        foreach (var name in repeated) Repeated(ref problem, name);
        foreach (var (name, node) in obj)
        {
            switch (name)
            {
                case "ShowInternetPopup": if (AsBool(node) is { } a) into.ShowInternetPopup = a; else Bad(ref problem, name, node); break;
                case "ShowMediationOn2GB": if (AsBool(node) is { } b) into.ShowMediationOn2GB = b; else Bad(ref problem, name, node); break;
                case "NextInterstitialDelay": if (AsDelay(node) is { } d) into.NextInterstitialDelay = d; else Bad(ref problem, name, node); break;
            }
        }
        if (problem != null) Log.Warning("Ad settings: " + problem + " (kept the earlier value)");
        return true;
    }

    /// <summary>The text to store: the JSON as given when every field is fine, else the object without the bad
    /// fields; null when the text is not a JSON object.</summary>
    internal static string? Sanitize(string json, out string? problem)
    {
        var obj = Parse(json, out problem, out var repeated);
        if (obj == null) return null;
        problem = null;
        var bad = new List<string>();
        foreach (var name in repeated) Repeated(ref problem, name);
        foreach (var (name, node) in obj)
        {
            bool ok = name switch
            {
                "ShowInternetPopup" or "ShowMediationOn2GB" => AsBool(node) != null,
                "NextInterstitialDelay" => AsDelay(node) != null,
                _ => true,
            };
            if (!ok) { bad.Add(name); Bad(ref problem, name, node); }
        }
        if (bad.Count == 0 && repeated.Count == 0) return json;
        foreach (var b in bad) obj.Remove(b);
        return obj.ToJsonString();
    }

    /// <summary>The text's top-level object. A key that appears more than once is a bad value: it is left out (all
    /// its copies) and named in <paramref name="problem"/>, the other keys are kept.</summary>
    static JsonObject? Parse(string json, out string? problem) => Parse(json, out problem, out _);

    static JsonObject? Parse(string json, out string? problem, out List<string> repeated)
    {
        problem = null;
        repeated = new List<string>();
        if (string.IsNullOrWhiteSpace(json)) { problem = "empty text"; return null; }
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return null; }
            var seen = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (seen.ContainsKey(p.Name)) { if (!repeated.Contains(p.Name)) repeated.Add(p.Name); }
                else seen[p.Name] = p.Value.Clone();
            }
            var o = new JsonObject();
            foreach (var (name, value) in seen)
                if (!repeated.Contains(name)) o[name] = JsonNode.Parse(value.GetRawText(), documentOptions: new JsonDocumentOptions { MaxDepth = 16 });
            return o;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException) { problem = "not JSON: " + e.Message; }
        return null;
    }

    static void Bad(ref string? problem, string name, JsonNode? node)
    {
        var text = $"{name} = {(node == null ? "null" : Shorten(node.ToJsonString()))} is not allowed";
        problem = problem == null ? text : problem + "; " + text;
    }

    static void Repeated(ref string? problem, string name)
    {
        var text = $"{name} is given more than once";
        problem = problem == null ? text : problem + "; " + text;
    }

    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

    static bool? AsBool(JsonNode? n) => n is JsonValue v && v.TryGetValue(out bool b) ? b : null;

    static int? AsDelay(JsonNode? n)
    {
        if (n is not JsonValue v) return null;
        if (v.GetValueKind() != JsonValueKind.Number) return null;
        if (!v.TryGetValue(out double d) || !double.IsFinite(d) || d != Math.Floor(d)) return null;
        if (d < 0 || d > MaxInterstitialDelay) return null;
        return (int)d;
    }

}
