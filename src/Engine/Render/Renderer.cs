using System.Numerics;

namespace Gloop.Engine;

/// <summary>Draws something with one or more materials.</summary>
public abstract class Renderer : Behaviour, ICloneHook
{
    public Material?[] sharedMaterials = Array.Empty<Material?>();
    public int sortingOrder;

    public Material? sharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set => sharedMaterials = new[] { value };
    }

    /// <summary>The first material; the first read makes it a private copy (like a per-object material).</summary>
    public Material? material
    {
        get
        {
            if (sharedMaterials.Length == 0 || sharedMaterials[0] == null) return null;
            if (!_ownsMaterial) { sharedMaterials = (Material?[])sharedMaterials.Clone(); sharedMaterials[0] = new Material(sharedMaterials[0]!); _ownsMaterial = true; }
            return sharedMaterials[0];
        }
        set { sharedMaterial = value; _ownsMaterial = true; }
    }
    bool _ownsMaterial;

    /// <summary>A copy shares the template's materials; its first <see cref="material"/> read makes its own.</summary>
    public virtual void AfterClone(Component source) => _ownsMaterial = false;

    public bool isVisible => isActiveAndEnabled;

    static readonly List<Renderer> _all = new();
    public static IReadOnlyList<Renderer> allRenderers => _all;
    protected internal override void OnEnable() { if (!_all.Contains(this)) _all.Add(this); }
    protected internal override void OnDisable() => _all.Remove(this);
    protected internal override void OnDestroy() => _all.Remove(this);
    internal static void ResetAll() => _all.Clear();
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;
    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh; sub-mesh k uses material k (or the last one).</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? _filter;
    public Mesh? Mesh => (_filter != null && !_filter.IsDestroyed ? _filter : (_filter = GetComponent<MeshFilter>()))?.sharedMesh;
}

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

/// <summary>Draws a sprite as a quad in the scene.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;
}
