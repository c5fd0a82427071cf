namespace Gloop.Engine;

/// <summary>The app's own mixer: every sound channel's voices summed into one stereo output, sample by sample.
/// No gain ever jumps: volume, pan and global volume move towards their new value by at most
/// <see cref="MaxGainStep"/> a sample (a full-scale change takes <see cref="RampSeconds"/>), a stopped or restarted
/// voice fades out the same way, and a paused one fades out and holds its place. A voice starts at the first sample
/// of the next mixed block, rising from silence within <see cref="StartSeconds"/> (a clip keeps its own attack). Clips of stored samples play at any pitch
/// (linear interpolation), looping or once; generated clips (<see cref="AudioClip.generator"/>) are asked for their
/// samples as they play. Panning keeps the power constant and leaves a centred sound at unity in both speakers
/// (<see cref="PanGains"/>). The sum passes <see cref="OutputLimiter"/>. The main thread changes channels while the
/// sound thread mixes; both hold one lock briefly. Allocates nothing while mixing.</summary>
public sealed class SoundMixer
{
    /// <summary>A gain change from 0 to 1 (or back) takes this long; smaller changes take proportionally less.</summary>
    public const float RampSeconds = 0.010f;
    /// <summary>A new voice rises from silence to its level over this long: short enough to keep a clip's own
    /// attack, long enough that a clip starting off zero does not click.</summary>
    public const float StartSeconds = 0.0005f;
    /// <summary>Voices one channel plays over its own clip (one-shots); the oldest makes room for a new one.</summary>
    public const int MaxShotsPerChannel = 12;
    const int Block = 256;

    sealed class Voice
    {
        public object Owner = null!;
        public AudioClip Clip = null!;
        public bool Shot, Loop, Stopping, Done, Rising = true;
        public double Pos, Step;
        public float Scale = 1f, Spread;
        public float Left, Right, TargetLeft, TargetRight;
        public float[]? Scratch;
    }

    sealed class ChannelState
    {
        public float Volume = 1f, Pan, Pitch = 1f, Spread;
        public bool Loop, Paused;
    }

    readonly object _gate = new();
    readonly List<Voice> _voices = new();
    readonly Dictionary<object, ChannelState> _channels = new(ReferenceEqualityComparer.Instance);
    readonly float[] _sum = new float[Block * 2];
    float _global = 1f, _globalTarget = 1f;

    public int Rate { get; }
    /// <summary>The largest change of any gain from one sample to the next.</summary>
    public float MaxGainStep { get; }
    /// <summary>The change of a new voice's gain from one sample to the next while it rises (<see cref="StartSeconds"/>).</summary>
    public float StartStep { get; }
    public OutputLimiter Limiter { get; }

