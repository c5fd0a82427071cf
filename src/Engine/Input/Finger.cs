using System.Numerics;

namespace Gloop.Engine;

/// <summary>One finger on the screen (or the mouse acting as one). Screen pixels, origin bottom left.</summary>
public sealed class Finger
{
    /// <summary>Stable while the finger is down; the lowest free number when it touches.</summary>
    public int Index;
    /// <summary>Touching now.</summary>
    public bool Set;
    /// <summary>Touching in the previous frame.</summary>
    public bool LastSet;
    public Vector2 ScreenPosition;
    public Vector2 LastScreenPosition;
    public Vector2 StartScreenPosition;
    public bool StartedOverGui;
    /// <summary>Seconds since it went down.</summary>
    public float Age;
    /// <summary>Made by the game rather than the platform (for example a demo hand).</summary>
    public bool IsSynthetic;
    internal long sourceId;
    internal bool releasePending;
    /// <summary>Made by the mouse buttons (the pointer finger or its mirror image).</summary>
    public bool IsMouse => sourceId == Input.MouseFinger || sourceId == Input.MirrorFinger;
    /// <summary>Made by the gamepad's right stick or triggers (it squishes, it does not press the UI).</summary>
    public bool IsGamepad => sourceId == Input.GamepadFinger;

    /// <summary>Went down this frame.</summary>
    public bool Down => Set && !LastSet;
    /// <summary>Went up this frame.</summary>
    public bool Up => !Set && LastSet;
    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;
}
