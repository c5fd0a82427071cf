namespace Gloop.Engine;

/// <summary>Operating-system services a game needs beyond drawing, input and sound. The desktop backend
/// provides the real ones; <see cref="NullPlatformServices"/> stands in without a window.</summary>
public interface IPlatformServices
{
    /// <summary>Opens a web address in the browser; false when it could not be handed over.</summary>
    bool OpenUrl(string url);
    bool SetClipboardText(string text);
    string? GetClipboardText();
    /// <summary>Puts a PNG picture on the clipboard.</summary>
    bool SetClipboardPng(byte[] png);
    /// <summary>Asks the user for a picture file; the callback gets the path, or null when cancelled or unavailable
    /// (a picture dropped onto the window arrives through <see cref="FileDropped"/> instead).</summary>
    void OpenPictureDialog(Action<string?> done);
    /// <summary>Asks the user for a folder, starting in <paramref name="startFolder"/>: <paramref name="done"/> gets the
    /// folder, or null when the user cancelled; <paramref name="unavailable"/> runs instead when the system has no
    /// folder dialog. Both are called on the main thread.</summary>
    void OpenFolderDialog(string startFolder, Action<string?> done, Action unavailable) => unavailable();
    /// <summary>Raised on the main thread for a file dropped onto the window.</summary>
    event Action<string>? FileDropped;
    /// <summary>Preferred language as a two-letter code ("en").</summary>
    string PreferredLanguage { get; }
    /// <summary>System memory in MiB.</summary>
    int SystemMemoryMb { get; }
    /// <summary>The user's pictures folder.</summary>
    string PicturesFolder { get; }
    /// <summary>Rumbles a connected gamepad; false when there is none.</summary>
    bool Rumble(float strength, int milliseconds);
    /// <summary>Shows a short message in the window.</summary>
    void Toast(string message);
    /// <summary>Whether the machine seems to have a network connection.</summary>
    bool NetworkReachable { get; }
}

/// <summary>Services without a window: nothing opens, the clipboard is kept in memory, toasts are logged.</summary>
public sealed class NullPlatformServices : IPlatformServices
{
    string? _clip;
    public List<string> OpenedUrls { get; } = new();
    public List<string> Toasts { get; } = new();
    public byte[]? ClipboardPng { get; private set; }
    public string? NextPicture { get; set; }
    public bool OpenUrl(string url) { OpenedUrls.Add(url); return true; }
    public bool SetClipboardText(string text) { _clip = text; return true; }
    public string? GetClipboardText() => _clip;
    public bool SetClipboardPng(byte[] png) { ClipboardPng = png; return true; }
    public void OpenPictureDialog(Action<string?> done) => done(NextPicture);
    /// <summary>What the folder dialog answers: a folder, null for a cancel; unset means there is no dialog.</summary>
    public Func<string?>? NextFolder { get; set; }
    public void OpenFolderDialog(string startFolder, Action<string?> done, Action unavailable)
    {
        if (NextFolder == null) unavailable(); else done(NextFolder());
    }
    public event Action<string>? FileDropped;
    public void DropFile(string path) => FileDropped?.Invoke(path);
    public string PreferredLanguage { get; set; } = "en";
    public int SystemMemoryMb { get; set; } = 8192;
    public string PicturesFolder { get; set; } = Path.Combine(Path.GetTempPath(), "GloopPictures");
    public bool Rumble(float strength, int milliseconds) => false;
    public void Toast(string message) { Toasts.Add(message); Log.Info("Toast: " + message); }
    public bool NetworkReachable { get; set; } = true;
}

public static class Platform
{
    static IPlatformServices _services = new NullPlatformServices();
    public static IPlatformServices Services { get => _services; set => _services = value ?? new NullPlatformServices(); }
    /// <summary>The per-user data folder (slimes, settings, logs).</summary>
    public static string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "GloopData");
    /// <summary>The folder of shipped data files (beside the executable).</summary>
    public static string AssetFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");
}
