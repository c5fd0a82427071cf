namespace Gloop.Engine;

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh; sub-mesh k uses material k (or the last one).</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? _filter;
    public Mesh? Mesh => (_filter != null && !_filter.IsDestroyed ? _filter : (_filter = GetComponent<MeshFilter>()))?.sharedMesh;
}
