using System.Collections;
using System.Globalization;
using Gloop.Game.Monetization;
using StbImageWriteSharp;

namespace Gloop.Game.Shell;

/// <summary>The share utility: captures the window, saves it as a PNG in the "Gloop" folder of the user's Pictures
/// folder, and shares it the desktop way: the picture goes onto the clipboard and a message in the window says where
/// the file is. Names come from the capture time ("TempImages" + year month day "_" hour minute second, numbers without
/// leading zeros); such a name can repeat (1 November and 11 January give the same digits, and so do two captures in
/// one second), so a name already taken gets a counter ("-2", "-3", …) and no picture ever replaces another.
/// The first one created stays the instance.</summary>
public sealed class GeneralScript : Behaviour
{
    /// <summary>The folder of the share pictures inside the Pictures folder.</summary>
    public const string FolderName = "Gloop";
    public const string NamePrefix = "TempImages";

    public static GeneralScript? _instance { get => Singleton<GeneralScript>.Value; set => Singleton<GeneralScript>.Value = value; }

    /// <summary>After a capture is saved, share it at once (clipboard and message).</summary>
    public bool shareAfterSave = true;

    [NonSerialized] public Texture2D? textureToSave;
    [NonSerialized] public DateTime currentDateTime;
    [NonSerialized] public string fileNameByDate = "";
    /// <summary>Path of the last saved picture ("" before any).</summary>
    [NonSerialized] public string imageFinalPath = "";
    [NonSerialized] bool _busy;

    /// <summary>Raised on the main thread when a capture was saved (the path) or could not be (null).</summary>
    public event Action<string?>? Saved;

    public bool IsCapturing => _busy;

    protected override void Awake()
    {
        Singleton<GeneralScript>.FirstStays(this);
    }

    protected override void OnDestroy()
    {
        Singleton<GeneralScript>.Release(this);
    }

    // A capture stops with its object (a scene change, for instance); the next press must not find it busy.
    protected override void OnDisable() => _busy = false;

    /// <summary>The capture's name part from a local time: 17 March 2024, 09:05:03 gives "2024317_953".</summary>
    public static string NameByDate(DateTime t) => string.Create(CultureInfo.InvariantCulture, $"{t.Year}{t.Month}{t.Day}_{t.Hour}{t.Minute}{t.Second}");

    /// <summary>Captures the window with <paramref name="objectToTempHide"/> hidden and <paramref name="objectToShowOnScreenShot"/>
    /// shown (either may be absent), then saves (and shares) it. A press while a capture runs is ignored.</summary>
    public void TakeScreenShot(GameObject? objectToTempHide, GameObject? objectToShowOnScreenShot)
    {
        if (_busy) { Log.Info("A screenshot is being saved already"); return; }
        _busy = true;
        // The local calendar time names the file, as the user's clock shows it.
#pragma warning disable RS0030
        currentDateTime = DateTime.Now;
#pragma warning restore RS0030
        fileNameByDate = NameByDate(currentDateTime);
        StartCoroutine(Capture(objectToTempHide, objectToShowOnScreenShot));
    }

    IEnumerator Capture(GameObject? hide, GameObject? show)
    {
        bool hideWasActive = hide != null && hide.activeSelf;
        if (hide != null) hide.SetActive(false);
        if (show != null) show.SetActive(true);
        yield return WaitForEndOfFrame.Instance;
        int w = Screen.width, h = Screen.height;
        Texture2D? tex = null;
        try
        {
            tex = new Texture2D(w, h, false) { name = "Screenshot" };
            Graphics.ReadPixels(new Rect(0, 0, w, h), tex);
        }
        catch (Exception e) { Log.Exception(e, "Reading the window for a screenshot failed"); tex = null; }
        textureToSave = tex;
        yield return WaitForEndOfFrame.Instance;
        tex?.Apply();
        if (hide != null && hideWasActive) hide.SetActive(true);
        if (show != null) show.SetActive(false);
        if (tex == null)
        {
            _busy = false;
            AppPlatform.Services.Toast("The screenshot could not be taken");
            Saved?.Invoke(null);
            yield break;
        }
        // The PNG is made and written on a worker (it takes a while for a whole window); the frame goes on.
        string folder = Path.Combine(AppPlatform.Services.PicturesFolder, FolderName);
        var pixels = (byte[])tex.RawArray.Clone();
        var task = Task.Run(() => Write(pixels, w, h, folder, NamePrefix + fileNameByDate));
        while (!task.IsCompleted) yield return null;
        _busy = false;
        string? path = task.IsCompletedSuccessfully ? task.GetAwaiter().GetResult().path : null;
        if (path == null)
        {
            string why = task.Exception?.GetBaseException().Message ?? task.GetAwaiter().GetResult().error ?? "unknown error";
            Log.Error($"Saving the screenshot into '{folder}' failed: {why}");
            AppPlatform.Services.Toast("The screenshot could not be saved: " + why);
            Saved?.Invoke(null);
            yield break;
        }
        imageFinalPath = path;
        Log.Info("Screenshot saved to " + path);
        if (shareAfterSave) ShareImage();
        Saved?.Invoke(path);
    }

