/*
 * Pairs sample data with the channel count and rate that turn its size into seconds; the array is
 * kept by reference, not copied.
 */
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
        // Channels and frequency are divisors below, so zero has to be refused here.
        if (channels < 1) throw new ArgumentException("A clip needs at least one channel");
        if (frequency < 1) throw new ArgumentException("A clip needs a positive sample rate");
        this.name = name; this.samples = samples; this.channels = channels; this.frequency = frequency;
    }

    /// <summary>
    /// Integer division drops an incomplete last frame: 7 samples in 2 channels give 3.
    /// </summary>
    public int samplesPerChannel => samples.Length / channels;
    public float length => (float)samplesPerChannel / frequency;
}
