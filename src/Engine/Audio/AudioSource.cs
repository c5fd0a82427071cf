namespace Gloop.Engine;

/// <summary>One sound channel: a clip with volume, pitch and loop.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    float _volume = 1f, _pitch = 1f, _pan, _spread;
    bool _loop, _mute;
    public bool playOnAwake;

    public float volume { get => _volume; set { float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; if (v != _volume) { _volume = v; Audio.Backend.Update(this); } } }
    public float pitch { get => _pitch; set { float p = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 3f) : 1f; if (p != _pitch) { _pitch = p; Audio.Backend.Update(this); } } }
    /// <summary>Where the channel sits between the speakers: −1 left, 0 centre, 1 right.</summary>
    public float panStereo { get => _pan; set { float p = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f; if (p != _pan) { _pan = p; Audio.Backend.Update(this); } } }
    /// <summary>How wide a looping mono clip plays (0 the same in both speakers; 1 the right speaker plays the
    /// clip half its length further on, so the two sides share the sound but not its moments).</summary>
    public float spread { get => _spread; set { float w = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; if (w != _spread) { _spread = w; Audio.Backend.Update(this); } } }
    public bool loop { get => _loop; set { if (value != _loop) { _loop = value; Audio.Backend.Update(this); } } }
    public bool mute { get => _mute; set { if (value != _mute) { _mute = value; Audio.Backend.Update(this); } } }

    public bool isPlaying => clip != null && Audio.Backend.IsPlaying(this);

    public void Play() { if (clip != null && isActiveAndEnabled) Audio.Backend.Play(this); }
    public void PlayOneShot(AudioClip? c, float volumeScale = 1f) { if (c != null && isActiveAndEnabled) Audio.Backend.PlayOneShot(this, c, volumeScale); }
    public void Stop() => Audio.Backend.Stop(this);
    public void Pause() => Audio.Backend.Pause(this);
    public void UnPause() => Audio.Backend.UnPause(this);

    /// <summary>
    /// Play tests isActiveAndEnabled itself, so that must already be true when this hook runs.
    /// </summary>
    protected internal override void OnEnable() { if (playOnAwake && clip != null) Play(); }
    protected internal override void OnDisable() => Audio.Backend.Stop(this);
    protected internal override void OnDestroy() => Audio.Backend.Release(this);
}