    /// <summary>Encodes the texture as a PNG and writes it as <paramref name="pictureName"/> + ".png" into
    /// <paramref name="directoryName"/> of the Pictures folder (made when missing; an absolute path is used as it is).
    /// A name already taken gets a counter. True when written; <see cref="imageFinalPath"/> is then its path.</summary>
    public bool SaveImageForSharing(Texture2D texture, string directoryName, string pictureName)
    {
        if (texture == null) { Log.Warning("No picture to save"); return false; }
        string folder = Path.IsPathRooted(directoryName) ? directoryName : Path.Combine(AppPlatform.Services.PicturesFolder, directoryName);
        var (path, error) = Write(texture.RawArray, texture.width, texture.height, folder, pictureName);
        if (path == null)
        {
            Log.Error($"Saving the picture into '{folder}' failed: {error}");
            AppPlatform.Services.Toast("The picture could not be saved: " + error);
            return false;
        }
        imageFinalPath = path;
        return true;
    }

    /// <summary>Shares the last saved picture: onto the clipboard, with a message saying where the file is. Without a
    /// saved picture the share text goes onto the clipboard instead.</summary>
    public void ShareImage()
    {
        string text = AdsManager.Instance?.textToShare ?? "Squish a slime with me in Gloop!";
        if (string.IsNullOrEmpty(imageFinalPath) || !File.Exists(imageFinalPath))
        {
            AppPlatform.Services.SetClipboardText(text);
            AppPlatform.Services.Toast("No picture yet: the share text is on the clipboard");
            return;
        }
        bool onClipboard = false;
        try { onClipboard = AppPlatform.Services.SetClipboardPng(File.ReadAllBytes(imageFinalPath)); }
        catch (Exception e) { Log.Exception(e, "Putting the picture on the clipboard failed"); }
        AppPlatform.Services.Toast(onClipboard
            ? $"Saved to {Shown(imageFinalPath)} and copied to the clipboard"
            : $"Saved to {Shown(imageFinalPath)}");
    }

    /// <summary>A path with the home folder written as "~".</summary>
    static string Shown(string path)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 1 && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }

    /// <summary>Writes RGBA rows (bottom row first) as an RGB PNG under a free name; the path, or the reason it failed.</summary>
    internal static (string? path, string? error) Write(byte[] rgba, int w, int h, string folder, string pictureName)
    {
        try
        {
            if (w <= 0 || h <= 0 || rgba.Length < w * h * 4) return (null, "the picture is empty");
            Directory.CreateDirectory(folder);
            var rgb = new byte[w * h * 3];
            for (int y = 0; y < h; y++)
            {
                int src = (h - 1 - y) * w * 4, dst = y * w * 3;
                for (int x = 0; x < w; x++, src += 4, dst += 3) { rgb[dst] = rgba[src]; rgb[dst + 1] = rgba[src + 1]; rgb[dst + 2] = rgba[src + 2]; }
            }
            byte[] png;
            using (var ms = new MemoryStream())
            {
                new ImageWriter().WritePng(rgb, w, h, ColorComponents.RedGreenBlue, ms);
                png = ms.ToArray();
            }
            string tmp = Path.Combine(folder, "." + Guid.NewGuid().ToString("N") + ".tmp");
            using (var f = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
            {
                f.Write(png);
                f.Flush(true);
            }
            try
            {
                for (int n = 1; n < 10000; n++)
                {
                    string name = n == 1 ? pictureName + ".png" : $"{pictureName}-{n}.png";
                    string path = Path.Combine(folder, name);
                    if (File.Exists(path)) continue;
                    try { File.Move(tmp, path, overwrite: false); return (path, null); }
                    catch (IOException) when (File.Exists(path)) { /* taken meanwhile: try the next number */ }
                }
                return (null, "no free file name");
            }
            finally { if (File.Exists(tmp)) File.Delete(tmp); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, e.Message);
        }
    }
}
