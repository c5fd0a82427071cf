using Silk.NET.OpenGL;

namespace Gloop.Engine.Desktop;

/// <summary>GPU copy of a mesh: vertex array, interleaved vertex buffer, index buffer.</summary>
sealed class MeshHandle
{
    public uint Vao, Vbo, Ibo;
    public int Version = int.MinValue, TopologyVersion = int.MinValue;
    public int VertexCapacity, IndexCount, IndexedVertexCount = -1;
}
