namespace Gloop.Game.Content;

/// <summary>A few sound channels of a scene that play short sounds on top of each other, each on the channel that has
/// been quiet longest. The last one enabled is the instance <see cref="GameSounds.Play"/> uses.</summary>
public sealed class SoundBoard : Behaviour
{
    public static SoundBoard? instance { get => Singleton<SoundBoard>.Value; set => Singleton<SoundBoard>.Value = value; }
    public AudioSource[] channels = Array.Empty<AudioSource>();
    [NonSerialized] int _next;

    protected override void OnEnable() => Singleton<SoundBoard>.LastWins(this);
    protected override void OnDisable() => Singleton<SoundBoard>.Release(this);

    /// <summary>Makes <paramref name="count"/> channels on this object.</summary>
    public void MakeChannels(int count)
    {
        channels = new AudioSource[count];
        for (int i = 0; i < count; i++) channels[i] = gameObject.AddComponent<AudioSource>();
    }

    public void Play(AudioClip clip, float volume = 1f)
    {
        if (channels.Length == 0) return;
        var src = channels[_next];
        _next = (_next + 1) % channels.Length;
        src.PlayOneShot(clip, volume);
    }
}
