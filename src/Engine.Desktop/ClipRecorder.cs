using Silk.NET.OpenGL;

namespace Gloop.Engine.Desktop;

/// <summary>Records the window into a clip. Each frame, once the cameras are drawn and before the interface goes over
/// them (<see cref="GLRenderer.CamerasDrawn"/>), at most <see cref="FrameRate"/> times a second the back buffer is
/// read into one of a small ring of pixel-buffer objects; a buffer is mapped two frames later, when the GPU is done
/// with it, so the frame never waits for the read. The pixels go through a <see cref="FrameRing"/> (bounded: frames
/// are dropped when the encoder falls behind) to a worker that flips them, puts the badge in (the interface element
/// the game names, drawn once into pixels when the recording starts, at its place in the window) and hands them to the
/// <see cref="ClipSink"/>. The sound is the app's own mix, copied as it goes to the device. A recording stops after
/// <see cref="MaxSeconds"/>. Saving runs on the worker; the file is copied to the clipboard (as a file, and its path
/// as text) and a toast says so; clicking the toast opens the clip's folder.</summary>
public sealed unsafe class ClipRecorder : IClipRecorder, IDisposable
{
    public const int FrameRate = 30;
    public const double Seconds = 15;
    const int Pbos = 3;
    /// <summary>Memory the frames waiting for the encoder may take.</summary>
    public const long RingBytes = 64L << 20;

    readonly GL _gl;
    readonly GLRenderer _renderer;
    readonly DesktopHost _host;
    readonly uint[] _pbo = new uint[Pbos];
    readonly int[] _pboBytes = new int[Pbos];
    readonly (int w, int h, double t, long frame)?[] _pending = new (int, int, double, long)?[Pbos];
    int _slot;
    long _frameNo;
    double _t0, _nextAt;
    volatile ClipState _state = ClipState.Idle;
    FrameRing? _ring;
    Task? _worker;
    volatile float _progress;
    RectTransform? _badgeUi;

    // The mix of the recording, filled on the sound thread.
    readonly object _audioGate = new();
    float[] _audio = Array.Empty<float>();
    int _audioCount;
    volatile bool _audioOn;

    /// <summary>Where clips go (the "Gloop" folder of the Pictures folder, by default).</summary>
    public Func<string> Folder { get; set; }
    /// <summary>The PATH to look for ffmpeg in (the process's own, by default).</summary>
    public Func<string?> SearchPath { get; set; } = () => Environment.GetEnvironmentVariable("PATH");

    /// <summary>Frames read from the window in the last recording, and frames dropped because the encoder was behind.</summary>
    public int FramesRead { get; private set; }
    public int FramesDropped => _ring?.Dropped ?? 0;
    /// <summary>The last clip saved (null before any, or when the last one failed).</summary>
    public string? LastClip { get; private set; }
    /// <summary>Raised on the main thread when a clip was saved (its path) or failed (null).</summary>
    public event Action<string?>? Finished;

    public ClipRecorder(GL gl, GLRenderer renderer, DesktopHost host)
    {
        _gl = gl; _renderer = renderer; _host = host;
        Folder = () => Path.Combine(host.Services.PicturesFolder, "Gloop");
        renderer.CamerasDrawn += OnCamerasDrawn;
        SdlAudio.MixTap = OnMix;
    }

    public ClipState State => _state;
    public double MaxSeconds => Seconds;
    public float SaveProgress => _state == ClipState.Saving ? _progress : 0;
    public double RecordedSeconds => _state == ClipState.Recording ? Math.Min(Seconds, _host.Now - _t0) : 0;

    public void SetBadge(RectTransform? badge) => _badgeUi = badge;

    /// <summary>A badge's pixels (straight RGBA, top row first) and where its top left corner lies in a frame.</summary>
    public readonly record struct Badge(byte[] Pixels, int Width, int Height, int X, int Y);

