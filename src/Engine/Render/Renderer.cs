namespace Gloop.Engine;

/// <summary>Draws something with one or more materials.</summary>
public abstract class Renderer : TrackedBehaviour<Renderer>, ICloneHook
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

    public static IReadOnlyList<Renderer> allRenderers => All;
}
