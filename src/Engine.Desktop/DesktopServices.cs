using System.Net.NetworkInformation;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Gloop.Engine.Desktop;

/// <summary>The operating-system services of the desktop: links, clipboard (text and PNG), the picture dialog
/// (with dropping a file onto the window as the fallback), language, memory, Pictures folder, gamepad rumble
/// and an in-window toast.</summary>
public sealed unsafe class DesktopServices : IPlatformServices
{
    readonly DesktopHost _host;
    /// <summary>
    /// Non-null while a picture request is unanswered. There is one slot, so a newer request
    /// replaces the callback held here.
    /// </summary>
    Action<string?>? _pendingPicture;
    bool _warnedNoPad;
    /// <summary>
    /// Opened by the first rumble that finds a gamepad, then kept until it is seen to be
    /// disconnected.
    /// </summary>
    SDL_Gamepad* _pad;
    string? _toast;
    double _toastUntil;
    public const double ToastSeconds = 3.0;

    public event Action<string>? FileDropped;

    internal DesktopServices(DesktopHost host) { _host = host; }

    public bool OpenUrl(string url)
    {
        // Only web and mail links are handed to the system; anything else could start a program.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || u.Scheme is not ("http" or "https" or "mailto"))
        {
            Log.Warning($"Not opening '{url}': only http, https and mailto links are opened");
            return false;
        }
        if (SDL_OpenURL(u.AbsoluteUri)) { Log.Info($"Opened link {u.AbsoluteUri}"); return true; }
        Log.Warning($"The link {u.AbsoluteUri} could not be opened: {SDL_GetError()}");
        return false;
    }

    public bool SetClipboardText(string text) => SDL_SetClipboardText(text);

