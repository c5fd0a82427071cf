/*
 * Simulates playback by bookkeeping alone: each start adds a line to History and stores an end
 * time for the source, which IsPlaying compares with the clock. Nothing runs when a clip ends; its
 * entry simply stops counting as playing and stays until it is replaced or removed. Global volume
 * and pause are recorded but do not affect IsPlaying.
 */
namespace Gloop.Engine;

/// <summary>Sound without a device: records what each channel was asked to play; a clip "plays" for its length in real time
/// (or forever when looping) as measured by the loop's clock.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public sealed record Played(string Source, string Clip, float Volume, float Pitch, bool OneShot, double At);
    public readonly List<Played> History = new();
    readonly Dictionary<AudioSource, (double until, bool paused)> _playing = new();
    public float GlobalVolume { get; private set; } = 1f;
    public bool GlobalPause { get; private set; }

    double Now => Time.realtimeSinceStartupAsDouble;

    public void Play(AudioSource s)
    {
        // The clip must not be null here; AudioSource.Play checks that before calling.
        History.Add(new(s.gameObject.name, s.clip!.name, s.volume, s.pitch, false, Now));
        // Pitch stretches the duration: a 2 s clip at pitch 0.5 ends 4 s from now. The small
        // minimum gives even an empty clip an end after its start. A new start also clears a
        // pause.
        _playing[s] = (s.loop ? double.PositiveInfinity : Now + Math.Max(s.clip.length / s.pitch, 1e-6), false);
    }

    public void PlayOneShot(AudioSource s, AudioClip c, float scale)
    {
        History.Add(new(s.gameObject.name, c.name, s.volume * scale, s.pitch, true, Now));
        double until = Now + c.length / s.pitch;
        // Only a later end replaces the entry: with 3 s left, a 1 s shot changes nothing and a 5 s
        // shot moves the end. A looping entry ends at infinity, so it always stays.
        if (!_playing.TryGetValue(s, out var p) || p.until < until) _playing[s] = (until, false);
    }

    public void Stop(AudioSource s) => _playing.Remove(s);
    public void Pause(AudioSource s) { if (_playing.TryGetValue(s, out var p)) _playing[s] = (p.until, true); }
    public void UnPause(AudioSource s) { if (_playing.TryGetValue(s, out var p)) _playing[s] = (p.until, false); }
    public bool IsPlaying(AudioSource s) => _playing.TryGetValue(s, out var p) && !p.paused && p.until > Now;
    public void Update(AudioSource s)
    {
        // Switching loop on while an entry exists removes its end and keeps its pause flag; a
        // source without an entry is not started.
        if (_playing.TryGetValue(s, out var p) && s.loop && !double.IsPositiveInfinity(p.until)) _playing[s] = (double.PositiveInfinity, p.paused);
    }
    public void Release(AudioSource s) => _playing.Remove(s);
    public void SetGlobal(float volume, bool paused) { GlobalVolume = volume; GlobalPause = paused; }
}
