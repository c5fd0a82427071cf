using System.Globalization;
using Gloop.Game.Records;
using Gloop.Game.Slimes;
using Gloop.Game.Util;

namespace Gloop.Game.Storage;

/// <summary>Slime records in files: where a slime's files live and what they are called, the slime file container,
/// finding the file for a slime name, and the version functions.
///
/// Two roots: the data folder (<see cref="AppPlatform.DataFolder"/>, private and writable) and the asset folder
/// (<see cref="AppPlatform.AssetFolder"/>, the shipped data files). A slime name must stay inside its folder: every
/// path function refuses a name with a path separator, a "..", a rooted form, a ':' or a NUL character with an
/// <see cref="ArgumentException"/>.</summary>
public static class SlimeStorage
{
    /// <summary>First bytes of every slime file.</summary>
    public static readonly byte[] slimeFileCode = { 0x09, 0x08, 0x00, 0x01, 0x06, 0x07, 0x00, 0x02 };
    /// <summary>Version written into new files and records (1.5.0).</summary>
    public static readonly byte[] currentVersion = SlimeStorageVersion.Current;

    public const string SLIME_PATH = "Slimes/";
    public const string ICON_PATH = "Icons/";
    public const string TEXTURE_PATH = "Textures/";
    public const string USER_SLIME_PREFIX = "__user_";

