namespace Gloop.Engine;

/// <summary>The app's clip recorder (<see cref="NullClipRecorder"/> until the platform sets one).</summary>
public static class Clips
{
    public static IClipRecorder Recorder { get => S._recorder; set => S._recorder = value ?? NullClipRecorder.Instance; }

    /// <summary>Starts a recording, or stops the one running; false when nothing could start.</summary>
    public static bool Toggle()
    {
        var r = S._recorder;
        if (r.State == ClipState.Recording) { r.Stop(); return true; }
        return r.Start();
    }

    static WorldPart S => EngineWorld.Current.Part<WorldPart>();

    /// <summary>This part of the state of one <see cref="EngineWorld"/>.</summary>
    internal sealed class WorldPart : EngineWorld.IInherited
    {
        internal IClipRecorder _recorder = NullClipRecorder.Instance;
        public object Copy() => MemberwiseClone();
    }
}