    public SoundMixer(int rate = 48000)
    {
        if (rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate));
        Rate = rate;
        MaxGainStep = 1f / (RampSeconds * rate);
        StartStep = 1f / MathF.Max(1f, StartSeconds * rate);
        Limiter = new OutputLimiter(rate);
    }

    /// <summary>Left and right gains of a pan position (−1 left … 1 right): constant power, unity for both at the
    /// centre, so a centred mono sound plays as loud as it always did and a sound at the side gains 3 dB on its side.</summary>
    public static (float left, float right) PanGains(float pan)
    {
        float p = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
        float a = (p + 1f) * MathF.PI / 4f;
        return (MathF.Sqrt(2f) * MathF.Cos(a), MathF.Sqrt(2f) * MathF.Sin(a));
    }

    ChannelState State(object ch)
    {
        if (!_channels.TryGetValue(ch, out var s)) _channels[ch] = s = new ChannelState();
        return s;
    }

    static double StepOf(AudioClip clip, float pitch, int rate) => clip.generator != null ? 1 : Math.Clamp(pitch, 0.01f, 4f) * clip.frequency / rate;

    void Aim(Voice v, ChannelState s)
    {
        if (v.Stopping || s.Paused) { v.TargetLeft = v.TargetRight = 0; return; }
        var (l, r) = PanGains(s.Pan);
        float vol = v.Clip.generator is { } gen ? gen.GainOf(s.Volume) : s.Volume;
        float g = float.IsFinite(vol) ? Math.Clamp(vol * v.Scale, 0f, 4f) : 0f;
        v.TargetLeft = g * l; v.TargetRight = g * r;
    }

    Voice Start(object ch, ChannelState s, AudioClip clip, bool shot, float scale)
    {
        var v = new Voice { Owner = ch, Clip = clip, Shot = shot, Loop = !shot && s.Loop, Scale = scale, Step = StepOf(clip, s.Pitch, Rate), Spread = shot ? 0 : s.Spread };
        if (clip.generator != null)
        {
            v.Scratch = new float[Block * Math.Clamp(clip.generator.Channels, 1, 2)];
            clip.generator.Restart();
        }
        Aim(v, s);
        _voices.Add(v);
        return v;
    }

    /// <summary>Channel <paramref name="ch"/> plays <paramref name="clip"/> from its start (what it played fades out).</summary>
    public void Play(object ch, AudioClip clip, float volume, float pan, float pitch, bool loop, float spread = 0)
    {
        lock (_gate)
        {
            var s = State(ch);
            s.Volume = volume; s.Pan = pan; s.Pitch = pitch; s.Loop = loop; s.Spread = spread; s.Paused = false;
            foreach (var v in _voices)
                if (ReferenceEquals(v.Owner, ch)) { if (!v.Shot) v.Stopping = true; Aim(v, s); }
            Start(ch, s, clip, false, 1f);
        }
    }

    /// <summary>Channel <paramref name="ch"/> plays <paramref name="clip"/> once over what it plays.</summary>
    public void PlayOneShot(object ch, AudioClip clip, float volume, float pan, float pitch, float scale)
    {
        lock (_gate)
        {
            var s = State(ch);
            s.Volume = volume; s.Pan = pan; s.Pitch = pitch;
            int shots = 0;
            Voice? oldest = null;
            foreach (var v in _voices)
                if (ReferenceEquals(v.Owner, ch) && v.Shot && !v.Stopping) { shots++; oldest ??= v; }
            if (shots >= MaxShotsPerChannel && oldest != null) { oldest.Stopping = true; Aim(oldest, s); }
            Start(ch, s, clip, true, scale);
        }
    }

    /// <summary>The channel's volume, pan, pitch or loop changed: its voices move there smoothly.</summary>
    public void Set(object ch, float volume, float pan, float pitch, bool loop, float spread = 0)
    {
        lock (_gate)
        {
            var s = State(ch);
            s.Volume = volume; s.Pan = pan; s.Pitch = pitch; s.Loop = loop; s.Spread = spread;
            foreach (var v in _voices)
                if (ReferenceEquals(v.Owner, ch))
                {
                    if (!v.Shot) { v.Loop = loop; v.Spread = spread; }
                    v.Step = StepOf(v.Clip, pitch, Rate);
                    Aim(v, s);
                }
        }
    }

    /// <summary>Everything the channel plays fades out and ends.</summary>
    public void Stop(object ch)
    {
        lock (_gate)
        {
            if (!_channels.TryGetValue(ch, out var s)) return;
            foreach (var v in _voices)
                if (ReferenceEquals(v.Owner, ch)) { v.Stopping = true; Aim(v, s); }
        }
    }

    /// <summary>The channel fades out and holds its place (<paramref name="paused"/>), or fades back in.</summary>
    public void Pause(object ch, bool paused)
    {
        lock (_gate)
        {
            if (!_channels.TryGetValue(ch, out var s) || s.Paused == paused) return;
            s.Paused = paused;
            foreach (var v in _voices) if (ReferenceEquals(v.Owner, ch)) Aim(v, s);
        }
    }

    /// <summary>The channel plays something that has not ended and is not paused.</summary>
    public bool IsPlaying(object ch)
    {
        lock (_gate)
        {
            if (!_channels.TryGetValue(ch, out var s) || s.Paused) return false;
            foreach (var v in _voices) if (ReferenceEquals(v.Owner, ch) && !v.Stopping && !v.Done) return true;
            return false;
        }
    }

    /// <summary>The channel is gone: its voices fade out and its settings are forgotten.</summary>
    public void Release(object ch)
    {
        lock (_gate)
        {
            foreach (var v in _voices) if (ReferenceEquals(v.Owner, ch)) { v.Stopping = true; v.TargetLeft = v.TargetRight = 0; }
            _channels.Remove(ch);
        }
    }

    /// <summary>The volume of everything (0..1), reached smoothly.</summary>
    public void SetGlobal(float volume)
    {
        lock (_gate) _globalTarget = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
    }

    /// <summary>Voices alive now (playing or fading out).</summary>
    public int VoiceCount { get { lock (_gate) return _voices.Count; } }

    /// <summary>Mixes the next <paramref name="frames"/> stereo frames into <paramref name="output"/> (interleaved
    /// left, right; replaced, not added to).</summary>
    public void Mix(Span<float> output, int frames)
    {
        frames = Math.Min(frames, output.Length / 2);
        lock (_gate)
        {
            for (int done = 0; done < frames; done += Block)
            {
                int n = Math.Min(Block, frames - done);
                MixBlock(n);
                _sum.AsSpan(0, n * 2).CopyTo(output.Slice(done * 2, n * 2));
            }
            _voices.RemoveAll(v => v.Done);
        }
        Limiter.Process(output[..(frames * 2)], 2);
    }

    void MixBlock(int n)
    {
        var sum = _sum;
        Array.Clear(sum, 0, n * 2);
        float step = MaxGainStep;
        foreach (var v in _voices)
        {
            if (v.Done) continue;
            // A new voice rises quickly to its level, then every change is ramped.
            float st = v.Rising ? MathF.Max(StartStep, step) : step;
            if (v.Clip.generator is { } gen) MixGenerated(v, gen, n, st);
            else MixStored(v, n, st);
            if (v.Rising && v.Left == v.TargetLeft && v.Right == v.TargetRight) v.Rising = false;
            // A voice that faded out for good ends.
            if (v.Stopping && v.Left == 0 && v.Right == 0) v.Done = true;
        }
        // The global volume last, ramped like every other gain.
        float g = _global, gt = _globalTarget;
        for (int i = 0; i < n; i++)
        {
            g = Toward(g, gt, step);
            sum[2 * i] *= g; sum[2 * i + 1] *= g;
        }
        _global = g;
    }

    static float Toward(float x, float target, float step) =>
        x < target ? MathF.Min(target, x + step) : x > target ? MathF.Max(target, x - step) : x;

    void MixStored(Voice v, int n, float step)
    {
        var data = v.Clip.samples;
        int ch = v.Clip.channels, frames = data.Length / ch;
        if (frames == 0) { v.Done = true; return; }
        bool silent = v.Left == 0 && v.Right == 0 && v.TargetLeft == 0 && v.TargetRight == 0;
        if (silent && !v.Stopping && IsPausedTarget(v)) return; // paused: hold the place
        var sum = _sum;
        double pos = v.Pos, adv = v.Step;
        float l = v.Left, r = v.Right, tl = v.TargetLeft, tr = v.TargetRight;
        float spread = v.Loop ? v.Spread : 0;
        int half = frames / 2;
        for (int i = 0; i < n; i++)
        {
            if (pos >= frames)
            {
                if (v.Loop) pos -= frames * Math.Floor(pos / frames);
                else { v.Done = true; break; }
            }
            int i0 = (int)pos;
            float f = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= frames) i1 = v.Loop ? 0 : i0;
            float a, b;
            if (ch == 1)
            {
                float x = data[i0] + (data[i1] - data[i0]) * f;
                a = b = x;
                if (spread > 0)
                {
                    // Wide: the right side hears the loop half its length further on.
                    int j0 = i0 + half; if (j0 >= frames) j0 -= frames;
                    int j1 = j0 + 1; if (j1 >= frames) j1 = 0;
                    b = x + (data[j0] + (data[j1] - data[j0]) * f - x) * spread;
                }
            }
            else
            {
                a = data[i0 * ch] + (data[i1 * ch] - data[i0 * ch]) * f;
                b = data[i0 * ch + 1] + (data[i1 * ch + 1] - data[i0 * ch + 1]) * f;
            }
            l = Toward(l, tl, step); r = Toward(r, tr, step);
            sum[2 * i] += a * l; sum[2 * i + 1] += b * r;
            pos += adv;
            // A clip played once ends with its last sample, not one later.
            if (!v.Loop && pos >= frames) { v.Done = true; break; }
        }
        v.Pos = pos; v.Left = l; v.Right = r;
    }

    bool IsPausedTarget(Voice v) => _channels.TryGetValue(v.Owner, out var s) && s.Paused;

    void MixGenerated(Voice v, IAudioGenerator gen, int n, float step)
    {
        // A generated sound at zero gain makes nothing (it has no place to keep).
        if (v.Left == 0 && v.Right == 0 && v.TargetLeft == 0 && v.TargetRight == 0) { v.Rising = false; return; }
        int ch = Math.Clamp(gen.Channels, 1, 2);
        var buf = v.Scratch!;
        var span = buf.AsSpan(0, n * ch);
        span.Clear();
        gen.Render(span, n, Rate);
        var sum = _sum;
        float l = v.Left, r = v.Right, tl = v.TargetLeft, tr = v.TargetRight;
        for (int i = 0; i < n; i++)
        {
            float a = buf[i * ch], b = ch == 1 ? a : buf[i * ch + 1];
            if (!float.IsFinite(a)) a = 0;
            if (!float.IsFinite(b)) b = 0;
            l = Toward(l, tl, step); r = Toward(r, tr, step);
            sum[2 * i] += a * l; sum[2 * i + 1] += b * r;
        }
        v.Left = l; v.Right = r;
    }
}
