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
    /// <summary>Puts a file on the clipboard, as file managers and chat apps take one (its address), and its path as
    /// text for apps that only take text.</summary>
    bool SetClipboardFile(string path) => SetClipboardText(path);
    /// <summary>Shows a folder of the app's own in the system's file manager; false when it could not.</summary>
    bool OpenFolder(string folder) => false;
    /// <summary>Shows a short message in the window that does <paramref name="onClick"/> when clicked.</summary>
    void Toast(string message, Action onClick) => Toast(message);
    /// <summary>Asks the user for a picture file; the callback gets the path, or null when cancelled or unavailable
    /// (a picture dropped onto the window arrives through <see cref="FileDropped"/> instead).</summary>
    void OpenPictureDialog(Action<string?> done);
    /// <summary>Raised on the main thread for a file dropped onto the window.</summary>
    event Action<string>? FileDropped;
    /// <summary>Asks the user for a folder, starting in <paramref name="startFolder"/>: <paramref name="done"/> gets the
    /// folder, or null when the user cancelled; <paramref name="unavailable"/> runs instead when the system has no
    /// folder dialog. Both are called on the main thread.</summary>
    void OpenFolderDialog(string startFolder, Action<string?> done, Action unavailable) => unavailable();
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
