using System.Numerics;
using System.Runtime.InteropServices;
using Gloop.Engine;

namespace Gloop.Game;

// The frame step: fingers, integration and the centre-out spring relaxation, in a fixed order.
public sealed partial class Slimer
{
    /// <summary>Sum of the vertex speeds at the start of the last integration (handed to the credit rule).</summary>
    public float lastTotalVelocity;

    bool _stepErrorLogged;

    protected override void Update()
    {
        try
        {
            FrameStep();
        }
        catch (Exception e)
        {
            if (!_stepErrorLogged) { Log.Error("Slime frame step failed: " + e.Message); _stepErrorLogged = true; }
        }
    }

    /// <summary>One frame of the slime, steps 1 to 16.</summary>
    internal void FrameStep()
    {
        if (vecData.Length == 0 || vecData.Length != xmax * ymax) return;

        // 1. Sound target reset.
        targetSlimeMoveAudioVol = 0;
        // 2. Movement sound keep-alive.
        KeepMovementSoundAlive();
        // 3. Shake detection.
        HandleDeviceShake();

        // 4. Pins of the last frame are released (bubble vertices keep theirs).
        var vd = vecData;
        for (int i = 0; i < vd.Length; i++)
            if (!vd[i].isBubble) vd[i].isCurFixed = false;

        // 5. Finger pass.
        FingerPass();
        // 6. Bubble spawn.
        CreateBubbleEffect();

        // 7. New frame buffer from the current shape.
        SwapBuffers();
        Array.Copy(prevPos, newPos, newPos.Length);

        // 8. Integration.
        lastTotalVelocity = Integrate();
        // 9. Centre-out spring relaxation.
        RelaxSprings();

        // 10. Movement credits.
        CalculateCredits(lastTotalVelocity);
        // 11. Idle hint.
        IdleHint();
        // 12. Texture hue follow.
        TextureHueFollow();
        // 13. Decorations follow the surface.
        UpdateChildSlimes();
        // 14. Normals, refraction and upload.
        RecalcNormals();
        // 15. Movement sound volume.
        UpdateMovementVolume();
        // 16. Stiffness relaxes towards physicsSpeed.
        float f = Mathf.Clamp(GameUtils.LerpTimeFactor(0.8f, -1f, -1f), 0f, 1f);
        currentPhysicsSpeed = physicsSpeed + f * (currentPhysicsSpeed - physicsSpeed);
    }

    /// <summary>Moves every free vertex by its decayed velocity; returns the summed speeds before decay.</summary>
    internal float Integrate()
    {
        float decay = currentPhysicsSpeed > 1.1f * physicsSpeed ? 0.3f : velocityDecay;
        physicsStrength = MathF.Pow(currentPhysicsSpeed, 4f);
        float total = 0;
        var vd = vecData; var np = newPos;
        float keep = 1f - decay;
        for (int i = 0; i < vd.Length; i++)
        {
            var d = vd[i];
            total += d.velocity.Length();
            if (d.isFixed || d.isCurFixed) d.velocity = Vector3.Zero;
            else
            {
                d.velocity *= keep;
                np[i] += d.velocity;
            }
        }
        return total;
    }

    /// <summary>Relaxes every vertex's springs, rows and columns from the middle outwards.</summary>
    internal void RelaxSprings()
    {
        for (int k = 0; k < ymax; k++)
        {
            int row = CentreOut(k, ymid);
            int rowStart = row * xmax;
            for (int l = 0; l < xmax; l++)
            {
                int col = CentreOut(l, xmid);
                ApplyMaterialStretch(rowStart + col);
            }
        }
    }

    /// <summary>The k-th row (or column) of the centre-out order: mid, mid − 1, …, 0, then mid + 1, mid + 2, ….</summary>
    internal static int CentreOut(int k, int mid) => mid - k >= 0 ? mid - k : k;

    /// <summary>Relaxes the springs stored on vertex i, moving both ends at once.</summary>
    public void ApplyMaterialStretch(int i)
    {
        try
        {
            var np = newPos;
            var a = vecData[i];
            var springs = CollectionsMarshal.AsSpan(a.constraints);
            float gain = physicsStrength;
            float sf = stretchFactor;
            float rest = 2f - tightnessFactor;
            for (int s = 0; s < springs.Length; s++)
            {
                var c = springs[s];
                if (!c.isActive) continue;
                int j = c.i;
                Vector3 d = np[j] - np[i];
                float len = d.Length();
                if (len > 0) d = d * c.strength * gain * sf * (1f - c.restDistance * rest / len);
                else d = Vector3.Zero;

                if (!(a.isFixed || a.isCurFixed)) { a.velocity += d; np[i] += d; }
                else if (a.isBubble) { np[i].X += d.X; np[i].Y += d.Y; }

                var b = vecData[j];
                if (!(b.isFixed || b.isCurFixed)) { b.velocity -= d; np[j] -= d; }
                else if (b.isBubble) { np[j].X -= d.X; np[j].Y -= d.Y; }
            }
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }
}
