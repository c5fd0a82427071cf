using SDL;
using static SDL.SDL3;

namespace Gloop.Engine.Desktop;

/// <summary>The sound device fed by the app's own mixer (<see cref="SoundMixer"/>): one SDL audio stream bound to
/// the device asks the mixer for every buffer, so each gain change is ramped per sample, voices start on an exact
/// sample and the channels pan in stereo; SDL only converts to the device's format. Without a sound card the silent
/// dummy driver stands in.</summary>
public sealed unsafe class SdlAudio : IAudioBackend, IDisposable
{
    SDL_AudioDeviceID _dev;
    SDL_AudioStream* _stream;
    readonly bool _ok;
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
        SDL_AudioSpec got; int frames;
        int rate = SDL_GetAudioDeviceFormat(_dev, &got, &frames) && got.freq > 0 ? got.freq : 48000;
        // One stream in the mixer's format; SDL pulls from it (Feed) whenever the device wants a buffer.
        s_mixer = Mixer = new SoundMixer(rate);
        var mix = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 2, freq = rate };
        _stream = SDL_CreateAudioStream(&mix, null);
        if (_stream == null) { error = SDL_GetError() ?? "no sound stream"; SDL_CloseAudioDevice(_dev); _dev = 0; return false; }
        if (!SDL_SetAudioStreamGetCallback(_stream, &Feed, IntPtr.Zero) || !SDL_BindAudioStream(_dev, _stream))
        {
            error = SDL_GetError() ?? "the sound stream could not be bound";
            SDL_DestroyAudioStream(_stream); _stream = null; SDL_CloseAudioDevice(_dev); _dev = 0;
            return false;
        }
        s_mixes = new MixTiming(frames > 0 ? frames : DeviceFrames, rate);
        s_touchToSound = TouchToSound;
        BufferFrames = frames; Rate = rate;
        // The mix as it goes to the device is watched (rhythm, touch-to-sound); the mixer already limited it.
        if (!SDL_SetAudioPostmixCallback(_dev, &WatchMix, IntPtr.Zero))
            Log.Warning($"The mix could not be watched: {SDL_GetError()}");
        return true;
    }

    /// <summary>Frames in the device's buffer that we ask for: 512 at 48 kHz is 10.7 ms. Shorter buffers (128 was
    /// tried) run dry on a busy machine many times a session; this length keeps the time from a touch to its sound
    /// well under 30 ms (a step may wait up to 17 ms for its turn, its sound then at most one buffer).</summary>
    public const int DeviceFrames = 512;

    /// <summary>The device buffer to ask for: <see cref="DeviceFrames"/>, or GLOOP_AUDIO_FRAMES (64 to 4096) for a
    /// machine whose sound crackles with short buffers, or for measuring.</summary>
    public static int RequestedFrames() =>
        int.TryParse(Environment.GetEnvironmentVariable("GLOOP_AUDIO_FRAMES"), out int f) && f is >= 64 and <= 4096 ? f : DeviceFrames;

    /// <summary>The mixer of the open output device (one device per process).</summary>
    static SoundMixer? s_mixer;
    static float[] s_feed = new float[4096 * 2];
    static Action<float[], int>? s_tap;

    /// <summary>Called on the sound thread with every block of the mix (interleaved stereo, frames) as it goes to the
    /// device: clip recording keeps a copy. It must be quick and must not allocate.</summary>
    public static Action<float[], int>? MixTap { get => s_tap; set => s_tap = value; }

    /// <summary>The mixer every channel plays through (null without sound).</summary>
    public SoundMixer? Mixer { get; private set; }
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

    /// <summary>SDL's audio thread wants more of the mix: the mixer makes exactly what it asks for.</summary>
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void Feed(IntPtr userdata, SDL_AudioStream* stream, int additional, int total)
    {
        try
        {
            var mixer = s_mixer;
            if (mixer == null || additional <= 0) return;
            int frames = additional / (2 * sizeof(float));
            if (frames <= 0) return;
            if (s_feed.Length < frames * 2) s_feed = new float[frames * 2];
            var buf = s_feed;
            mixer.Mix(buf, frames);
            s_tap?.Invoke(buf, frames);
            fixed (float* p = buf) SDL_PutAudioStreamData(stream, (IntPtr)p, frames * 2 * sizeof(float));
        }
        catch (Exception) { } // an exception must not cross into SDL's thread
    }

    /// <summary>The mix on its way to the device, on SDL's audio thread: its rhythm and the touch-to-sound times.</summary>
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void WatchMix(IntPtr userdata, SDL_AudioSpec* format, float* buffer, int bytes)
    {
        try
        {
            if (buffer == null || bytes <= 0) return;
            long now = MonotonicNs();
            int channels = format != null && format->channels > 0 ? format->channels : 2;
            var mix = new ReadOnlySpan<float>(buffer, bytes / sizeof(float));
            s_mixes?.Mixed(now);
            s_touchToSound?.Mixed(mix, channels, format != null && format->freq > 0 ? format->freq : 48000, now);
        }
        catch (Exception) { } // an exception must not cross into SDL's thread
    }

    float Volume(AudioSource s) => _mute || s.mute ? 0f : s.volume;

    public void Play(AudioSource source)
    {
        var clip = source.clip;
        if (Mixer == null || clip == null) return;
        Mixer.Play(source, clip, Volume(source), source.panStereo, source.pitch, source.loop, source.spread);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (Mixer == null) return;
        Mixer.PlayOneShot(source, clip, Volume(source), source.panStereo, source.pitch, volumeScale);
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
    }

    public void Stop(AudioSource source) => Mixer?.Stop(source);
    public void Pause(AudioSource source) => Mixer?.Pause(source, true);
    public void UnPause(AudioSource source) => Mixer?.Pause(source, false);
    public bool IsPlaying(AudioSource source) => Mixer != null && Mixer.IsPlaying(source);
    public void Update(AudioSource source) => Mixer?.Set(source, Volume(source), source.panStereo, source.pitch, source.loop, source.spread);
    public void Release(AudioSource source) => Mixer?.Release(source);

    public void SetGlobal(float volume, bool paused)
    {
        if (!_ok) return;
        _global = Math.Clamp(volume, 0f, 1f);
        Mixer?.SetGlobal(_global);
        if (paused != _globalPause)
        {
            _globalPause = paused;
            if (paused) SDL_PauseAudioDevice(_dev); else SDL_ResumeAudioDevice(_dev);
        }
    }

    public void Dispose()
    {
        if (_dev != 0) { SDL_CloseAudioDevice(_dev); _dev = 0; }
        if (_stream != null) { SDL_DestroyAudioStream(_stream); _stream = null; }
        s_mixer = null;
    }
}
