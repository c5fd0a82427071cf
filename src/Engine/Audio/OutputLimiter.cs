namespace Gloop.Engine;

/// <summary>A gentle peak limiter for the mixed output: when the mix rises above <see cref="Threshold"/> the gain
/// drops at once just enough to hold the peak there, then recovers smoothly over <see cref="ReleaseSeconds"/>, so loud
/// moments get quieter without distortion or clicks. A soft knee above 0.9 keeps every sample below
/// <see cref="Ceiling"/> whatever comes in, and samples that are not numbers become silence. Allocates nothing.</summary>
public sealed class OutputLimiter
{
    /// <summary>Peaks are held at this level (about −2 dB of full scale).</summary>
    public float Threshold { get; }
    /// <summary>No sample leaves louder than this (below full scale).</summary>
    public const float Ceiling = 0.97f;
    const float Knee = 0.9f;
    public float ReleaseSeconds { get; }

    readonly float _release;
    float _envelope;

    public OutputLimiter(int sampleRate, float threshold = 0.8f, float releaseSeconds = 0.15f)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Threshold = Math.Clamp(threshold, 0.05f, Knee);
        ReleaseSeconds = Math.Max(releaseSeconds, 0.001f);
        _release = MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    /// <summary>The gain the limiter applies now (1 when the mix is quiet).</summary>
    public float CurrentGain => _envelope > Threshold ? Threshold / _envelope : 1f;

    /// <summary>Limits interleaved samples of <paramref name="channels"/> channels in place; every channel of a
    /// frame gets the same gain, so the stereo picture stays.</summary>
    public void Process(Span<float> samples, int channels)
    {
        if (channels < 1) channels = 1;
        float env = _envelope, rel = _release, t = Threshold;
        for (int i = 0; i + channels <= samples.Length; i += channels)
        {
            float peak = 0;
            for (int c = 0; c < channels; c++)
            {
                float x = samples[i + c];
                if (!float.IsFinite(x)) { samples[i + c] = x = 0; }
                float a = MathF.Abs(x);
                if (a > peak) peak = a;
            }
            env = MathF.Max(peak, env * rel);
            float g = env > t ? t / env : 1f;
            for (int c = 0; c < channels; c++) samples[i + c] = SoftClip(samples[i + c] * g);
        }
        _envelope = env;
    }

    /// <summary>Leaves samples up to the knee alone and bends louder ones smoothly towards the ceiling.</summary>
    static float SoftClip(float y) => SoftKnee.Bend(y, Knee, Ceiling);
}
