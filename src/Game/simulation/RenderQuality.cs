namespace Gloop.Game.Simulation;

/// <summary>With High the directional light is used and all decorations are made; with Low the point light and a third.</summary>
public enum RenderQuality
{
    Low = 10,
    High = 100,
}
