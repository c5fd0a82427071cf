namespace Gloop.Engine;

public static class Audio
{
    public static IAudioBackend Backend { get => S._backend; set => S._backend = value ?? new RecordingAudioBackend(); }

    static WorldPart S => EngineWorld.Current.Part<WorldPart>();

    /// <summary>This part of the state of one <see cref="EngineWorld"/>.</summary>
    internal sealed class WorldPart : EngineWorld.IKept
    {
        internal IAudioBackend _backend = new RecordingAudioBackend();
    }
}
