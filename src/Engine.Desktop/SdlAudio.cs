using SDL;
using static SDL.SDL3;

namespace Gloop.Engine.Desktop;

/// <summary>Each engine sound channel is an SDL audio stream bound to the output device: gain = volume × global
/// volume, frequency ratio = pitch, looping by topping the stream up, one-shots on extra streams of the channel
/// so they play over it. Without a sound card the silent dummy driver stands in.</summary>
public sealed unsafe class SdlAudio : IAudioBackend, IDisposable
{
    sealed class Shot { public SDL_AudioStream* Stream; public float Scale = 1f; public int Channels, Frequency; }

    sealed class Channel
    {
        public SDL_AudioStream* Main;
        public int Channels, Frequency;
        public AudioClip? Clip;
        public bool Looping, Paused;
        public readonly List<Shot> Shots = new();
    }

    const int MaxShotsPerChannel = 12;
    SDL_AudioDeviceID _dev;
    readonly bool _ok;
    readonly Dictionary<AudioSource, Channel> _channels = new();
    float _global = 1f;
    bool _globalPause;
    readonly bool _mute;

    /// <summary>The audio driver in use ("pulseaudio", "alsa", "disk", "dummy"...), or null without sound.</summary>
    public string? Driver { get; }

    public SdlAudio(bool mute)
    {
        _mute = mute;
        QuietAlsa();
        if (Open(out string err)) _ok = true;
        else
        {
            // No sound card: fall back to the dummy driver so sound channels still behave.
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            SDL_SetHintWithPriority(SDL_HINT_AUDIO_DRIVER, "dummy", SDL_HintPriority.SDL_HINT_OVERRIDE);
            _ok = Open(out string err2);
            Log.Info(_ok ? $"No sound device ({err}); sound is silent" : $"No sound at all ({err}; {err2})");
        }
        if (_ok) Driver = SDL_GetCurrentAudioDriver();
    }

