using System.Text.Json;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Platform;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;
using Gloop.Game.Util;

namespace Gloop.Tools.KillHarness;

/// <summary>One store of the app as the harness exercises it: the game writes it through its own code (in the
/// writer process, on the headless host), and after a kill it is read back as the app reads it at start.</summary>
abstract class Store
{
    public abstract string Name { get; }

    /// <summary>Whether the writer needs the slime scene open (the slime store saves the slime on show).</summary>
    public virtual bool NeedsSlimeScene => false;

    /// <summary>How far the store had got when the writer started (the writer counts on from there).</summary>
    public abstract long Count(string dir);

    /// <summary>One write, of step <paramref name="n"/>: returns when the game has done what a user's action does.</summary>
    public abstract void Write(long n);

    /// <summary>Reads the store as the app does at start: how far it got, or a failure (the store is not readable).</summary>
    public abstract long Check(string dir, List<string> failures);

    public static Store[] All => new Store[] { new SettingsStore(), new SlimeStore(), new JarStore(), new AnalyticsStore(), new IconCacheStore() };
}

/// <summary>settings.json: coins counted up every step, with credits, the consent answer, an unlock and a purchase
/// list beside it; written by the frame loop's own background flush, half a second after a change.</summary>
sealed class SettingsStore : Store
{
    public override string Name => "settings";

    public override long Count(string dir)
    {
        Settings.Open(Path.Combine(dir, "settings.json"));
        long n = Settings.GetInt("coins");
        Settings.Reset();
        return n;
    }

    public override void Write(long n)
    {
        Settings.SetInt("coins", (int)n);
        Settings.SetInt("credits", (int)(n * 3));
        Settings.SetInt("Policy", 1);
        Settings.SetInt("slime_lock_" + (n % 40), 1);
        Settings.SetIntArray("PurchasedItem", Enumerable.Range(0, (int)(n % 200)).ToArray());
        Settings.SetString("FirstRunTime", "2026-12-23 10:00:00");
    }

    public override long Check(string dir, List<string> failures)
    {
        var warnings = new List<string>();
        void Listen(LogLevel l, string m) { if (l >= LogLevel.Warning) warnings.Add(m); }
        Log.Written += Listen;
        try
        {
            Settings.Open(Path.Combine(dir, "settings.json"));
            long n = Settings.GetInt("coins");
            if (n > 0 && (Settings.GetInt("credits") != n * 3 || Settings.GetInt("Policy") != 1))
                failures.Add($"settings: coins {n} but credits {Settings.GetInt("credits")}, consent {Settings.GetInt("Policy")}");
            foreach (var w in warnings) failures.Add("settings: " + w);
            return n;
        }
        finally
        {
            Log.Written -= Listen;
            Settings.Reset();
        }
    }
}

/// <summary>The user's slimes: each step saves the slime on show as a new user slime (record, then icon), the way
/// the save button does.</summary>
sealed class SlimeStore : Store
{
    public override string Name => "slime";
    public override bool NeedsSlimeScene => true;
    int _withoutIcon;

    public override long Count(string dir) => StoredSlimes.List().Count;

    public override void Write(long n)
    {
        var s = Slimer.instance ?? throw new InvalidOperationException("the slime scene is not open");
        s.SavePhoto("Kill " + n);
        if (!File.Exists(SlimeStorage.GetPersistentIconFname(s.slimeName))) throw new IOException("the save wrote no icon for " + s.slimeName);
    }

    public override long Check(string dir, List<string> failures)
    {
        var list = StoredSlimes.List();
        int withIcon = 0;
        foreach (var e in list)
        {
            try { if (SlimeStorage.check(e.Name) == null) failures.Add($"slime: '{e.Name}' is listed but has no record"); }
            catch (Exception x) { failures.Add($"slime: '{e.Name}' does not read: {x.Message}"); continue; }
            if (!File.Exists(e.IconPath)) continue;   // only the last save may lack its icon (checked below)
            try { PictureDecoder.Decode(File.ReadAllBytes(e.IconPath), "icon"); withIcon++; }
            catch (Exception x) { failures.Add($"slime: the icon of '{e.Name}' does not read: {x.Message}"); }
        }
        // A kill between a save's record and its icon leaves that one slime without its icon; every earlier kill may
        // have left one too, so each trial may add at most one.
        int without = list.Count - withIcon;
        if (without > _withoutIcon + 1) failures.Add($"slime: {without - _withoutIcon} more slimes without an icon (at most the last save may lack one)");
        _withoutIcon = without;
        return list.Count;
    }
}

