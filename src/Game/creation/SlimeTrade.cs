using System.Text;
using Gloop.Game.Records;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;
using Gloop.Game.Util;

namespace Gloop.Game.Creation;

/// <summary>Trading slimes as files: a ".slm" file from anyone becomes a user slime after the safe reader has read
/// it and it asks for nothing absurd; the current slime can be written out as a ".slm" file that carries its photo.
/// A refused file changes nothing; the reason is a sentence for the user.</summary>
public static class SlimeTrade
{
    public const string Extension = ".slm";
    /// <summary>Most decorations a traded slime may ask for (the built-in slimes use up to 1,000).</summary>
    public const int MaxDecorations = 5000;
    /// <summary>Most decoration materials a traded slime may carry.</summary>
    public const int MaxChildMaterials = 64;
    /// <summary>Longest label kept from a file name.</summary>
    public const int MaxLabelLength = 40;

    /// <summary>The outcome of an import: the new user slime's name and the record, or why the file was refused.</summary>
    public sealed record Imported(string Name, SlimeData Record, bool IsPhoto)
    {
        /// <summary>The photo as decoded from the file (a photo slime), so showing it needs no second decode.</summary>
        public Texture2D? Photo { get; init; }
    }

    /// <summary>Reads a traded slime file and stores it as a new user slime: the record (".slm", or ".Photo" with its
    /// photo texture when the file carries a picture). Throws <see cref="BadPictureException"/> with a sentence for
    /// the user when the file is refused; nothing is written then.</summary>
    public static Imported Import(string path, DateTime now)
    {
        var fi = new FileInfo(path);
        string shown = fi.Name;
        if (!string.Equals(fi.Extension, Extension, StringComparison.OrdinalIgnoreCase))
            throw new BadPictureException($"'{shown}' is not a slime file (they end in {Extension})");
        if (!fi.Exists) throw new BadPictureException($"'{shown}' does not exist");
        if (fi.Length == 0) throw new BadPictureException($"'{shown}' is empty");
        if (fi.Length > SlimeFile.MaxFileSize) throw new BadPictureException($"'{shown}' is too large for a slime file");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new BadPictureException($"'{shown}' could not be read: {e.Message}"); }
        if (bytes.Length < SlimeFile.HeaderLength || !bytes.AsSpan(0, 8).SequenceEqual(SlimeStorage.slimeFileCode))
            throw new BadPictureException($"'{shown}' is not a slime file");
        SlimeData record;
        try { record = SlimeFile.Decode(bytes); }
        catch (SlimeFileException e) { throw new BadPictureException($"'{shown}' is damaged: {e.Message}"); }
        var photo = Validate(record, shown);

