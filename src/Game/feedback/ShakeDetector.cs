using System.Numerics;

namespace Gloop.Game.Feedback;

/// <summary>Shake detection: a jolt of the device (acceleration in g, away from its low-passed value) or the left
/// Shift key.</summary>
public sealed class ShakeDetector
{
    public float accelerometerUpdateInterval = 1f / 60f;
    public float lowPassKernelWidthInSeconds = 1f;
    public float shakeDetectionThreshold = 2f;
    public float lowPassFilterFactor;
    public Vector3 lowPassValue;

    /// <summary>Filter set-up (before the first frame): filter factor, squared threshold, filter start value.</summary>
    public void Prepare()
    {
        lowPassFilterFactor = lowPassKernelWidthInSeconds > 0 ? accelerometerUpdateInterval / lowPassKernelWidthInSeconds : 1f;
        shakeDetectionThreshold *= shakeDetectionThreshold;
        lowPassValue = Input.acceleration;
    }

    /// <summary>One frame of the filter; true when the device was shaken (or left Shift is held).</summary>
    public bool Detect()
    {
        var a = Input.acceleration;
        if (!float.IsFinite(a.X) || !float.IsFinite(a.Y) || !float.IsFinite(a.Z)) a = lowPassValue;
        lowPassValue += (a - lowPassValue) * Math.Clamp(lowPassFilterFactor, 0f, 1f);
        var delta = a - lowPassValue;
        return delta.LengthSquared() >= shakeDetectionThreshold || Input.GetKey(KeyCode.LeftShift);
    }
}
