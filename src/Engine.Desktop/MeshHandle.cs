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
    public float[] SurfaceTexels = Array.Empty<float>();
    /// <summary>The surface's normals and texture coordinates as a float texture, looked up per pixel.</summary>
    public uint SurfaceTexture;
    /// <summary>The blend between the grid's last two shapes that the buffer holds.</summary>
    public float SurfaceBlend = float.NaN;
}
