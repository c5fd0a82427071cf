namespace Gloop.Game.Shell;

/// <summary>The sound-effect player: plays one random clip of every entry of a kind as a one-shot; UI buttons
/// call <see cref="PlayClickSound"/>. The first one created is the one everybody reaches.</summary>
public sealed class SlimeSoundManager : Behaviour
{
    public static SlimeSoundManager? soundManager;

    public AudioSource? SoundEffects;
    public AudioSource? LoopMusic;
    public AudioClips[] audioClips = Array.Empty<AudioClips>();
    public AudioClip?[] starClips = Array.Empty<AudioClip?>();

    readonly Random _rng = new();

    protected override void Awake()
    {
        if (soundManager == null || soundManager.IsDestroyed) soundManager = this;
    }

    protected override void OnDestroy() { if (soundManager == this) soundManager = null; }

    public void PlaySound(SoundType soundType)
    {
        if (SoundEffects == null) return;
        foreach (var entry in audioClips)
        {
            if (entry == null || entry.soundType != soundType || entry.audioClip.Length == 0) continue;
            var clip = entry.audioClip[_rng.Next(entry.audioClip.Length)];
            if (clip != null) SoundEffects.PlayOneShot(clip);
        }
    }

    public void StarSoundEffect(int index)
    {
        if (SoundEffects == null || index < 0 || index >= starClips.Length) return;
        SoundEffects.PlayOneShot(starClips[index]);
    }

    public void PlayClickSound() => PlaySound(SoundType.Click);

    /// <summary>The click of whichever sound-effect player is in the scene (none: nothing).</summary>
    public static void Click() => soundManager?.PlayClickSound();
}
