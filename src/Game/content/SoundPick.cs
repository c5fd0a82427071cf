namespace Gloop.Game.Content;

/// <summary>Plays one of a few sound channels, picked at random, at a slightly random pitch, so that a sound heard
/// many times in a row (a pop, a tap) never sounds mechanical.</summary>
public static class SoundPick
{
    public static void PlayOne(AudioSource?[] channels, float minPitch, float maxPitch)
    {
        if (channels.Length == 0) return;
        var s = channels[Rng.Range(0, channels.Length)];
        if (s == null) return;
        s.pitch = Rng.Range(minPitch, maxPitch);
        s.Play();
    }
}
