namespace Gloop.Engine;

/// <summary>Draws a sprite as a quad in the scene.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;
}