    /// <summary>Draws the badge element, as the window would show it now, into a target of its own and reads it
    /// back once (at the start of a recording; the element stays hidden on screen).</summary>
    Badge? DrawBadge()
    {
        if (_badgeUi is not { IsDestroyed: false } ui) return null;
        int winW = _host.PixelWidth, winH = _host.PixelHeight;
        var r = ui.ScreenRect();
        int x0 = Math.Max(0, (int)MathF.Floor(r.x)), y0 = Math.Max(0, (int)MathF.Floor(r.y));
        int x1 = Math.Min(winW, (int)MathF.Ceiling(r.xMax)), y1 = Math.Min(winH, (int)MathF.Ceiling(r.yMax));
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return null;
        uint tex = _gl.GenTexture(), fbo = _gl.GenFramebuffer();
        var px = new byte[w * h * 4];
        try
        {
            _gl.BindTexture(TextureTarget.Texture2D, tex);
            _gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)w, (uint)h, 0, PixelFormat.Rgba, PixelType.UnsignedByte, null);
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
            _gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, tex, 0);
            if (_gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer) != GLEnum.FramebufferComplete) return null;
            // The window's coordinates, moved so that the badge's corner is the target's.
            _gl.Viewport(-x0, -y0, (uint)winW, (uint)winH);
            _gl.Disable(EnableCap.ScissorTest);
            _gl.ClearColor(0, 0, 0, 0);
            _gl.Clear(ClearBufferMask.ColorBufferBit);
            _renderer.UI.DrawElement(ui, winW, winH);
            _gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
            fixed (byte* p = px) _gl.ReadPixels(0, 0, (uint)w, (uint)h, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        }
        finally
        {
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
            _gl.Viewport(0, 0, (uint)winW, (uint)winH);
            _gl.DeleteFramebuffer(fbo);
            _gl.DeleteTexture(tex);
        }
        return new Badge(Straight(FlipRows(px, w, h), w, h), w, h, x0, winH - y1);
    }

    static byte[] FlipRows(byte[] px, int w, int h)
    {
        var top = new byte[px.Length];
        int row = w * 4;
        for (int y = 0; y < h; y++) System.Buffer.BlockCopy(px, (h - 1 - y) * row, top, y * row, row);
        return top;
    }

    /// <summary>The interface blends into a clear target with its colours weighted by their alpha: divided out again
    /// here, so the badge can be laid over a frame by its alpha.</summary>
    public static byte[] Straight(byte[] px, int w, int h)
    {
        for (int i = 0; i < w * h * 4; i += 4)
        {
            int a = px[i + 3];
            if (a == 0 || a == 255) continue;
            for (int c = 0; c < 3; c++) px[i + c] = (byte)Math.Min(255, (px[i + c] * 255 + a / 2) / a);
        }
        return px;
    }

    public bool Start()
    {
        if (_state != ClipState.Idle) return false;
        string folder;
        try { folder = Folder(); Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _host.Services.Toast("A clip cannot be saved: " + e.Message);
            return false;
        }
        string? ffmpeg = ClipSink.FindOnPath("ffmpeg", SearchPath());
        var sink = ClipSink.Choose(ffmpeg, folder);
        long frameBytes = (long)_host.PixelWidth * _host.PixelHeight * 4;
        var ring = new FrameRing((int)Math.Clamp(RingBytes / Math.Max(1, frameBytes), 3, 16));
        int rate = _host.Audio.Rate;
        lock (_audioGate)
        {
            int want = (int)((Seconds + 1) * rate * 2);
            if (_audio.Length != want) _audio = new float[want];
            _audioCount = 0;
        }
        _ring = ring;
        FramesRead = 0;
        _progress = 0;
        _t0 = _host.Now; _nextAt = _t0;
        _state = ClipState.Recording;
        _audioOn = true;
        Badge? badge = null;
        try { badge = DrawBadge(); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException) { Log.Warning("The clip's badge could not be drawn: " + e.Message); }
#pragma warning disable RS0030 // the clip is named after the user's own clock
        var when = DateTime.Now;
#pragma warning restore RS0030
        _worker = Task.Factory.StartNew(() =>
        {
            Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
            Encode(sink, ring, badge, folder, when, rate);
        }, TaskCreationOptions.LongRunning);
        Log.Info($"Recording a clip ({(ffmpeg != null ? "MP4 through " + ffmpeg : "GIF: no ffmpeg on PATH")}; {ring.Capacity} frames buffered)");
        return true;
    }

    public void Stop()
    {
        if (_state != ClipState.Recording) return;
        _audioOn = false;
        for (int i = 0; i < Pbos; i++) Collect((_slot + i) % Pbos);
        _state = ClipState.Saving;
        _ring?.Close();
        double tick = 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        Log.Info($"Clip recorded: {FramesRead} frames read in {_host.Now - _t0:F1} s, {FramesDropped} dropped while the encoder was behind; " +
            $"the window's frames spent {(_costFrames > 0 ? _costTicks * tick / _costFrames : 0):F3} ms on it on average ({_costMaxTicks * tick:F2} ms at most, {_costFrames} frames)");
        _costTicks = _costMaxTicks = 0; _costFrames = 0;
        _host.Services.Toast("Saving the clip…");
    }

    /// <summary>Waits for a clip being saved (at exit), stopping a recording first.</summary>
    public void WaitAll()
    {
        Stop();
        // At exit the loop has ended: waiting for the file is the point.
#pragma warning disable RS0030
        try { _worker?.Wait(TimeSpan.FromSeconds(60)); } catch (AggregateException) { }
#pragma warning restore RS0030
    }

    void OnMix(float[] buf, int frames)
    {
        if (!_audioOn) return;
        lock (_audioGate)
        {
            int n = Math.Min(frames * 2, _audio.Length - _audioCount);
            if (n <= 0) return;
            Array.Copy(buf, 0, _audio, _audioCount, n);
            _audioCount += n;
        }
    }

    // The main thread's own cost of recording: the time spent here in the frames of the last recording.
    long _costTicks, _costMaxTicks;
    int _costFrames;

    void OnCamerasDrawn()
    {
        _frameNo++;
        if (_state != ClipState.Recording) return;
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        try { ReadFrame(); }
        finally
        {
            long spent = System.Diagnostics.Stopwatch.GetTimestamp() - began;
            _costTicks += spent; _costFrames++;
            if (spent > _costMaxTicks) _costMaxTicks = spent;
        }
    }

    void ReadFrame()
    {
        double now = _host.Now;
        if (now - _t0 >= Seconds) { Stop(); return; }
        for (int i = 0; i < Pbos; i++)
            if (_pending[i] is { } p && p.frame <= _frameNo - 2) Collect(i);
        if (now < _nextAt) return;
        _nextAt += 1.0 / FrameRate;
        if (_nextAt < now) _nextAt = now; // a slow frame: no catching up with reads in a burst
        int s = _slot;
        _slot = (_slot + 1) % Pbos;
        if (_pending[s] != null) Collect(s); // every buffer still busy: this one is read now
        int w = _host.PixelWidth, h = _host.PixelHeight, bytes = w * h * 4;
        if (_pbo[s] == 0) _pbo[s] = _gl.GenBuffer();
        _gl.BindBuffer(BufferTargetARB.PixelPackBuffer, _pbo[s]);
        if (_pboBytes[s] != bytes)
        {
            _gl.BufferData(BufferTargetARB.PixelPackBuffer, (nuint)bytes, null, BufferUsageARB.StreamRead);
            _pboBytes[s] = bytes;
        }
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        _gl.ReadBuffer(ReadBufferMode.Back);
        _gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        _gl.ReadPixels(0, 0, (uint)w, (uint)h, PixelFormat.Rgba, PixelType.UnsignedByte, null);
        _gl.BindBuffer(BufferTargetARB.PixelPackBuffer, 0);
        _pending[s] = (w, h, now - _t0, _frameNo);
    }

    /// <summary>Maps a buffer read earlier and passes its pixels to the encoder (or drops them when it is behind).</summary>
    void Collect(int s)
    {
        if (_pending[s] is not { } p) return;
        _pending[s] = null;
        var ring = _ring;
        int bytes = p.w * p.h * 4;
        var dest = ring?.Rent(bytes);
        FramesRead++;
        if (dest == null) return;
        _gl.BindBuffer(BufferTargetARB.PixelPackBuffer, _pbo[s]);
        void* src = _gl.MapBufferRange(BufferTargetARB.PixelPackBuffer, 0, (nuint)bytes, MapBufferAccessMask.ReadBit);
        if (src != null)
        {
            fixed (byte* d = dest) System.Buffer.MemoryCopy(src, d, dest.Length, bytes);
            _gl.UnmapBuffer(BufferTargetARB.PixelPackBuffer);
        }
        _gl.BindBuffer(BufferTargetARB.PixelPackBuffer, 0);
        if (src == null) { ring!.Return(dest); return; }
        ring!.Push(new FrameRing.Frame(dest, p.w, p.h, p.t));
    }

    /// <summary>The worker: frames in order, each written as many times as the clip's rate asks for the time it was
    /// read at (a slow window repeats frames, so the picture keeps time with the sound); then the file.</summary>
    void Encode(ClipSink sink, FrameRing ring, Badge? badge, string folder, DateTime when, int rate)
    {
        Exception? failure = null;
        long written = 0, max = (long)(Seconds * sink.FrameRate);
        byte[]? top = null;
        string? path = null;
        using (sink)
        {
            while (ring.Take(out var f))
            {
                try
                {
                    if (failure != null) continue;
                    long due = (long)Math.Floor(f.Time * sink.FrameRate) + 1;
                    long n = Math.Min(written == 0 ? 1 : due - written, max - written);
                    if (n <= 0) continue;
                    int rowBytes = f.Width * 4, bytes = rowBytes * f.Height;
                    if (top == null || top.Length != bytes) top = new byte[bytes];
                    for (int y = 0; y < f.Height; y++)
                        System.Buffer.BlockCopy(f.Pixels, (f.Height - 1 - y) * rowBytes, top, y * rowBytes, rowBytes);
                    if (badge is { } b) Composite(top, f.Width, f.Height, b);
                    for (long i = 0; i < n; i++) sink.Frame(top, f.Width, f.Height);
                    written += n;
                }
                catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
                {
                    failure = e;
                    _host.Post(Stop);
                }
                finally { ring.Return(f.Pixels); }
            }
            if (failure == null)
            {
                try
                {
                    float[] mix; int samples;
                    lock (_audioGate)
                    {
                        // As long as the picture: a mix that came short (no sound device, the sound paused) ends in silence.
                        samples = (int)Math.Min(_audio.Length, written * rate / sink.FrameRate * 2);
                        if (_audioCount < samples) Array.Clear(_audio, _audioCount, samples - _audioCount);
                        mix = _audio;
                    }
                    path = ClipSink.ClipPath(folder, when, sink.Extension);
                    int shown = 0;
                    sink.Finish(mix, samples, rate, path, p =>
                    {
                        _progress = p;
                        int pct = (int)(p * 100);
                        if (pct >= 100 || pct < shown + 20) return;
                        shown = pct;
                        _host.Post(() => { if (_state == ClipState.Saving) _host.Services.Toast($"Saving the clip… {pct} %"); });
                    });
                }
                catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
                {
                    failure = e;
                }
            }
        }
        bool sound = sink.HasSound;
        _host.Post(() =>
        {
            _state = ClipState.Idle;
            if (failure != null || path == null)
            {
                LastClip = null;
                Log.Error("The clip could not be saved: " + failure?.Message);
                _host.Services.Toast("The clip could not be saved: " + failure?.Message);
                Finished?.Invoke(null);
                return;
            }
            LastClip = path;
            Log.Info($"Clip saved to {path} ({written} frames)");
            _host.Services.SetClipboardFile(path);
            _host.Services.Toast($"Clip saved: {Path.GetFileName(path)}, copied" + (sound ? "" : "; sound needs ffmpeg") + ". Click to open its folder",
                () => _host.Services.OpenFolder(folder));
            Finished?.Invoke(path);
        });
    }

    /// <summary>Lays the badge over a frame (top row first) at its place, by its alpha; what falls outside the frame
    /// (the window shrank since the badge was drawn) is left out.</summary>
    public static void Composite(byte[] frame, int w, int h, Badge badge)
    {
        var (px, bw, bh, x0, y0) = (badge.Pixels, badge.Width, badge.Height, badge.X, badge.Y);
        for (int y = 0; y < bh; y++)
        {
            int fy = y0 + y;
            if (fy < 0 || fy >= h) continue;
            for (int x = 0; x < bw; x++)
            {
                int fx = x0 + x;
                if (fx < 0 || fx >= w) continue;
                int b = (y * bw + x) * 4, d = (fy * w + fx) * 4;
                int a = px[b + 3];
                if (a == 0) continue;
                for (int c = 0; c < 3; c++) frame[d + c] = (byte)((px[b + c] * a + frame[d + c] * (255 - a) + 127) / 255);
            }
        }
    }

    public void Dispose()
    {
        WaitAll();
        _renderer.CamerasDrawn -= OnCamerasDrawn;
        SdlAudio.MixTap = null;
        for (int i = 0; i < Pbos; i++) if (_pbo[i] != 0) { _gl.DeleteBuffer(_pbo[i]); _pbo[i] = 0; }
    }
}
