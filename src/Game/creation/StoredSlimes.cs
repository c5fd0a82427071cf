using Gloop.Game.Slimes;
using Gloop.Game.Storage;


namespace Gloop.Game.Creation;

/// <summary>The slimes the user made or imported, as the data folder holds them: a record (".slm", or ".Photo" for
/// a photo slime) under "Slimes/" and an icon under "Icons/". Listed newest first (their names count down to 2100).
/// Temporary files of an interrupted save are never listed.</summary>
public static class StoredSlimes
{
    /// <summary>One stored user slime.</summary>
    public sealed record Entry(string Name, string Label, bool IsPhoto, string IconPath);

    /// <summary>Raised (on the main thread) after a user slime was saved, imported or deleted.</summary>
    public static event Action? ListChanged;

    public static void Changed() => ListChanged?.Invoke();

    /// <summary>Set by the menu before it opens the slime scene: a stored slime to play, or a creation to start,
    /// once the scene's own slime is on (read and cleared by the slime scene).</summary>
    public static string? PendingPlay { get => Pending.play; set => Pending.play = value; }
    public static bool PendingCreate { get => Pending.create; set => Pending.create = value; }

    static PendingWork Pending => EngineWorld.Current.Part<PendingWork>();

    /// <summary>What the menu left for the slime scene, in one world.</summary>
    internal sealed class PendingWork { internal string? play; internal bool create; }

    /// <summary>Every user slime, newest first. A missing folder gives an empty list.</summary>
    public static List<Entry> List()
    {
        var result = new List<Entry>();
        var dir = Path.Join(AppPlatform.DataFolder, SlimeStorage.SLIME_PATH);
        if (!Directory.Exists(dir)) return result;
        IEnumerable<string> files;
        try { files = Directory.EnumerateFiles(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("The slime folder cannot be read: " + e.Message); return result; }
        foreach (var f in files)
        {
            var file = Path.GetFileName(f);
            if (file.StartsWith('.')) continue;   // an unfinished save
            bool photo = file.EndsWith(".Photo", StringComparison.Ordinal);
            if (!photo && !file.EndsWith(".slm", StringComparison.Ordinal)) continue;
            var name = Path.GetFileNameWithoutExtension(file);
            if (!name.StartsWith(SlimeStorage.USER_SLIME_PREFIX, StringComparison.Ordinal)) continue;
            string icon;
            try { icon = SlimeStorage.GetPersistentIconFname(name); }
            catch (ArgumentException) { continue; }
            result.Add(new Entry(name, Slimer.GetSlimeLabel(name), photo, icon));
        }
        result.Sort((a, b) => Compare(a.Name, b.Name));
        return result;
    }

    /// <summary>Newest first: the smaller count of seconds to 2100 first (by length, then digits); in the same second
    /// the later of the names made then ("@2", "@3", … after the label) first; then by name.</summary>
    static int Compare(string a, string b)
    {
        var (da, db) = (Digits(a), Digits(b));
        int c = da.Length.CompareTo(db.Length);
        if (c == 0) c = string.CompareOrdinal(da, db);
        if (c == 0) c = Repeat(b).CompareTo(Repeat(a));
        return c != 0 ? c : string.CompareOrdinal(a, b);
    }

    /// <summary>The number after a name's second "@" (the second slime of a label in one second is "@2"), else 1.</summary>
    static int Repeat(string name)
    {
        int first = name.IndexOf('@');
        int second = first < 0 ? -1 : name.IndexOf('@', first + 1);
        return second >= 0 && int.TryParse(name.AsSpan(second + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int k) ? k : 1;
    }

    static string Digits(string name)
    {
        int i = SlimeStorage.USER_SLIME_PREFIX.Length, j = i;
        while (j < name.Length && char.IsAsciiDigit(name[j])) j++;
        return name[i..j];
    }

    /// <summary>Deletes a user slime's record, photo texture and icon.</summary>
    public static void Delete(string name)
    {
        foreach (var p in new[] { SlimeStorage.GetPersistentFname(name), SlimeStorage.GetPersistentPhotoFname(name),
                     SlimeStorage.GetPersistentTexuresFname(name), SlimeStorage.GetPersistentIconFname(name) })
            if (File.Exists(p)) File.Delete(p);
        Changed();
    }
}