    /// <summary>Shows a folder in the file manager through the same way links go (SDL hands the folder's file address
    /// to the system's opener, xdg-open on Linux, as one argument; no shell). Only an existing, absolute folder.</summary>
    public bool OpenFolder(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder) || !Path.IsPathRooted(folder) || !Directory.Exists(folder))
        {
            Log.Warning($"Not opening '{folder}': not an existing folder");
            return false;
        }
        string uri = new Uri(Path.GetFullPath(folder)).AbsoluteUri;
        if (SDL_OpenURL(uri)) { Log.Info($"Opened folder {folder}"); return true; }
        Log.Warning($"The folder {folder} could not be opened: {SDL_GetError()}");
        return false;
    }

    /// <summary>The forms a file takes on the clipboard: its address for file managers (a list of addresses, and
    /// the form GNOME's file manager asks for) and its path as text.</summary>
    public static IReadOnlyList<(string mime, byte[] data)> FileClipboardForms(string path)
    {
        string full = Path.GetFullPath(path);
        string uri = new Uri(full).AbsoluteUri;
        var text = System.Text.Encoding.UTF8.GetBytes(full);
        return new[]
        {
            ("text/uri-list", System.Text.Encoding.UTF8.GetBytes(uri + "\r\n")),
            ("x-special/gnome-copied-files", System.Text.Encoding.UTF8.GetBytes("copy\n" + uri)),
            ("text/plain;charset=utf-8", text),
            ("text/plain", text),
        };
    }

    public bool SetClipboardFile(string path)
    {
        var forms = FileClipboardForms(path);
        var entry = new ClipEntry();
        foreach (var (mime, data) in forms)
        {
            var mem = (IntPtr)NativeMemory.Alloc((nuint)Math.Max(1, data.Length));
            Marshal.Copy(data, 0, mem, data.Length);
            entry.Forms[mime] = (mem, (nuint)data.Length);
        }
        IntPtr id;
        lock (ClipGate) { id = (IntPtr)(++_lastClip); Clips[id] = entry; }
        bool ok = SDL_SetClipboardData(&ClipboardFileData, &ClipboardFileCleanup, id, forms.Select(f => f.mime).ToArray());
        if (!ok)
        {
            Log.Warning($"The file could not be put on the clipboard: {SDL_GetError()}");
            FreeClip(id);
            return SetClipboardText(Path.GetFullPath(path));
        }
        return true;
    }

    // Files on the clipboard: each offer's forms in native memory until the system lets go of the offer.
    sealed class ClipEntry { public readonly Dictionary<string, (IntPtr mem, nuint len)> Forms = new(StringComparer.Ordinal); }
    static readonly object ClipGate = new();
    static readonly Dictionary<IntPtr, ClipEntry> Clips = new();
    static long _lastClip;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static IntPtr ClipboardFileData(IntPtr userdata, byte* mime, nuint* size)
    {
        *size = 0;
        string m = Marshal.PtrToStringUTF8((IntPtr)mime) ?? "";
        lock (ClipGate)
        {
            if (!Clips.TryGetValue(userdata, out var e) || !e.Forms.TryGetValue(m, out var f)) return IntPtr.Zero;
            *size = f.len;
            return f.mem;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void ClipboardFileCleanup(IntPtr userdata) => FreeClip(userdata);

    static void FreeClip(IntPtr id)
    {
        ClipEntry? e;
        lock (ClipGate) { if (!Clips.Remove(id, out e)) return; }
        foreach (var (mem, _) in e.Forms.Values) NativeMemory.Free((void*)mem);
    }

    /// <summary>
    /// Asking first turns "no text" into null, since SDL itself answers with an empty string.
    /// </summary>
    public string? GetClipboardText() => SDL_HasClipboardText() ? SDL_GetClipboardText() : null;

    // The clipboard keeps one PNG in native memory until the system lets go of it.
    static IntPtr _png;
    static nuint _pngLen;

    public bool SetClipboardPng(byte[] png)
    {
        // An empty picture is refused before anything is allocated, so the clipboard keeps what it
        // had.
        if (png.Length == 0) return false;
        var mem = (IntPtr)NativeMemory.Alloc((nuint)png.Length);
        Marshal.Copy(png, 0, mem, png.Length);
        bool ok = SDL_SetClipboardData(&ClipboardData, &ClipboardCleanup, mem, new[] { "image/png" });
        if (!ok) { NativeMemory.Free((void*)mem); Log.Warning($"The picture could not be put on the clipboard: {SDL_GetError()}"); return false; }
        // Set only after SDL has taken the new data: replacing older data runs the cleanup for it,
        // which must still find the old pointer here to reset these fields.
        _png = mem; _pngLen = (nuint)png.Length;
        return true;
    }

    /// <summary>
    /// SDL calls this when some program asks for the data, which can be long after the copy. It
    /// hands out the buffer itself, so that memory must stay allocated and unchanged until the
    /// cleanup runs.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static IntPtr ClipboardData(IntPtr userdata, byte* mime, nuint* size)
    {
        if (userdata != _png) { *size = 0; return IntPtr.Zero; }
        *size = _pngLen;
        return _png;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void ClipboardCleanup(IntPtr userdata)
    {
        if (userdata == IntPtr.Zero) return;
        // The fields are reset only if they still describe this buffer, so a late cleanup of an
        // older picture leaves a newer one in place.
        if (userdata == _png) { _png = IntPtr.Zero; _pngLen = 0; }
        NativeMemory.Free((void*)userdata);
    }

    /// <summary>What a dialog needs until its answer comes (SDL may run it on another thread and reads the
    /// filter and the folder until then).</summary>
    sealed class DialogState
    {
        public DesktopServices Owner = null!;
        public IntPtr Name, Pattern, Folder;
        public SDL_DialogFileFilter* Filter;
        /// <summary>
        /// Must run once, and only after SDL has answered, because the filter holds raw pointers to
        /// the name and pattern strings.
        /// </summary>
        public void Free()
        {
            Marshal.FreeCoTaskMem(Name); Marshal.FreeCoTaskMem(Pattern);
            if (Folder != IntPtr.Zero) Marshal.FreeCoTaskMem(Folder);
            NativeMemory.Free(Filter);
        }
    }

    public void OpenPictureDialog(Action<string?> done)
    {
        _pendingPicture = done;
        var folder = PicturesFolder;
        // `PicturesFolder` comes without a trailing separator; it is put back so that the path
        // names a folder to start in.
        if (!folder.EndsWith('/')) folder += "/";
        var st = new DialogState
        {
            Owner = this,
            Name = Marshal.StringToCoTaskMemUTF8("Pictures"),
            Pattern = Marshal.StringToCoTaskMemUTF8("png;jpg;jpeg"),
            Folder = Directory.Exists(folder) ? Marshal.StringToCoTaskMemUTF8(folder) : IntPtr.Zero,
            Filter = (SDL_DialogFileFilter*)NativeMemory.Alloc((nuint)sizeof(SDL_DialogFileFilter)),
        };
        st.Filter->name = (byte*)st.Name;
        st.Filter->pattern = (byte*)st.Pattern;
        // Only native code refers to the state while the dialog is open; the handle keeps it from
        // being collected, and the callback frees it.
        var handle = GCHandle.Alloc(st);
        SDL_ShowOpenFileDialog(&DialogDone, GCHandle.ToIntPtr(handle), _host.Window, st.Filter, 1, (byte*)st.Folder, false);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void DialogDone(IntPtr userdata, byte** files, int filter)
    {
        var h = GCHandle.FromIntPtr(userdata);
        var st = (DialogState)h.Target!;
        h.Free();
        string? path = null; bool failed = files == null;
        // Read here because SDL keeps its error text per thread, and the posted action may run on
        // another.
        string err = failed ? (SDL_GetError() ?? "") : "";
        // The file list belongs to SDL and lasts only for this callback, so the path is copied
        // now. A list whose first entry is null means the user cancelled, and path stays null.
        if (!failed && files[0] != null) path = Marshal.PtrToStringUTF8((IntPtr)files[0]);
        var self = st.Owner;
        self._host.Post(() => { st.Free(); self.DialogFinished(path, failed, err); });
    }

    void DialogFinished(string? path, bool failed, string error)
    {
        if (failed)
        {
            // No dialog on this system: the next picture dropped onto the window answers instead.
            Log.Info($"The file dialog is not available ({error}); waiting for a picture dropped onto the window");
            // `_pendingPicture` is left set on this path, which is what lets a later drop answer
            // the request.
            Toast("Drop a picture onto the window");
            return;
        }
        var done = _pendingPicture;
        // Cleared before the call, so the callback may ask for another picture. If a drop has
        // already answered, the field is null and the dialog's result is ignored.
        _pendingPicture = null;
        done?.Invoke(path);
    }

    /// <summary>The folder dialog; without a dialog on this system (no portal, no zenity) <paramref name="unavailable"/> runs.</summary>
    public void OpenFolderDialog(string startFolder, Action<string?> done, Action unavailable)
    {
        var folder = startFolder ?? "";
        if (folder.Length > 0 && !folder.EndsWith('/')) folder += "/";
        // The callbacks travel with the state instead of in a field, so each folder dialog answers
        // its own caller.
        var st = new FolderDialogState
        {
            Owner = this, Done = done, Unavailable = unavailable,
            Folder = Directory.Exists(folder) ? Marshal.StringToCoTaskMemUTF8(folder) : IntPtr.Zero,
        };
        var handle = GCHandle.Alloc(st);
        SDL_ShowOpenFolderDialog(&FolderDialogDone, GCHandle.ToIntPtr(handle), _host.Window, (byte*)st.Folder, false);
    }

    sealed class FolderDialogState
    {
        public DesktopServices Owner = null!;
        public Action<string?> Done = null!;
        public Action Unavailable = null!;
        public IntPtr Folder;
        public void Free() { if (Folder != IntPtr.Zero) Marshal.FreeCoTaskMem(Folder); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void FolderDialogDone(IntPtr userdata, byte** files, int filter)
    {
        var h = GCHandle.FromIntPtr(userdata);
        var st = (FolderDialogState)h.Target!;
        h.Free();
        bool failed = files == null;
        string err = failed ? (SDL_GetError() ?? "") : "";
        string? path = !failed && files[0] != null ? Marshal.PtrToStringUTF8((IntPtr)files[0]) : null;
        st.Owner._host.Post(() =>
        {
            st.Free();
            // A null list means no dialog could be shown; a cancelled dialog instead reaches
            // `Done` with null.
            if (failed) { Log.Info($"The folder dialog is not available ({err})"); st.Unavailable(); }
            else st.Done(path);
        });
    }

    internal void RaiseFileDropped(string path)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        // A file of another type leaves the request waiting and goes to the event below.
        if (_pendingPicture != null && ext is ".png" or ".jpg" or ".jpeg")
        {
            var done = _pendingPicture;
            _pendingPicture = null;
            done(path);
            return;
        }
        FileDropped?.Invoke(path);
    }

    public string PreferredLanguage
    {
        get
        {
            try
            {
                using var locales = SDL_GetPreferredLocales();
                if (locales != null && locales.Count > 0)
                {
                    var l = locales[0];
                    var lang = Marshal.PtrToStringUTF8((IntPtr)l.language);
                    // The list is in order of preference, so the first entry decides; "en" is
                    // returned when it gives nothing.
                    if (!string.IsNullOrEmpty(lang)) return lang.Length >= 2 ? lang[..2].ToLowerInvariant() : lang;
                }
            }
            catch (Exception e) { Log.Exception(e, "The preferred language could not be read", LogLevel.Warning); }
            return "en";
        }
    }

    public int SystemMemoryMb => SDL_GetSystemRAM();

    /// <summary>The Pictures folder the command line gave (--pictures-dir); null follows the desktop's setting.</summary>
    public string? PicturesFolderOverride { get; set; }

    public string PicturesFolder
    {
        get
        {
            if (!string.IsNullOrWhiteSpace(PicturesFolderOverride)) return Path.GetFullPath(PicturesFolderOverride).TrimEnd('/', '\\');
            var p = SDL_GetUserFolder(SDL_Folder.SDL_FOLDER_PICTURES);
            if (string.IsNullOrEmpty(p)) p = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
            return p.TrimEnd('/', '\\');
        }
    }

    public bool Rumble(float strength, int milliseconds)
    {
        if (_pad == null)
        {
            using var pads = SDL_GetGamepads();
            if (pads != null && pads.Count > 0) _pad = SDL_OpenGamepad(pads[0]);
        }
        if (_pad == null || !SDL_GamepadConnected(_pad))
        {
            // Closing the lost gamepad makes the next call look for one again, so plugging in
            // another works without a restart.
            if (_pad != null) { SDL_CloseGamepad(_pad); _pad = null; }
            if (!_warnedNoPad) { _warnedNoPad = true; Log.Info("No gamepad is connected, so vibration does nothing"); }
            return false;
        }
        // Both motors get the same strength, scaled to the full 16-bit range: 0.5 gives 32767, and
        // values outside 0 to 1 are clamped.
        ushort s = (ushort)(Math.Clamp(strength, 0f, 1f) * 65535);
        return SDL_RumbleGamepad(_pad, s, s, (uint)Math.Max(0, milliseconds));
    }

    public void Toast(string message)
    {
        Log.Info("Toast: " + message);
        _toast = message;
        _toastUntil = _host.Now + ToastSeconds;
        _toastClick = null;
    }

    /// <summary>A toast that does <paramref name="onClick"/> when clicked (it stays a little longer, to be reached).</summary>
    public void Toast(string message, Action onClick)
    {
        Toast(message);
        _toastClick = onClick;
        _toastUntil = _host.Now + ClickableToastSeconds;
    }

    public const double ClickableToastSeconds = 6.0;
    Action? _toastClick;
    Rect _toastRect;

    /// <summary>A left press at <paramref name="screen"/> (pixels, origin bottom left) on a toast that can be clicked:
    /// its action runs, the toast goes, and true says the press was taken (the scene under it never sees it).</summary>
    internal bool PressToast(System.Numerics.Vector2 screen)
    {
        if (_toastClick is not { } click || CurrentToast == null || !_toastRect.Contains(screen)) return false;
        _toastClick = null;
        _toast = null;
        try { click(); }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException) { Log.Warning("The toast's action failed: " + e.Message); }
        return true;
    }

    /// <summary>Takes the message shown now away at once.</summary>
    public void DismissToast() => _toast = null;

    /// <summary>Where the message shown now was last drawn, window pixels from the bottom left (tests).</summary>
    public Rect? CurrentToastRect => CurrentToast != null ? _toastRect : null;

    /// <summary>The message shown now, if any (tests).</summary>
    public string? CurrentToast => _toast != null && _host.Now < _toastUntil ? _toast : null;

    internal void DrawToast(UIRenderer ui)
    {
        if (_toast == null) return;
        double left = _toastUntil - _host.Now;
        if (left <= 0) { _toast = null; return; }
        float a = (float)Math.Clamp(left / 0.3, 0, 1);
        float w = Screen.width, h = Screen.height;
        float px = Math.Max(14f, Math.Min(w, h) * 0.035f);
        float textW = ui.MeasureText(_toast, px) + px * 0.5f; // a little slack so one line stays one line
        float tw = Math.Min(w * 0.86f, textW + px * 2);
        int lines = (int)Math.Ceiling(textW / Math.Max(1, tw - px * 2));
        float th = px * (1.6f + 1.3f * Math.Max(1, lines));
        if (_toastFor != (_toast, w, h) || ++_toastFrames % 10 == 0)
        {
            _toastFor = (_toast, w, h);
            _toastY = ToastY(tw, th, w, h, px * 0.4f);
        }
        var r = new Rect((w - tw) / 2, _toastY, tw, th);
        _toastRect = r;
        ui.RoundedRect(r, new Color(0.15f, 0.12f, 0.2f, 0.85f * a), th / 2);
        ui.DrawText(_toast, new Rect(r.x + px, r.y, r.width - px * 2, r.height), px, TextAnchor.MiddleCenter, new Color(1, 1, 1, a));
    }

    (string?, float, float) _toastFor;
    int _toastFrames;
    float _toastY;
    readonly List<Selectable> _controls = new();
    readonly List<Rect> _controlRects = new();

    /// <summary>Where the toast goes: a tenth of the window's height above its bottom edge, unless a control the
    /// user can press lies there; then the nearest height, up or down, where it covers none (a press meant for a
    /// button never lands on a message instead). With no such height, the usual place.</summary>
    float ToastY(float tw, float th, float w, float h, float gap)
    {
        float usual = h * 0.1f;
        _controls.Clear();
        _controlRects.Clear();
        SceneManager.FindAll(false, _controls);
        foreach (var c in _controls)
            if (c.isActiveAndEnabled && c.IsInteractable() && c.transform is RectTransform rt && rt.ScreenRect() is { width: > 1, height: > 1 } cr)
                _controlRects.Add(cr);
        float x = (w - tw) / 2;
        bool Free(float y)
        {
            foreach (var o in _controlRects)
                if (x < o.xMax + gap && o.x < x + tw + gap && y < o.yMax + gap && o.y < y + th + gap) return false;
            return true;
        }
        if (Free(usual)) return usual;
        float step = Math.Max(2f, th / 8f);
        for (float d = step; d < h; d += step)
        {
            if (usual - d >= gap && Free(usual - d)) return usual - d;
            if (usual + d + th <= h - gap && Free(usual + d)) return usual + d;
        }
        return usual;
    }

    public bool NetworkReachable
    {
        get
        {
            // True means some network interface is up, not that a given server can be reached.
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
    }
}
