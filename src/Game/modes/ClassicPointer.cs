using System.Numerics;

namespace Gloop.Game.Modes;

/// <summary>The primary pointer of the classic scenes: the first finger on the screen, which is the left mouse
/// button for a mouse user. A press that started over a button or panel is not a pointer on the slime.</summary>
public static class ClassicPointer
{
    /// <summary>The primary finger of this frame (also the frame it went up), or null.</summary>
    public static Finger? Primary
    {
        get
        {
            Finger? best = null;
            var fs = Input.fingers;
            for (int i = 0; i < fs.Count; i++)
            {
                var f = fs[i];
                if (f.IsSynthetic || f.StartedOverGui) continue;
                if (best == null || f.Index < best.Index) best = f;
            }
            return best;
        }
    }

    public static bool Held => Primary is { Set: true };
    public static bool Down => Primary is { Down: true };
    public static bool Up => Primary is { Up: true };
    public static Vector2 Position => Primary?.ScreenPosition ?? new Vector2(Input.mousePosition.X, Input.mousePosition.Y);

    /// <summary>Horizontal movement of the pointer this frame: the "Mouse X" axis, or a finger's movement in the same
    /// units (hundredths of the screen width × 20) on a touch screen.</summary>
    public static float DeltaX
    {
        get
        {
            float ax = Input.GetAxis("Mouse X");
            if (ax != 0) return ax;
            var f = Primary;
            return f == null || !f.Set ? 0f : f.ScreenDelta.X * 20f / Math.Max(1, Screen.width);
        }
    }
}
