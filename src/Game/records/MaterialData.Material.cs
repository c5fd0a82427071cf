using Gloop.Engine;

namespace Gloop.Game;

// Material capture and apply of a material description.
public sealed partial class MaterialData
{
    /// <summary>The material this record describes, loaded from the asset library and adjusted; null when missing.</summary>
    public Material? GetMaterial() => string.IsNullOrEmpty(name) ? null : Assets.Load<Material>("Materials/" + name);
}
