namespace Gloop.Engine;

/// <summary>A directional or point light for the lit shaders.</summary>
public sealed class Light : TrackedBehaviour<Light>
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public int cullingMask = -1;

    public static IReadOnlyList<Light> allLights => All;
}