    const string SlimeExt = ".slm", PhotoExt = ".Photo", JpegExt = ".jpg";
    static readonly DateTime SortEpoch = new(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    // ---- paths ----

    public static string GetPersistentFname(string name) => Join(AppPlatform.DataFolder, SLIME_PATH, name, SlimeExt);
    public static string GetPersistentPhotoFname(string name) => Join(AppPlatform.DataFolder, SLIME_PATH, name, PhotoExt);
    public static string GetPersistentIconFname(string name) => Join(AppPlatform.DataFolder, ICON_PATH, name, JpegExt);
    public static string GetPersistentTexuresFname(string name) => Join(AppPlatform.DataFolder, TEXTURE_PATH, name, JpegExt);
    public static string GetAssetFname(string name) => Join(AppPlatform.AssetFolder, SLIME_PATH, name, SlimeExt);
    public static string GetAssetIconFname(string name) => Join(AppPlatform.AssetFolder, ICON_PATH, name, JpegExt);

    /// <summary>The first existing of: the user's record, the user's photo record, the photo texture, the built-in
    /// record; the built-in record's path when none exists.</summary>
    public static string SolveSlimeFilename(string name)
    {
        string[] candidates = { GetPersistentFname(name), GetPersistentPhotoFname(name), GetPersistentTexuresFname(name) };
        foreach (var c in candidates)
            if (File.Exists(c)) return c;
        return GetAssetFname(name);
    }

    static string Join(string root, string folder, string name, string ext)
    {
        CheckName(name);
        return Path.Join(root, folder + name + ext);
    }

    /// <summary>Refuses names that would reach outside their folder.</summary>
    internal static void CheckName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Contains('/') || name.Contains('\\') || name.Contains(Path.DirectorySeparatorChar) || name.Contains(Path.AltDirectorySeparatorChar))
            throw new ArgumentException($"Slime name '{name}' is not allowed: it contains a path separator", nameof(name));
        if (name.Contains(".."))
            throw new ArgumentException($"Slime name '{name}' is not allowed: it contains \"..\"", nameof(name));
        if (Path.IsPathRooted(name))
            throw new ArgumentException($"Slime name '{name}' is not allowed: it is a rooted path", nameof(name));
        if (name.Contains(':'))   // a drive ("C:x") or a stream name on some file systems
            throw new ArgumentException($"Slime name '{name}' is not allowed: it contains ':'", nameof(name));
        if (name.Contains('\0'))
            throw new ArgumentException($"Slime name '{name.Replace('\0', '?')}' is not allowed: it contains a NUL character", nameof(name));
    }

    // ---- names ----

    /// <summary>Prefix + whole seconds from now (UTC) until 2100-01-01 UTC + suffix: newer names get smaller numbers.</summary>
    public static string GetSortableFilename(string prefix, string suffix) => GetSortableFilename(prefix, suffix, DateTime.UtcNow);

    internal static string GetSortableFilename(string prefix, string suffix, DateTime utcNow)
    {
        long seconds = (long)(SortEpoch - utcNow.ToUniversalTime()).TotalSeconds;
        string s = prefix + seconds.ToString(CultureInfo.InvariantCulture);
        return string.IsNullOrEmpty(suffix) ? s : s + suffix;
    }

    /// <summary>The name of a new user slime: "__user_" + seconds until 2100 + "@" + the label's UTF-8 in Base64.
    /// The Base64 uses "-" for "+" and "_" for "/", so that no label turns the name into a path; the label's
    /// direction controls (<see cref="BidiControls"/>) are left out. The name is new: when a slime of the same label was made in the same second (its files exist, or this
    /// process handed the name out already and its files are still being written), "@2", "@3", … is added, which
    /// the label reading ignores. Files of the name are written with <see cref="AtomicFile.WriteNew"/>, so even
    /// another process never replaces them.</summary>
    public static string CreateUserFname(string label) => CreateUserFname(label, DateTime.UtcNow);

    internal static string CreateUserFname(string label, DateTime utcNow)
    {
        string first = GetSortableFilename(USER_SLIME_PREFIX, "@" + ToNameBase64(GameUtils.Base64Encode(BidiControls.Strip(label))), utcNow);
        lock (HandedOut)
        {
            string name = first;
            for (int k = 2; HandedOut.Contains(name) || NameInUse(name); k++) name = first + "@" + k.ToString(CultureInfo.InvariantCulture);
            HandedOut.Add(name);
            return name;
        }
    }

    // Names given to saves of this run; case-blind, as on the file systems that are.
    static readonly HashSet<string> HandedOut = new(StringComparer.OrdinalIgnoreCase);

    static bool NameInUse(string name)
        => File.Exists(GetPersistentFname(name)) || File.Exists(GetPersistentPhotoFname(name))
        || File.Exists(GetPersistentTexuresFname(name)) || File.Exists(GetPersistentIconFname(name));

    static string ToNameBase64(string base64) => base64.Replace('+', '-').Replace('/', '_');

    /// <summary>The label of a slime name (see <see cref="Slimer.GetSlimeLabel"/>): the text between the first and
    /// the second "@", Base64 in either alphabet, decoded as UTF-8.</summary>
    internal static string GetLabel(string name)
    {
        if (string.IsNullOrEmpty(name) || !name.Contains('@')) return "";
        string piece = name.Split('@')[1];
        if (piece.Length == 0) return "";
        try
        {
            // Names stored before direction controls were left out of labels may still hold them.
            return BidiControls.Strip(GameUtils.Base64Decode(piece.Replace('-', '+').Replace('_', '/')));
        }
        catch (FormatException)
        {
            Log.Warning("Invalid label format: " + piece);
            return "";
        }
    }

    // ---- versions ----

    /// <summary>"major.minor.patch" of three version bytes (<see cref="SlimeStorageVersion.VerToStr"/>).</summary>
    public static string VerToStr(byte[] ver) => SlimeStorageVersion.VerToStr(ver);

    /// <summary>major × 65536 + minor × 256 + patch, for comparing versions.</summary>
    public static int VerToNum(byte[] ver) => SlimeStorageVersion.VerToNum(ver);

    public static int VerToNum(byte major, byte minor, byte patch) => SlimeStorageVersion.VerToNum(major, minor, patch);

    // ---- files ----

    /// <summary>Writes a slime file of the slime's current settings (a new record, stamped with
    /// <see cref="currentVersion"/>) at the path, atomically, and logs its size. An empty path logs "Missing file name"
    /// and writes nothing. File-system errors reach the caller; the previous file is then intact.</summary>
    public static void Save(string path, ISlimeState slime)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Error("Missing file name");
            return;
        }
        ArgumentNullException.ThrowIfNull(slime);
        SaveRecord(path, new SlimeData(slime));
    }

    /// <summary>Writes a slime file for the record at the path (atomically) and logs its size; an empty path logs
    /// "Missing file name" and writes nothing. File-system errors reach the caller; the previous file is then intact.</summary>
    public static void SaveRecord(string path, SlimeData record) => SaveRecord(path, record, createNew: false);

    /// <summary>The same; with <paramref name="createNew"/> an existing file is never replaced (an
    /// <see cref="IOException"/> instead), for the files of a new user slime.</summary>
    public static void SaveRecord(string path, SlimeData record, bool createNew)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Error("Missing file name");
            return;
        }
        int size = SlimeFile.Write(path, record, createNew);
        Log.Info("Cutout '" + path + "' saved (size=" + (size / 1024).ToString(CultureInfo.InvariantCulture) + " KB)");
    }

    /// <summary>The record stored under the name (user record, photo record, photo texture or built-in record, in
    /// that order), or null when no file exists. An empty name logs "Missing file name" and gives null.
    /// A file that is not a valid slime file gives a <see cref="SlimeFileException"/>; a name that would leave its
    /// folder an <see cref="ArgumentException"/>.</summary>
    public static SlimeData? check(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("Missing file name");
            return null;
        }
        string path = SolveSlimeFilename(name);
        if (!File.Exists(path)) return null;
        return SlimeFile.Read(path);
    }

    /// <summary>Same as <see cref="check"/>.</summary>
    public static SlimeData? GetCurrentSlime(string name) => check(name);

    /// <summary>Reads the record for the name and applies it to the slime; nothing happens when there is none.
    /// A bad file throws (see <see cref="check"/>) before anything of the slime is changed.</summary>
    public static void Load(string name, ISlimeState slime)
    {
        var record = check(name);
        record?.Apply(slime);
    }
}
