using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Gloop.Engine.Desktop;

/// <summary>The SDL3 window with its OpenGL 3.3 core context: events into the engine's input, presenting,
/// the clock and frame pacing. Also owns the renderer, the sound output and the platform services.</summary>
public sealed unsafe class DesktopHost : IPlatformBackend, IDisposable
{
    /// <summary>
    /// Carried by DesktopStartupException and returned as the process exit code; they follow on
    /// from the codes in Program.
    /// </summary>
    public const int ExitNoDisplay = 3, ExitNoOpenGL = 4;

    SDL_Window* _window;
    SDL_GLContextState* _context;
    readonly ulong _t0;
    readonly double _freq;
    readonly Dictionary<(ulong touch, ulong finger), long> _fingerIds = new();
    long _nextFingerId = 1000;
    readonly ConcurrentQueue<Action> _mainThread = new();
    int _swapInterval = int.MinValue;
    bool _quit;
    bool _toastPressed;

    public GL GL { get; }
    public GLRenderer Renderer { get; }
    public SdlAudio Audio { get; }
    public DesktopServices Services { get; }
    public int Samples { get; }
    public string GLVersion { get; }

    /// <summary>Raised for Escape presses (the app decides whether that quits).</summary>
    public event Action? EscapePressed;
    /// <summary>Raised after the events of a frame were handled, before the frame runs (scripted input).</summary>
    public event Action? BeforeFrame;
    /// <summary>Raised once the first frame has been presented.</summary>
    public event Action? FirstFramePresented;
    bool _presentedOnce;

    [DllImport("libc", EntryPoint = "setlocale")]
    static extern IntPtr setlocale(int category, string locale);

