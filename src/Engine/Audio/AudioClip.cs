namespace Gloop.Engine;

/// <summary>A sound: interleaved float samples (−1..1) at a sample rate, or a generator that makes the sound while
/// it plays (<see cref="generator"/>; its <see cref="samples"/> are empty and it plays until stopped).</summary>
public sealed class AudioClip
{
    public string name;
    public readonly float[] samples;
    public readonly int channels;
    public readonly int frequency;
    /// <summary>Makes the sound as it plays; null for a clip of stored samples.</summary>
    public readonly IAudioGenerator? generator;

    public AudioClip(string name, float[] samples, int channels = 1, int frequency = 48000)
    {
        // Channels and frequency are divisors below, so zero has to be refused here.
        if (channels < 1) throw new ArgumentException("A clip needs at least one channel");
        if (frequency < 1) throw new ArgumentException("A clip needs a positive sample rate");
        this.name = name; this.samples = samples; this.channels = channels; this.frequency = frequency;
    }

    /// <summary>A clip made while it plays by <paramref name="generator"/>.</summary>
    public AudioClip(string name, IAudioGenerator generator, int frequency = 48000)
        : this(name, Array.Empty<float>(), Math.Clamp(generator.Channels, 1, 2), frequency)
    {
        this.generator = generator;
    }

    public int samplesPerChannel => samples.Length / channels;
    /// <summary>Seconds; a generated clip has no end (infinity).</summary>
    public float length => generator != null ? float.PositiveInfinity : (float)samplesPerChannel / frequency;
}
