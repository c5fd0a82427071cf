namespace Gloop.Engine;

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