        string name = SlimeStorage.CreateUserFname(LabelFromFileName(Path.GetFileNameWithoutExtension(path)), now);
        bool isPhoto = photo != null;
        if (photo != null)
        {
            // The photo first: a photo record is only ever seen with its picture beside it.
            AtomicFile.WriteNew(SlimeStorage.GetPersistentTexuresFname(name), SlimePictures.EncodeJpeg(photo, 90));
            SlimeStorage.SaveRecord(SlimeStorage.GetPersistentPhotoFname(name), record, createNew: true);
        }
        else SlimeStorage.SaveRecord(SlimeStorage.GetPersistentFname(name), record, createNew: true);
        return new Imported(name, record, isPhoto) { Photo = photo };
    }

    /// <summary>Refuses a record that reads but asks for what no slime needs; returns the decoded picture it
    /// carries (checked for size before decoding), or null.</summary>
    public static Texture2D? Validate(SlimeData r, string shown)
    {
        if (r.childCount < 0 || r.childCount > MaxDecorations)
            throw new BadPictureException($"'{shown}' asks for {r.childCount:N0} decorations (a slime has at most {MaxDecorations:N0})");
        if (r.childMaterials is { Length: > MaxChildMaterials })
            throw new BadPictureException($"'{shown}' carries {r.childMaterials.Length:N0} decoration materials (at most {MaxChildMaterials})");
        if (r.MyTexture < 0 || r.MyTexture >= 200)
            throw new BadPictureException($"'{shown}' asks for slime look {r.MyTexture}, which does not exist");
        float[] values =
        {
            r.textureHue, r.refractionLevel, r.velocityDecay, r.stretchFactor, r.tightnessFactor, r.physicsSpeed,
            r.materialStickiness, r.relativeMovementConstraint, r.fingerPressStrength, r.fingerRadius, r.fingerStrength,
            r.bubbleFrequency, r.movementSoundDecayDuration, r.lightIntensity, r.childScale,
        };
        foreach (var v in values)
            if (!float.IsFinite(v) || MathF.Abs(v) > 1000f)
                throw new BadPictureException($"'{shown}' holds a setting out of any sensible range ({v})");
        if (r.childScale < 0 || r.childScale > 20)
            throw new BadPictureException($"'{shown}' asks for decorations {r.childScale} times their size");
        Texture2D? photo = null;
        foreach (var m in Materials(r))
        {
            // Two plain tests rather than one property pattern: the same meaning, and each part can be mutated alone.
            var png = m?.userTexturePng;
            if (png == null || png.Length == 0) continue;
            var tx = SlimePictures.Decode(png, $"The picture in '{shown}'", SlimePictures.PhotoSide);
            photo ??= tx;
        }
        return photo;
    }

    static IEnumerable<MaterialData?> Materials(SlimeData r)
    {
        yield return r.slimeMat1;
        yield return r.slimeMat2;
        if (r.childMaterials != null) foreach (var m in r.childMaterials) yield return m;
    }

    /// <summary>A label from a file name: control characters and direction controls dropped, at most
    /// <see cref="MaxLabelLength"/> characters.</summary>
    public static string LabelFromFileName(string fileName)
    {
        var sb = new StringBuilder();
        foreach (var ch in fileName ?? "") if (!char.IsControl(ch) && !BidiControls.Is(ch)) sb.Append(ch);
        var s = sb.ToString().Trim();
        if (s.Length > MaxLabelLength) s = s[..MaxLabelLength].TrimEnd();
        // Do not cut a pair of UTF-16 halves in two.
        if (s.Length > 0 && char.IsHighSurrogate(s[^1])) s = s[..^1];
        return s;
    }

    /// <summary>A file name for a label: letters, digits, blanks, '-' and '_' kept (any script), "slime" when nothing is left.</summary>
    public static string FileNameFor(string label)
    {
        var sb = new StringBuilder();
        foreach (var ch in label ?? "")
            if (char.IsLetterOrDigit(ch) || ch == ' ' || ch == '-' || ch == '_') sb.Append(ch);
        var s = sb.ToString().Trim();
        if (s.Length > MaxLabelLength) s = s[..MaxLabelLength].TrimEnd();
        if (s.Length == 0) s = "slime";
        return s;
    }

    /// <summary>The record of the slime as shown, with its photo inside when it shows one.</summary>
    public static SlimeData RecordOf(Slimer slime)
    {
        var record = new SlimeData(slime);
        var mat = slime.meshRenderer?.sharedMaterial;
        if (mat?.mainTexture is Texture2D { name: MaterialData.UserTextureName }) record.slimeMat1 = new MaterialData(mat);
        return record;
    }

    /// <summary>Writes the record as "label.slm" into the folder (a new name when one exists), atomically; returns the path.</summary>
    public static string Export(SlimeData record, string label, string folder)
    {
        Directory.CreateDirectory(folder);
        string baseName = FileNameFor(label);
        // Never over another file: a name taken meanwhile (another export, another program) moves on to the next.
        for (int k = 1; ; k++)
        {
            string path = Path.Combine(folder, k == 1 ? baseName + Extension : $"{baseName} ({k}){Extension}");
            if (File.Exists(path)) continue;
            try
            {
                SlimeFile.Write(path, record, createNew: true);
                return path;
            }
            catch (IOException) when (File.Exists(path) && k < 10_000) { }
        }
    }
}
