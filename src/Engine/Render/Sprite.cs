using System.Numerics;

namespace Gloop.Engine;

/// <summary>A picture cut from a texture, in pixels, with a pivot (0..1) and pixels per unit.</summary>
public sealed class Sprite
{
    public string name = "";
    public Texture2D texture;
    public Rect rect;
    public Vector2 pivot = new(0.5f, 0.5f);
    public float pixelsPerUnit = 100f;
    /// <summary>Borders (left, bottom, right, top) in pixels for nine-slice drawing.</summary>
    public Vector4 border;

    public Sprite(Texture2D tex, Rect rect, Vector2 pivot, float ppu = 100f)
    {
        texture = tex; this.rect = rect; this.pivot = pivot; pixelsPerUnit = ppu; name = tex.name;
    }

    public static Sprite Create(Texture2D tex) => new(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f));
}
