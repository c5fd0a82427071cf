namespace Gloop.Engine;

/// <summary>A raw texture shown in a rectangle (for photos and camera pictures).</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    public Rect uvRect = new(0, 0, 1, 1);
}
