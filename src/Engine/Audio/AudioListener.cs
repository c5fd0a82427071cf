/*
 * Keeps the global volume and pause, and sends both to the current backend whenever either is set,
 * even to the same value.
 */
namespace Gloop.Engine;

/// <summary>The listener's global volume and pause.</summary>
public static class AudioListener
{
    static float _volume = 1f;
    static bool _pause;
    public static float volume { get => _volume; set { _volume = Math.Clamp(value, 0f, 1f); Audio.Backend.SetGlobal(_volume, _pause); } }
    public static bool pause { get => _pause; set { _pause = value; Audio.Backend.SetGlobal(_volume, _pause); } }
    internal static void Reset() { _volume = 1f; _pause = false; }
}
