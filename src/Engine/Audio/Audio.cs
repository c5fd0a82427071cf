/*
 * Holds the current sound backend; assigning null installs a fresh recording one, so callers need
 * no null check.
 */
namespace Gloop.Engine;

public static class Audio
{
    static IAudioBackend _backend = new RecordingAudioBackend();
    public static IAudioBackend Backend { get => _backend; set => _backend = value ?? new RecordingAudioBackend(); }
}
