namespace Gloop.Engine;

/// <summary>The listener's global volume and pause.</summary>
public static class AudioListener
{
    public static float volume { get => S._volume; set { S._volume = Math.Clamp(value, 0f, 1f); Audio.Backend.SetGlobal(S._volume, S._pause); } }
    public static bool pause { get => S._pause; set { S._pause = value; Audio.Backend.SetGlobal(S._volume, S._pause); } }

    static WorldPart S => EngineWorld.Current.Part<WorldPart>();

    /// <summary>This part of the state of one <see cref="EngineWorld"/>.</summary>
    internal sealed class WorldPart
    {
        internal float _volume = 1f;
        internal bool _pause;
    }
}