    // ALSA prints its own complaints to stderr when there is no sound card; the one info line above says it all.
    [System.Runtime.InteropServices.DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(IntPtr handler);

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&IgnoreAlsaError); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    bool Open(out string error)
    {
        error = "";
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO)) { error = SDL_GetError() ?? "audio did not start"; return false; }
        // A short device buffer keeps the time from a touch to its sound short (see DeviceFrames).
        SDL_SetHint(SDL_HINT_AUDIO_DEVICE_SAMPLE_FRAMES, RequestedFrames().ToString(System.Globalization.CultureInfo.InvariantCulture));
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 2, freq = 48000 };
        _dev = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec);
        if (_dev == 0) { error = SDL_GetError() ?? "no output device"; return false; }
        // Every mixed buffer passes the limiter on its way to the device: no sample reaches full scale.
        SDL_AudioSpec got; int frames;
        int rate = SDL_GetAudioDeviceFormat(_dev, &got, &frames) && got.freq > 0 ? got.freq : 48000;
        s_limiter = new OutputLimiter(rate);
        s_mixes = new MixTiming(frames > 0 ? frames : DeviceFrames, rate);
        s_touchToSound = TouchToSound;
        BufferFrames = frames; Rate = rate;
        if (!SDL_SetAudioPostmixCallback(_dev, &LimitMix, IntPtr.Zero))
            Log.Warning($"The output limiter could not be put in place: {SDL_GetError()}");
        return true;
    }

    /// <summary>Frames in the device's buffer that we ask for: 128 at 48 kHz is 2.7 ms, so a sound set going by a
    /// slime step reaches the device within that time (the step itself may wait up to 25 ms for its turn).</summary>
    public const int DeviceFrames = 128;

    /// <summary>The device buffer to ask for: <see cref="DeviceFrames"/>, or GLOOP_AUDIO_FRAMES (64 to 4096) for a
    /// machine whose sound crackles with short buffers, or for measuring.</summary>
    public static int RequestedFrames() =>
        int.TryParse(Environment.GetEnvironmentVariable("GLOOP_AUDIO_FRAMES"), out int f) && f is >= 64 and <= 4096 ? f : DeviceFrames;

    /// <summary>The limiter of the open output device (one device per process).</summary>
    static OutputLimiter? s_limiter;
    /// <summary>The touch-to-sound measurement and the mixing rhythm of the open device.</summary>
    static TouchToSound? s_touchToSound;
    static MixTiming? s_mixes;

    /// <summary>Frames in each buffer the device takes, as the device reports it (0 when unknown).</summary>
    public int BufferFrames { get; private set; }
    /// <summary>The device's sample rate.</summary>
    public int Rate { get; private set; } = 48000;
    /// <summary>From each press to the first audible sample handed to the device after it.</summary>
    public TouchToSound TouchToSound { get; } = new();
    /// <summary>Logs every touch-to-sound time as it is measured (else only the summary at exit).</summary>
    public bool LogEachTouch { get; set; }

    /// <summary>A press at <paramref name="eventNs"/> (the SDL event's time stamp, taken over to the monotonic clock).</summary>
    public void Touched(ulong eventNs)
    {
        if (!_ok) return;
        long ago = eventNs != 0 ? Math.Max(0, (long)SDL_GetTicksNS() - (long)eventNs) : 0;
        TouchToSound.Touched(MonotonicNs() - ago);
    }

    /// <summary>An update begins (its input was just polled).</summary>
    public void UpdateBegins() { if (_ok) TouchToSound.UpdateBegins(MonotonicNs()); }

    /// <summary>The system's monotonic clock in nanoseconds (on Linux, CLOCK_MONOTONIC: the clock other programs
    /// can read to line their own times up with the app's).</summary>
    public static long MonotonicNs() => (long)(System.Diagnostics.Stopwatch.GetTimestamp() * (1e9 / System.Diagnostics.Stopwatch.Frequency));

    /// <summary>Lines for the log at exit: the device, its mixing rhythm and the touch-to-sound times.</summary>
    public IEnumerable<string> Summary()
    {
        TouchToSound.Collect();
        if (!_ok) yield break;
        var m = s_mixes;
        if (m != null && m.Count > 0)
            yield return $"Sound: {Driver}, {Rate} Hz, {BufferFrames}-frame buffers ({BufferFrames * 1000.0 / Rate:F1} ms); {m.Count} mixes, " +
                $"longest gap {m.LongestGapMs:F1} ms, {m.Late} late (a gap over twice a buffer)";
        if (TouchToSound.Summary() is { } s) yield return s;
    }

    /// <summary>The last mixing stage, on SDL's audio thread: the limiter over the whole mix.</summary>
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void LimitMix(IntPtr userdata, SDL_AudioSpec* format, float* buffer, int bytes)
    {
        try
        {
            var lim = s_limiter;
            if (lim == null || buffer == null || bytes <= 0) return;
            long now = MonotonicNs();
            int channels = format != null && format->channels > 0 ? format->channels : 2;
            var mix = new Span<float>(buffer, bytes / sizeof(float));
            lim.Process(mix, channels);
            s_mixes?.Mixed(now);
            s_touchToSound?.Mixed(mix, channels, format != null && format->freq > 0 ? format->freq : 48000, now);
        }
        catch (Exception) { } // an exception must not cross into SDL's thread
    }

    SDL_AudioStream* NewStream(int channels, int freq)
    {
        var src = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = channels, freq = freq };
        var s = SDL_CreateAudioStream(&src, null);
        if (s == null) { Log.Error($"Sound stream could not be made: {SDL_GetError()}"); return null; }
        if (!SDL_BindAudioStream(_dev, s)) Log.Error($"Sound stream could not be bound: {SDL_GetError()}");
        return s;
    }

    static void SetFormat(SDL_AudioStream* s, int channels, int freq)
    {
        var src = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = channels, freq = freq };
        SDL_SetAudioStreamFormat(s, &src, null);
    }

    Channel? Get(AudioSource src, bool create)
    {
        if (!_ok) return null;
        if (_channels.TryGetValue(src, out var ch)) return ch;
        if (!create) return null;
        ch = new Channel();
        _channels[src] = ch;
        return ch;
    }

    float Gain(AudioSource s, float scale = 1f) => _mute || s.mute ? 0f : Math.Clamp(s.volume * scale, 0f, 4f) * _global;

    static void Put(SDL_AudioStream* s, AudioClip clip)
    {
        if (clip.samples.Length == 0) return;
        fixed (float* p = clip.samples) SDL_PutAudioStreamData(s, (IntPtr)p, clip.samples.Length * sizeof(float));
    }

    public void Play(AudioSource source)
    {
        var clip = source.clip;
        var ch = Get(source, true);
        if (ch == null || clip == null) return;
        if (ch.Main == null) { ch.Main = NewStream(clip.channels, clip.frequency); ch.Channels = clip.channels; ch.Frequency = clip.frequency; }
        if (ch.Main == null) return;
        SDL_ClearAudioStream(ch.Main);
        if (ch.Channels != clip.channels || ch.Frequency != clip.frequency) { SetFormat(ch.Main, clip.channels, clip.frequency); ch.Channels = clip.channels; ch.Frequency = clip.frequency; }
        ch.Clip = clip;
        ch.Looping = source.loop;
        if (ch.Paused) { SDL_BindAudioStream(_dev, ch.Main); foreach (var s in ch.Shots) SDL_BindAudioStream(_dev, s.Stream); ch.Paused = false; }
        SDL_SetAudioStreamGain(ch.Main, Gain(source));
        SDL_SetAudioStreamFrequencyRatio(ch.Main, source.pitch);
        Put(ch.Main, clip);
        if (ch.Looping) TopUp(ch); else SDL_FlushAudioStream(ch.Main);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        var ch = Get(source, true);
        if (ch == null) return;
        Shot? shot = null;
        foreach (var s in ch.Shots) if (SDL_GetAudioStreamQueued(s.Stream) == 0) { shot = s; break; }
        if (shot == null)
        {
            if (ch.Shots.Count < MaxShotsPerChannel)
            {
                var st = NewStream(clip.channels, clip.frequency);
                if (st == null) return;
                shot = new Shot { Stream = st, Channels = clip.channels, Frequency = clip.frequency };
                ch.Shots.Add(shot);
                if (ch.Paused) SDL_UnbindAudioStream(st);
            }
            else { shot = ch.Shots[0]; ch.Shots.RemoveAt(0); ch.Shots.Add(shot); SDL_ClearAudioStream(shot.Stream); }
        }
        if (shot.Channels != clip.channels || shot.Frequency != clip.frequency) { SetFormat(shot.Stream, clip.channels, clip.frequency); shot.Channels = clip.channels; shot.Frequency = clip.frequency; }
        shot.Scale = volumeScale;
        SDL_SetAudioStreamGain(shot.Stream, Gain(source, volumeScale));
        SDL_SetAudioStreamFrequencyRatio(shot.Stream, source.pitch);
        Put(shot.Stream, clip);
        SDL_FlushAudioStream(shot.Stream);
    }

    /// <summary>Keeps looping channels fed: at least a fifth of a second queued.</summary>
    void TopUp(Channel ch)
    {
        if (ch.Clip == null || ch.Main == null || ch.Clip.samples.Length == 0) return;
        int want = (int)(0.2f * ch.Clip.frequency) * ch.Clip.channels * sizeof(float);
        for (int guard = 0; guard < 64 && SDL_GetAudioStreamQueued(ch.Main) < want; guard++) Put(ch.Main, ch.Clip);
    }

    int _loudLogged;

    /// <summary>Once per frame from the event poll.</summary>
    public void Tick()
    {
        int loud = TouchToSound.PressedOverSound;
        if (LogEachTouch && loud != _loudLogged) { _loudLogged = loud; Log.Info("Touch to sound: the press came while sound played (not measured)"); }
        if (TouchToSound.Collect() > 0 && LogEachTouch)
            Log.Info(double.IsNaN(TouchToSound.LastMilliseconds) ? "Touch to sound: the press brought no sound"
                : $"Touch to sound: {TouchToSound.LastMilliseconds:F1} ms (press at {TouchToSound.LastPressNs / 1e6:F3} ms, " +
                  $"sound at {TouchToSound.LastSoundNs / 1e6:F3} ms on the monotonic clock; its update began {TouchToSound.LastToStepMilliseconds:F1} ms after the press)");
        foreach (var ch in _channels.Values)
            if (ch.Looping && !ch.Paused) TopUp(ch);
    }

    public void Stop(AudioSource source)
    {
        var ch = Get(source, false);
        if (ch == null) return;
        ch.Looping = false;
        if (ch.Main != null) SDL_ClearAudioStream(ch.Main);
        foreach (var s in ch.Shots) SDL_ClearAudioStream(s.Stream);
    }

    public void Pause(AudioSource source)
    {
        var ch = Get(source, false);
        if (ch == null || ch.Paused) return;
        ch.Paused = true;
        if (ch.Main != null) SDL_UnbindAudioStream(ch.Main);
        foreach (var s in ch.Shots) SDL_UnbindAudioStream(s.Stream);
    }

    public void UnPause(AudioSource source)
    {
        var ch = Get(source, false);
        if (ch == null || !ch.Paused) return;
        ch.Paused = false;
        if (ch.Main != null) SDL_BindAudioStream(_dev, ch.Main);
        foreach (var s in ch.Shots) SDL_BindAudioStream(_dev, s.Stream);
    }

    public bool IsPlaying(AudioSource source)
    {
        var ch = Get(source, false);
        if (ch == null || ch.Paused) return false;
        if (ch.Main != null && (ch.Looping || SDL_GetAudioStreamQueued(ch.Main) > 0)) return true;
        foreach (var s in ch.Shots) if (SDL_GetAudioStreamQueued(s.Stream) > 0) return true;
        return false;
    }

    public void Update(AudioSource source)
    {
        var ch = Get(source, false);
        if (ch == null) return;
        if (ch.Main != null)
        {
            SDL_SetAudioStreamGain(ch.Main, Gain(source));
            SDL_SetAudioStreamFrequencyRatio(ch.Main, source.pitch);
            bool playing = SDL_GetAudioStreamQueued(ch.Main) > 0;
            if (source.loop && !ch.Looping && playing) { ch.Looping = true; TopUp(ch); }
            else if (!source.loop && ch.Looping) { ch.Looping = false; SDL_FlushAudioStream(ch.Main); }
        }
        foreach (var s in ch.Shots)
        {
            SDL_SetAudioStreamGain(s.Stream, Gain(source, s.Scale));
            SDL_SetAudioStreamFrequencyRatio(s.Stream, source.pitch);
        }
    }

    public void Release(AudioSource source)
    {
        if (!_channels.Remove(source, out var ch)) return;
        if (ch.Main != null) SDL_DestroyAudioStream(ch.Main);
        foreach (var s in ch.Shots) SDL_DestroyAudioStream(s.Stream);
    }

    public void SetGlobal(float volume, bool paused)
    {
        if (!_ok) return;
        _global = Math.Clamp(volume, 0f, 1f);
        foreach (var (src, ch) in _channels)
        {
            if (ch.Main != null) SDL_SetAudioStreamGain(ch.Main, Gain(src));
            foreach (var s in ch.Shots) SDL_SetAudioStreamGain(s.Stream, Gain(src, s.Scale));
        }
        if (paused != _globalPause)
        {
            _globalPause = paused;
            if (paused) SDL_PauseAudioDevice(_dev); else SDL_ResumeAudioDevice(_dev);
        }
    }

    public void Dispose()
    {
        foreach (var src in _channels.Keys.ToArray()) Release(src);
        if (_dev != 0) { SDL_CloseAudioDevice(_dev); _dev = 0; }
    }
}
