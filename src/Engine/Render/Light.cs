namespace Gloop.Engine;

/// <summary>A directional or point light for the lit shaders.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public int cullingMask = -1;

    static readonly List<Light> _all = new();
    public static IReadOnlyList<Light> allLights => _all;
    protected internal override void OnEnable() { if (!_all.Contains(this)) _all.Add(this); }
    protected internal override void OnDisable() => _all.Remove(this);
    protected internal override void OnDestroy() => _all.Remove(this);
    internal static void ResetAll() => _all.Clear();
}