/// <summary>The classic slime list (the jars, "CharacterData.txt"): each step adds a jar and writes the whole list.</summary>
sealed class JarStore : Store
{
    public override string Name => "jar";
    UserSlimes? _list;

    public override long Count(string dir)
    {
        SaveSlimeData.dataPath = Path.Combine(dir, SaveSlimeData.FileName);
        if (!File.Exists(SaveSlimeData.dataPath)) return 0;
        try { return SaveSlimeData.LoadSlimes()?.UserCreatedSlimes.Count ?? 0; }
        catch (SlimeListException) { return 0; }
    }

    public override void Write(long n)
    {
        _list ??= SaveSlimeData.LoadSlimes() ?? new UserSlimes();
        _list.UserCreatedSlimes.Add(new UserSlimeData { slimeName = "Jar " + n, colorCode = "FF6F6FFF", slimeTexture = (int)(n % 7) });
        _list.SelectedSlime = _list.UserCreatedSlimes[^1];
        SaveSlimeData.SaveSlimes(_list);
    }

    public override long Check(string dir, List<string> failures)
    {
        SaveSlimeData.dataPath = Path.Combine(dir, SaveSlimeData.FileName);
        try { return SaveSlimeData.LoadSlimes()?.UserCreatedSlimes.Count ?? 0; }
        catch (SlimeListException e) { failures.Add("jar: " + e.Message); return 0; }
    }
}

/// <summary>analytics.jsonl: each step sends one engine analytics event, appended as a line; the count is the
/// highest step found in the file and the one it rotates into (at 10 MB older lines go, by design).</summary>
sealed class AnalyticsStore : Store
{
    public override string Name => "analytics";

    public override long Count(string dir) => Highest(dir, null);

    public override void Write(long n)
        => Sdks.EngineAnalytics.CustomEvent("KillStep", new Dictionary<string, object?> { ["n"] = n, ["pad"] = new string('x', (int)(n % 500)) });

    public override long Check(string dir, List<string> failures) => Highest(dir, failures);

    static long Highest(string dir, List<string>? failures)
    {
        long n = 0;
        foreach (var name in new[] { AnalyticsLog.RotatedFileName, AnalyticsLog.FileName })
        {
            var path = Path.Combine(dir, name);
            if (!File.Exists(path)) continue;
            int lineNo = 0;
            foreach (var line in File.ReadLines(path))
            {
                lineNo++;
                try
                {
                    using var doc = JsonDocument.Parse(line);
                    var r = doc.RootElement;
                    if (r.GetProperty("event").GetString() == "KillStep") n = Math.Max(n, r.GetProperty("params").GetProperty("n").GetInt64());
                }
                catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
                {
                    failures?.Add($"analytics: line {lineNo} of {name} is not a whole event ({e.Message})");
                }
            }
        }
        return n;
    }
}

/// <summary>The cache of the built-in slimes' card pictures ("Icons/builtin_N.png"): each step rewrites one of them
/// the way the icon maker keeps a picture, its step number as its colour; read back by the cache's own reader.</summary>
sealed class IconCacheStore : Store
{
    const int Icons = 34;
    public override string Name => "icon-cache";

    public override long Count(string dir) => Highest(null);

    public override void Write(long n)
    {
        var tex = new Texture2D(SlimeIcons.Size, SlimeIcons.Size);
        var px = tex.RawArray;
        for (int i = 0; i < px.Length; i += 4) { px[i] = (byte)(n >> 16); px[i + 1] = (byte)(n >> 8); px[i + 2] = (byte)n; px[i + 3] = 255; }
        AtomicFile.WriteAllBytes(SlimeIcons.FileFor((int)(n % Icons)), SlimePictures.EncodePng(tex));
    }

    public override long Check(string dir, List<string> failures) => Highest(failures);

    static long Highest(List<string>? failures)
    {
        long n = 0;
        for (int k = 0; k < Icons; k++)
        {
            var path = SlimeIcons.FileFor(k);
            if (!File.Exists(path)) continue;
            var rgba = SlimeIcons.TryDecode(path);
            if (rgba == null) { failures?.Add($"icon-cache: {Path.GetFileName(path)} does not read"); continue; }
            n = Math.Max(n, rgba[0] << 16 | rgba[1] << 8 | rgba[2]);
        }
        return n;
    }
}