    public DesktopHost(DesktopOptions o)
    {
        // .NET never sets the C locale, and SDL then mishandles non-ASCII window titles.
        if (OperatingSystem.IsLinux()) { try { setlocale(6 /* LC_ALL */, ""); } catch (Exception) { } }
        SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
        SDL_SetHint(SDL_HINT_MOUSE_TOUCH_EVENTS, "0");
        SDL_SetHint(SDL_HINT_APP_NAME, o.Title);
        // The desktop's name for the app (the window class on X11, the app id on Wayland) instead of the runtime's.
        SDL_SetHint(SDL_HINT_APP_ID, o.AppId);
        SDL_SetAppMetadata(o.Title, o.Version, o.AppId);
        SDL_SetAppMetadataProperty(SDL_PROP_APP_METADATA_TYPE_STRING, "game");
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // The fonts are read on a worker while SDL opens the window (glyphs are rasterised when first drawn).
        var fontPath = o.FontPath;
        Task<FontAtlas>? baking = fontPath != null ? Task.Run(() => FontAtlas.Load(fontPath)) : null;
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
            throw new DesktopStartupException($"No display: the window system could not be reached ({SDL_GetError()}). " +
                "Run this on a desktop, or under Xvfb (for example: xvfb-run -a bash scripts/run.sh).", ExitNoDisplay);
        double tVideo = sw.Elapsed.TotalMilliseconds;
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD)) Log.Info($"Gamepads are not available: {SDL_GetError()}");
        double tPads = sw.Elapsed.TotalMilliseconds;
        _t0 = SDL_GetPerformanceCounter();
        _freq = SDL_GetPerformanceFrequency();

        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        if (OperatingSystem.IsMacOS()) SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_FLAGS, SDL_GL_CONTEXT_FORWARD_COMPATIBLE_FLAG); // macOS gives core profiles only so
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 8);
        var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        if (o.Fullscreen) flags |= SDL_WindowFlags.SDL_WINDOW_FULLSCREEN;
        // 4x multisampling where the driver has it; GLOOP_MSAA overrides (0 switches it off). A software
        // rasterizer pays for every sample in every clear, draw and present (it more than halves the frame rate),
        // so there the window gets no multisampled buffers unless GLOOP_MSAA asks for them.
        var msaaEnv = Environment.GetEnvironmentVariable("GLOOP_MSAA");
        bool forced = int.TryParse(msaaEnv, out int ms);
        int samples = forced ? Math.Clamp(ms, 0, 16) : SoftwareRequested() ? 0 : 4;
        string error = "";
        while (true)
        {
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_MULTISAMPLEBUFFERS, samples > 0 ? 1 : 0);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_MULTISAMPLESAMPLES, samples);
            _window = SDL_CreateWindow(o.Title, o.Width, o.Height, flags);
            if (_window != null)
            {
                _context = SDL_GL_CreateContext(_window);
                if (_context != null)
                {
                    if (samples == 0 || forced || !IsSoftware(RendererName())) break;
                    SDL_GL_DestroyContext(_context); _context = null; // software after all: again without samples
                }
                else error = SDL_GetError() ?? "";
                SDL_DestroyWindow(_window); _window = null;
            }
            else error = SDL_GetError() ?? "";
            if (samples == 0) break;
            samples = 0; // no multisampling here: try without
        }
        if (_window == null || _context == null)
        {
            SDL_Quit();
            throw new DesktopStartupException($"OpenGL 3.3 is not available: {error}. A graphics driver with OpenGL 3.3 core " +
                "(or Mesa's software renderer, package libgl1-mesa-dri) is needed.", ExitNoOpenGL);
        }
        Samples = samples;
        double tWindow = sw.Elapsed.TotalMilliseconds;
        SDL_GL_MakeCurrent(_window, _context);
        GL = GL.GetApi(name => (nint)SDL_GL_GetProcAddress(name));
        GLVersion = GL.GetStringS(StringName.Version) ?? "?";
        int major = GL.GetInteger(GetPName.MajorVersion), minor = GL.GetInteger(GetPName.MinorVersion);
        if (major < 3 || (major == 3 && minor < 3))
        {
            Dispose();
            throw new DesktopStartupException($"OpenGL 3.3 is not available (the driver offers {GLVersion}).", ExitNoOpenGL);
        }
        int got = 0;
        SDL_GL_GetAttribute(SDL_GLAttr.SDL_GL_MULTISAMPLESAMPLES, &got);
        Samples = got;
        var rendererName = GL.GetStringS(StringName.Renderer) ?? "?";
        bool msaa = got > 1;
        Log.Info($"Window {o.Width}x{o.Height} with OpenGL {GLVersion} ({rendererName}), " +
            (msaa ? $"{got}x multisampling" : IsSoftware(rendererName) && !forced ? "no multisampling (software renderer)" : "no multisampling"));

        try { Renderer = new GLRenderer(GL, o.FontPath, baking)
            {
                Multisample = msaa,
                CpuMipmaps = IsSoftware(rendererName),
                SurfaceDensity = Math.Clamp(o.SurfaceDensity, 1, 8),
                SurfacePixelTolerance = o.SurfacePixelTolerance,
                RetainStillFrames = o.RetainStillFrames,
            }; }
        catch (InvalidOperationException e)
        {
            Dispose();
            throw new DesktopStartupException($"OpenGL 3.3 is not usable here: {e.Message}", ExitNoOpenGL);
        }
        double tRenderer = sw.Elapsed.TotalMilliseconds;
        Audio = new SdlAudio(o.Mute);
        double tAudio = sw.Elapsed.TotalMilliseconds;
        Services = new DesktopServices(this);
        Renderer.Overlay += Services.DrawToast;

        // The size to come back to from full screen (and to keep for the next run) until the window shows one itself.
        _windowed = (o.Width, o.Height, o.X, o.Y);
        if (o.X is { } wx && o.Y is { } wy) SDL_SetWindowPosition(_window, wx, wy);
        SetIcon(o.Icon, o.IconSize);
        UpdateSize();
        SDL_StartTextInput(_window);
        SDL_ShowWindow(_window);
        UpdateSize();
        StartupTimes = $"video {tVideo:F0} ms, gamepads {tPads - tVideo:F0} ms, window and context {tWindow - tPads:F0} ms, " +
            $"shaders and font {tRenderer - tWindow:F0} ms, sound {tAudio - tRenderer:F0} ms, showing {sw.Elapsed.TotalMilliseconds - tAudio:F0} ms";
    }

    /// <summary>Where the start-up time went (for the log).</summary>
    public string StartupTimes { get; } = "";

    internal SDL_Window* Window => _window;

    /// <summary>
    /// Judges by the environment alone, before a window exists, and so saves opening a multisampled
    /// window just to throw it away. IsSoftware later checks the driver's actual name.
    /// </summary>
    static bool SoftwareRequested()
    {
        var g = Environment.GetEnvironmentVariable("GALLIUM_DRIVER") ?? "";
        return Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true"
            || g.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || g.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || (OperatingSystem.IsLinux() && !Directory.Exists("/dev/dri")); // no GPU device at all: Mesa draws in software
    }

    /// <summary>
    /// Looks for the names software renderers give themselves, in any letter case.
    /// </summary>
    static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swiftshader", StringComparison.OrdinalIgnoreCase) || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    /// <summary>GL_RENDERER of the current context, read before the GL bindings exist.</summary>
    string RendererName()
    {
        SDL_GL_MakeCurrent(_window, _context);
        var fn = (delegate* unmanaged<uint, byte*>)SDL_GL_GetProcAddress("glGetString");
        // An empty name does not count as software, so the window keeps its samples.
        if (fn == null) return "";
        var p = fn(0x1F01);
        return p == null ? "" : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)p) ?? "";
    }

    /// <summary>Runs an action on the main thread at the next event poll (native callbacks, worker threads).</summary>
    public void Post(Action a) => _mainThread.Enqueue(a);

    /// <summary>
    /// Seconds since the constructor took its start count.
    /// </summary>
    public double Now => (SDL_GetPerformanceCounter() - _t0) / _freq;

    /// <summary>
    /// NaN means not read yet, 0 means read but unknown. Moving to another display sets it back to
    /// NaN, so the next use asks SDL again.
    /// </summary>
    double _displayRate = double.NaN;
    /// <summary>The refresh rate of the display the window is on (read at start and after window events; 0 when unknown).</summary>
    public double DisplayRate
    {
        get
        {
            if (double.IsNaN(_displayRate))
            {
                var mode = SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(_window));
                // A missing mode, or a rate of 1 or less, counts as unknown.
                _displayRate = mode != null && mode->refresh_rate > 1 ? mode->refresh_rate : 0;
                Log.Info(_displayRate > 0 ? $"The display shows {_displayRate:F1} frames a second" : "The display's refresh rate is unknown; drawing 60 frames a second");
            }
            return _displayRate;
        }
    }

    public void WaitUntil(double t)
    {
        // The time is on the clock of Now. One already past returns at once, and the check also
        // keeps a negative wait from being cast to an unsigned number. A wait of 0.004 s becomes
        // 4,000,000 ns.
        double d = t - Now;
        if (d > 0) SDL_DelayPrecise((ulong)(d * 1e9));
    }

    /// <summary>
    /// Takes effect when PollEvents next returns; the current frame is not cut short.
    /// </summary>
    public void RequestQuit() => _quit = true;

    public void SetFullscreen(bool on)
    {
        SDL_SetWindowFullscreen(_window, on);
        // Both are set together, so FollowScreenSettings does not take this change for a new wish
        // of the game.
        Screen.fullScreen = _fullscreenShown = on;
    }

    // What the window last showed, so a change of Screen.fullScreen by the game is seen; and the screen saver state.
    bool _fullscreenShown;
    int _sleepTimeout = int.MinValue;

    /// <summary>
    /// The game changes plain fields of Screen, so each poll compares them with what was last
    /// applied and calls SDL only on a difference.
    /// </summary>
    void FollowScreenSettings()
    {
        if (Screen.fullScreen != _fullscreenShown) SetFullscreen(Screen.fullScreen);
        if (Screen.sleepTimeout != _sleepTimeout)
        {
            _sleepTimeout = Screen.sleepTimeout;
            if (_sleepTimeout < 0) SDL_DisableScreenSaver(); else SDL_EnableScreenSaver(); // −1: never sleep
        }
    }

    /// <summary>
    /// Asks the window itself, so it also sees changes made by the window manager.
    /// </summary>
    public bool IsFullscreen => (SDL_GetWindowFlags(_window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;

    /// <summary>Resizes the window (in window coordinates).</summary>
    public void SetWindowSize(int w, int h) { SDL_SetWindowSize(_window, w, h); SDL_SyncWindow(_window); UpdateSize(); }

    /// <summary>The usable areas of the displays there are (window coordinates; the main display first), for
    /// placing a window before it opens.</summary>
    public static List<Rect> UsableDisplays() => UsableDisplays(out _);

    /// <summary>The usable display areas, and the main display's content scale where window sizes are pixels (X11;
    /// elsewhere the system scales window sizes itself, and this is 1).</summary>
    public static List<Rect> UsableDisplays(out float mainScale)
    {
        mainScale = 1f;
        var list = new List<Rect>();
        bool init = SDL_WasInit(SDL_InitFlags.SDL_INIT_VIDEO) == 0;
        if (init && !SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO)) return list;
        var primary = SDL_GetPrimaryDisplay();
        float cs = SDL_GetDisplayContentScale(primary);
        if (cs > 0 && float.IsFinite(cs) && SDL_GetCurrentVideoDriver() == "x11") mainScale = cs;
        using (var ids = SDL_GetDisplays())
        {
            if (ids != null)
                for (int i = 0; i < ids.Count; i++)
                {
                    SDL_Rect r;
                    if (!SDL_GetDisplayUsableBounds(ids[i], &r) || r.w <= 0 || r.h <= 0) continue;
                    var rect = new Rect(r.x, r.y, r.w, r.h);
                    if (ids[i] == primary) list.Insert(0, rect); else list.Add(rect);
                }
        }
        // Video again shut, so that the window's own start sets its hints and locale before SDL starts for real.
        if (init) SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
        return list;
    }

    /// <summary>The window as the next run should open it: the last size and place it had out of full screen, and
    /// whether it is in full screen now.</summary>
    public WindowPlacement.State WindowState => new(_windowed.w, _windowed.h, _windowed.x, _windowed.y, IsFullscreen);

    (int w, int h, int? x, int? y) _windowed = (WindowPlacement.DesignWidth, WindowPlacement.DesignHeight, null, null);

    void NoteWindowed()
    {
        if (IsFullscreen) return;
        int x, y;
        int? px = null, py = null;
        if (SDL_GetWindowPosition(_window, &x, &y)) { px = x; py = y; }
        _windowed = (_winW, _winH, px, py);
    }

    /// <summary>The window's icon from straight RGBA bytes, top row first (none when not given).</summary>
    void SetIcon(byte[]? rgba, int n)
    {
        if (rgba == null || n <= 0 || rgba.Length != n * n * 4) return;
        fixed (byte* p = rgba)
        {
            var surface = SDL_CreateSurfaceFrom(n, n, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, (IntPtr)p, n * 4);
            if (surface == null) return;
            if (!SDL_SetWindowIcon(_window, surface)) Log.Info($"The window icon was not set: {SDL_GetError()}");
            SDL_DestroySurface(surface);
        }
    }

    /// <summary>
    /// Kept at 1 or more, because the pixel to window ratios divide by them.
    /// </summary>
    int _pixW = 1, _pixH = 1, _winW = 1, _winH = 1;
    public int PixelWidth => _pixW;
    public int PixelHeight => _pixH;

    void UpdateSize()
    {
        int pw, ph, ww, wh;
        SDL_GetWindowSizeInPixels(_window, &pw, &ph);
        SDL_GetWindowSize(_window, &ww, &wh);
        _pixW = Math.Max(1, pw); _pixH = Math.Max(1, ph); _winW = Math.Max(1, ww); _winH = Math.Max(1, wh);
        Screen.SetSize(_pixW, _pixH);
        float scale = SDL_GetWindowDisplayScale(_window);
        Screen.dpi = 96f * (scale > 0 ? scale : 1f);
        SDL_Rect safe;
        if (SDL_GetWindowSafeArea(_window, &safe))
        {
            float kx = _pixW / (float)_winW, ky = _pixH / (float)_winH;
            Screen.safeArea = new Rect(safe.x * kx, _pixH - (safe.y + safe.h) * ky, safe.w * kx, safe.h * ky);
        }
        Screen.fullScreen = _fullscreenShown = IsFullscreen;
        NoteWindowed();
    }

    /// <summary>Window coordinates (origin top left) to screen pixels (origin bottom left).</summary>
    public Vector2 ToScreen(float x, float y)
    {
        float kx = _pixW / (float)_winW, ky = _pixH / (float)_winH;
        // With the same double density, (270, 240) becomes (540, 1440).
        return new Vector2(x * kx, _pixH - y * ky);
    }

    /// <summary>Runs the work posted from other threads (each poll, and once more at exit).</summary>
    public void RunPosted()
    {
        while (_mainThread.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception ex) { Log.Exception(ex, "Posted work failed"); }
        }
    }

    /// <summary>The UTF-16 index of the code point at <paramref name="codePoints"/>.</summary>
    static int Utf16Index(string s, int codePoints)
    {
        int i = 0;
        for (int n = 0; n < codePoints && i < s.Length; n++) i += char.IsSurrogatePair(s, i) ? 2 : 1;
        return i;
    }

    Rect? _textArea;
    float _textCaret;

    /// <summary>Tells the input method where the edited text and its caret are (its candidate window goes there).</summary>
    void FollowTextInputArea()
    {
        var area = Input.textInputArea;
        float caret = Input.textInputCaret;
        if (Nullable.Equals(area, _textArea) && caret == _textCaret) return;
        _textArea = area; _textCaret = caret;
        if (area is not { } r) { SDL_SetTextInputArea(_window, null, 0); return; }
        float kx = _winW / (float)Math.Max(1, _pixW), ky = _winH / (float)Math.Max(1, _pixH);
        var rect = new SDL_Rect { x = (int)(r.x * kx), y = (int)((_pixH - r.yMax) * ky), w = Math.Max(1, (int)(r.width * kx)), h = Math.Max(1, (int)(r.height * ky)) };
        SDL_SetTextInputArea(_window, &rect, (int)(caret * kx));
    }

    public bool PollEvents()
    {
        RunPosted();
        FollowTextInputArea();
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            try { Handle(ref e); }
            catch (Exception ex) { Log.Exception(ex, "Handling an input event failed"); }
        }
        if (EngineLoop.NextFrameUpdates) Audio.UpdateBegins();
        Audio.Tick();
        FollowScreenSettings();
        // Scripted input and other work before a frame wait for a frame that runs the game.
        if (EngineLoop.NextFrameUpdates)
            try { BeforeFrame?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "Work before the frame failed"); }
        int wantInterval = Time.targetFrameRate <= 0 || Time.vSyncCount == 0 ? 0 : 1;
        if (wantInterval != _swapInterval) { SDL_GL_SetSwapInterval(wantInterval); _swapInterval = wantInterval; }
        return !_quit;
    }

    void Handle(ref SDL_Event e)
    {
        switch (e.Type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                _quit = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_SAFE_AREA_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_ENTER_FULLSCREEN:
            case SDL_EventType.SDL_EVENT_WINDOW_LEAVE_FULLSCREEN:
                UpdateSize();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED:
                _displayRate = double.NaN;
                NoteWindowed();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MOVED:
                NoteWindowed();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                Input.ReleaseAll();
                AppFocus.Report(false);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                AppFocus.Report(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_HIDDEN:
                AppFocus.ReportForeground(false);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
            case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
            case SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED:
                AppFocus.ReportForeground(true);
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
            case SDL_EventType.SDL_EVENT_KEY_UP:
            {
                var key = Keys.FromSdl(e.key.key);
                if (e.key.repeat) { if (e.key.down && key != KeyCode.None) Input.ReportKeyRepeat(key); break; }
                InjectKey(key, e.key.down);
                break;
            }
            case SDL_EventType.SDL_EVENT_TEXT_EDITING:
            {
                var s = e.edit.GetText() ?? "";
                // SDL counts the cursor in characters (code points); the engine counts UTF-16 units.
                Input.ReportComposition(s, e.edit.start < 0 ? s.Length : Utf16Index(s, e.edit.start));
                break;
            }
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
            {
                var s = e.text.GetText();
                if (!string.IsNullOrEmpty(s)) Input.ReportText(s);
                break;
            }
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                if (e.motion.which == SDL_TOUCH_MOUSEID) break;
                Input.ReportMouseMove(ToScreen(e.motion.x, e.motion.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
            {
                if (e.button.which == SDL_TOUCH_MOUSEID) break;
                int b = e.button.button switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (b < 0) break;
                // A press on a toast that can be clicked is the toast's (and so is the release that ends it).
                if (b == 0 && e.button.down && Services.PressToast(ToScreen(e.button.x, e.button.y))) { _toastPressed = true; break; }
                if (b == 0 && !e.button.down && _toastPressed) { _toastPressed = false; break; }
                if (e.button.down) Audio.Touched(e.common.timestamp);
                Input.ReportMouseMove(ToScreen(e.button.x, e.button.y));
                Input.ReportMouseButton(b, e.button.down);
                break;
            }
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
            {
                if (e.wheel.which == SDL_TOUCH_MOUSEID) break;
                float dx = e.wheel.x, dy = e.wheel.y;
                if (e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED) { dx = -dx; dy = -dy; }
                Input.ReportWheel(new Vector2(dx, dy));
                break;
            }
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
            case SDL_EventType.SDL_EVENT_FINGER_UP:
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
            {
                var f = e.tfinger;
                if (f.touchID == SDL_MOUSE_TOUCHID) break;
                var key = ((ulong)f.touchID, (ulong)f.fingerID);
                var pos = new Vector2(f.x * _pixW, (1 - f.y) * _pixH);
                if (e.Type == SDL_EventType.SDL_EVENT_FINGER_DOWN)
                {
                    Audio.Touched(e.common.timestamp);
                    if (!_fingerIds.TryGetValue(key, out long id)) _fingerIds[key] = id = _nextFingerId++;
                    Input.ReportFingerDown(id, pos);
                }
                else if (_fingerIds.TryGetValue(key, out long id))
                {
                    if (e.Type == SDL_EventType.SDL_EVENT_FINGER_MOTION) Input.ReportFingerMove(id, pos);
                    else { Input.ReportFingerUp(id); _fingerIds.Remove(key); }
                }
                break;
            }
            case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED:
                PadAdded(e.gdevice.which);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED:
                PadRemoved(e.gdevice.which);
                if (_pads.Count == 0) Gamepad.Release();
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP:
                if (PadButton(e.gbutton.button) is { } pb) Gamepad.ReportButton(pb, e.Type == SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION:
                if (e.gaxis.axis < 6) Gamepad.ReportAxis((Gamepad.Axis)e.gaxis.axis, e.gaxis.value / 32767f);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_SENSOR_UPDATE:
            {
                ref var g = ref e.gsensor;
                if (g.sensor == (int)SDL_SensorType.SDL_SENSOR_ACCEL && g.which == _accelPad)
                    Input.acceleration = AccelerationFromSdl(g.data[0], g.data[1], g.data[2]);
                break;
            }
            case SDL_EventType.SDL_EVENT_DROP_FILE:
            {
                var path = e.drop.GetData();
                if (!string.IsNullOrEmpty(path)) Services.RaiseFileDropped(path);
                break;
            }
        }
    }

    // Gamepads opened here (SDL sends an "added" event for each one present at start too). The accelerometer of
    // one of them stands in for the device's: the first found feeds Input.acceleration until it goes away.
    readonly Dictionary<SDL_JoystickID, IntPtr> _pads = new();
    /// <summary>
    /// 0 is no valid SDL pad id and stands for none.
    /// </summary>
    SDL_JoystickID _accelPad;

    /// <summary>The pad whose accelerometer feeds <see cref="Input.acceleration"/> (0: none).</summary>
    public uint AccelerometerPad => (uint)_accelPad;

    /// <summary>An accelerometer reading as SDL gives it (m/s², x right, y up, z towards the player) in g.</summary>
    public static Vector3 AccelerationFromSdl(float x, float y, float z) =>
        new Vector3(x, y, z) / SDL_STANDARD_GRAVITY;

    void PadAdded(SDL_JoystickID id)
    {
        // A repeated event must not open the pad twice, as the first handle would be overwritten
        // and left unclosed.
        if (_pads.ContainsKey(id)) return;
        var pad = SDL_OpenGamepad(id);
        if (pad == null) { Log.Warning($"A gamepad could not be opened: {SDL_GetError()}"); return; }
        _pads[id] = (IntPtr)pad;
        if (_accelPad == 0) UseAccelerometer(id, pad);
    }

    /// <summary>
    /// Makes this pad the source of acceleration if it has the sensor and the sensor can be
    /// switched on. On false nothing has changed, so the caller can try another pad.
    /// </summary>
    bool UseAccelerometer(SDL_JoystickID id, SDL_Gamepad* pad)
    {
        if (!SDL_GamepadHasSensor(pad, SDL_SensorType.SDL_SENSOR_ACCEL)) return false;
        if (!SDL_SetGamepadSensorEnabled(pad, SDL_SensorType.SDL_SENSOR_ACCEL, true))
        {
            Log.Warning($"The accelerometer of gamepad '{PadName(pad)}' could not be switched on: {SDL_GetError()}");
            return false;
        }
        _accelPad = id;
        Log.Info($"Gamepad '{PadName(pad)}' has an accelerometer: shaking it shakes the slime");
        return true;
    }

    /// <summary>The engine's gamepad button for an SDL one (SDL names them by place: south is A on most pads).</summary>
    static Gamepad.Button? PadButton(byte b) => (SDL_GamepadButton)b switch
    {
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH => Gamepad.Button.South,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST => Gamepad.Button.East,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST => Gamepad.Button.West,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH => Gamepad.Button.North,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK => Gamepad.Button.Back,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START => Gamepad.Button.Start,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP => Gamepad.Button.DpadUp,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN => Gamepad.Button.DpadDown,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT => Gamepad.Button.DpadLeft,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT => Gamepad.Button.DpadRight,
        _ => null,
    };

    static string PadName(SDL_Gamepad* pad) => SDL_GetGamepadName(pad) is { Length: > 0 } n ? n : "unnamed";

    void PadRemoved(SDL_JoystickID id)
    {
        // Pads that could not be opened are not in the table and need no closing.
        if (!_pads.Remove(id, out var pad)) return;
        SDL_CloseGamepad((SDL_Gamepad*)pad);
        // Losing a pad that was not the source leaves the current reading alone.
        if (id != _accelPad) return;
        _accelPad = 0;
        Input.acceleration = Vector3.Zero; // no reading any more: back to rest
        // Takes the first remaining pad that works; if none does, the id stays 0 until one is
        // added.
        foreach (var (other, p) in _pads) if (UseAccelerometer(other, (SDL_Gamepad*)p)) break;
    }

    /// <summary>A key press or release as if typed: F11 toggles full screen, Escape tells the app.</summary>
    public void InjectKey(KeyCode k, bool down)
    {
        // Keys the engine has no code for arrive as None.
        if (k == KeyCode.None) return;
        if (down && k == KeyCode.F11) SetFullscreen(!IsFullscreen);
        // The game sees F11 and Escape as well. The event for Escape is raised after the key is
        // reported, so its listeners find the input up to date.
        Input.ReportKey(k, down);
        if (down && k == KeyCode.Escape) EscapePressed?.Invoke();
    }

    public void Present()
    {
        SDL_GL_SwapWindow(_window);
        // The flag is set before the event is raised, so a listener that throws does not cause a
        // second call.
        if (!_presentedOnce) { _presentedOnce = true; FirstFramePresented?.Invoke(); }
    }

    public void Dispose()
    {
        // Null when the constructor gave up before the sound was opened. An error here must not
        // keep the window from closing.
        try { Audio?.Dispose(); } catch (Exception) { }
        foreach (var pad in _pads.Values) SDL_CloseGamepad((SDL_Gamepad*)pad);
        // The table is emptied and the pointers below set to null, so a second call does not free
        // them again. SDL_Quit comes last, since the calls before it need SDL running.
        _pads.Clear(); _accelPad = 0;
        if (_context != null) { SDL_GL_DestroyContext(_context); _context = null; }
        if (_window != null) { SDL_DestroyWindow(_window); _window = null; }
        SDL_Quit();
    }
}
