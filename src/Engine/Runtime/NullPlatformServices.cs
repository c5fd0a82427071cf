namespace Gloop.Engine;

/// <summary>Services without a window: nothing opens, the clipboard is kept in memory, toasts are logged.</summary>
public sealed class NullPlatformServices : IPlatformServices
{
    string? _clip;
    public List<string> OpenedUrls { get; } = new();
    public List<string> Toasts { get; } = new();
    public byte[]? ClipboardPng { get; private set; }
    public string? NextPicture { get; set; }
    /// <summary>False makes every address fail to open, as on a system without a browser.</summary>
    public bool UrlsOpen { get; set; } = true;
    public bool OpenUrl(string url) { if (UrlsOpen) OpenedUrls.Add(url); return UrlsOpen; }
    public bool SetClipboardText(string text) { _clip = text; return true; }
    public string? GetClipboardText() => _clip;
    public bool SetClipboardPng(byte[] png) { ClipboardPng = png; return true; }
    /// <summary>The file last put on the clipboard (its path is the clipboard's text too).</summary>
    public string? ClipboardFile { get; private set; }
    public bool SetClipboardFile(string path) { ClipboardFile = path; _clip = path; return true; }
    public List<string> OpenedFolders { get; } = new();
    public bool OpenFolder(string folder) { OpenedFolders.Add(folder); return true; }
    /// <summary>What clicking the last toast would do (null when it does nothing).</summary>
    public Action? ToastClick { get; private set; }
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
    public void Toast(string message) { Toasts.Add(message); ToastClick = null; Log.Info("Toast: " + message); }
    public void Toast(string message, Action onClick) { Toast(message); ToastClick = onClick; }
    public bool NetworkReachable { get; set; } = true;
}
