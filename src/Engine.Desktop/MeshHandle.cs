using System.Numerics;

namespace Gloop.Engine.Desktop;

/// <summary>GPU copy of a mesh: vertex array, interleaved vertex buffer, index buffer.</summary>
sealed class MeshHandle
{
    public uint Vao, Vbo, Ibo;
    public int Version = int.MinValue, TopologyVersion = int.MinValue;
    public int VertexCapacity, IndexCount, IndexedVertexCount = -1;
    /// <summary>A grid mesh drawn as a smooth surface through its points (null for other meshes).</summary>
    public SmoothSurface? Surface;
    public float[] SurfaceVertices = Array.Empty<float>();
    public uint[] SurfaceIndices = Array.Empty<uint>();
    /// <summary>The vertex buffer holds two evaluated shapes of the surface, one after the other; the second vertex
    /// array reads them the other way round. <see cref="SurfaceLatest"/> says which half holds the grid's latest
    /// shape (the vertex shader blends from the other half towards it).</summary>
    public uint SurfaceVao2;
    public int SurfaceLatest;
    /// <summary>Whether the other half holds the grid's previous shape (else frames are drawn at the latest one).</summary>
    public bool SurfaceHasPrevious;
    /// <summary>The lattice and texture coordinates the latest half was evaluated from.</summary>
    public Vector3[] SurfaceLattice = Array.Empty<Vector3>();
    public Vector2[] SurfaceLatticeUV = Array.Empty<Vector2>();
    /// <summary>The vertex array to draw the surface with: the one whose "latest" attributes read the latest half.</summary>
    public uint SurfaceArray => SurfaceLatest == 0 ? Vao : SurfaceVao2;
}
