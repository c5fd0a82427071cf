namespace Gloop.Engine;

/// <summary>A sound: interleaved float samples (−1..1) at a sample rate.</summary>
public sealed class AudioClip
{
    public string name;
    public readonly float[] samples;
    public readonly int channels;
    public readonly int frequency;

    public AudioClip(string name, float[] samples, int channels = 1, int frequency = 48000)
    {
        if (channels < 1) throw new ArgumentException("A clip needs at least one channel");
        if (frequency < 1) throw new ArgumentException("A clip needs a positive sample rate");
        this.name = name; this.samples = samples; this.channels = channels; this.frequency = frequency;
    }

    public int samplesPerChannel => samples.Length / channels;
    public float length => (float)samplesPerChannel / frequency;
}

/// <summary>What a sound backend does with the engine's channels.</summary>
public interface IAudioBackend
{
    /// <summary>Starts the channel's clip from the beginning (looping when the channel loops).</summary>
    void Play(AudioSource source);
    /// <summary>Plays a clip once on the channel over whatever it plays, at a volume scale.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);
    void Stop(AudioSource source);
    void Pause(AudioSource source);
    void UnPause(AudioSource source);
    bool IsPlaying(AudioSource source);
    /// <summary>Volume, pitch, loop or mute changed.</summary>
    void Update(AudioSource source);
    /// <summary>The channel is gone.</summary>
    void Release(AudioSource source);
    /// <summary>Global volume (0..1) and pause.</summary>
    void SetGlobal(float volume, bool paused);
}

/// <summary>The listener's global volume and pause.</summary>
public static class AudioListener
{
    static float _volume = 1f;
    static bool _pause;
    public static float volume { get => _volume; set { _volume = Math.Clamp(value, 0f, 1f); Audio.Backend.SetGlobal(_volume, _pause); } }
    public static bool pause { get => _pause; set { _pause = value; Audio.Backend.SetGlobal(_volume, _pause); } }
    internal static void Reset() { _volume = 1f; _pause = false; }
}

public static class Audio
{
    static IAudioBackend _backend = new RecordingAudioBackend();
    public static IAudioBackend Backend { get => _backend; set => _backend = value ?? new RecordingAudioBackend(); }
}

/// <summary>One sound channel: a clip with volume, pitch and loop.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    float _volume = 1f, _pitch = 1f;
    bool _loop, _mute;
    public bool playOnAwake;

    public float volume { get => _volume; set { float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; if (v != _volume) { _volume = v; Audio.Backend.Update(this); } } }
    public float pitch { get => _pitch; set { float p = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 3f) : 1f; if (p != _pitch) { _pitch = p; Audio.Backend.Update(this); } } }
    public bool loop { get => _loop; set { if (value != _loop) { _loop = value; Audio.Backend.Update(this); } } }
    public bool mute { get => _mute; set { if (value != _mute) { _mute = value; Audio.Backend.Update(this); } } }

    public bool isPlaying => clip != null && Audio.Backend.IsPlaying(this);

    public void Play() { if (clip != null && isActiveAndEnabled) Audio.Backend.Play(this); }
    public void PlayOneShot(AudioClip? c, float volumeScale = 1f) { if (c != null && isActiveAndEnabled) Audio.Backend.PlayOneShot(this, c, volumeScale); }
    public void Stop() => Audio.Backend.Stop(this);
    public void Pause() => Audio.Backend.Pause(this);
    public void UnPause() => Audio.Backend.UnPause(this);

    protected internal override void OnEnable() { if (playOnAwake && clip != null) Play(); }
    protected internal override void OnDisable() => Audio.Backend.Stop(this);
    protected internal override void OnDestroy() => Audio.Backend.Release(this);
}

/// <summary>Sound without a device: records what each channel was asked to play; a clip "plays" for its length in real time
/// (or forever when looping) as measured by the loop's clock.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public sealed record Played(string Source, string Clip, float Volume, float Pitch, bool OneShot, double At);
    public readonly List<Played> History = new();
    readonly Dictionary<AudioSource, (double until, bool paused)> _playing = new();
    public float GlobalVolume { get; private set; } = 1f;
    public bool GlobalPause { get; private set; }

    double Now => Time.realtimeSinceStartupAsDouble;

    public void Play(AudioSource s)
    {
        History.Add(new(s.gameObject.name, s.clip!.name, s.volume, s.pitch, false, Now));
        _playing[s] = (s.loop ? double.PositiveInfinity : Now + Math.Max(s.clip.length / s.pitch, 1e-6), false);
    }

    public void PlayOneShot(AudioSource s, AudioClip c, float scale)
    {
        History.Add(new(s.gameObject.name, c.name, s.volume * scale, s.pitch, true, Now));
        double until = Now + c.length / s.pitch;
        if (!_playing.TryGetValue(s, out var p) || p.until < until) _playing[s] = (until, false);
    }

    public void Stop(AudioSource s) => _playing.Remove(s);
    public void Pause(AudioSource s) { if (_playing.TryGetValue(s, out var p)) _playing[s] = (p.until, true); }
    public void UnPause(AudioSource s) { if (_playing.TryGetValue(s, out var p)) _playing[s] = (p.until, false); }
    public bool IsPlaying(AudioSource s) => _playing.TryGetValue(s, out var p) && !p.paused && p.until > Now;
    public void Update(AudioSource s)
    {
        if (_playing.TryGetValue(s, out var p) && s.loop && !double.IsPositiveInfinity(p.until)) _playing[s] = (double.PositiveInfinity, p.paused);
    }
    public void Release(AudioSource s) => _playing.Remove(s);
    public void SetGlobal(float volume, bool paused) { GlobalVolume = volume; GlobalPause = paused; }
}
