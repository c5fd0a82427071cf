namespace Gloop.Engine;

/// <summary>A sound made while it plays instead of read from stored samples: the mixer asks it for the next frames
/// on the sound thread. It must not allocate or block, and it runs at the mixer's rate (pitch does not apply).</summary>
public interface IAudioGenerator
{
    /// <summary>Interleaved channels it writes (1 or 2).</summary>
    int Channels { get; }

    /// <summary>Writes the next <paramref name="frames"/> frames at <paramref name="rate"/> frames a second into
    /// <paramref name="data"/> (interleaved, <see cref="Channels"/> per frame), replacing what is there.</summary>
    void Render(Span<float> data, int frames, int rate);

    /// <summary>The sound starts again from its beginning (the channel was started).</summary>
    void Restart();

    /// <summary>The gain a channel volume (0..1) gives this sound: a generator may hear its volume on a curve of
    /// its own (the mixer still ramps the result).</summary>
    float GainOf(float volume) => volume;
}
