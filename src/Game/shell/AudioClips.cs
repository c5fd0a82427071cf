namespace Gloop.Game.Shell;

/// <summary>One entry of the sound-effect player's list: clips of one kind, one picked at random per play.</summary>
public sealed class AudioClips
{
    public AudioClip?[] audioClip = Array.Empty<AudioClip?>();
    public SoundType soundType;
}
