using Silk.NET.OpenGL;

namespace Gloop.Engine.Desktop;

// Meshes: the GPU copy of a mesh (vertex array, interleaved vertices, indices), made on first use and kept in step
// with the mesh's versions.
public sealed unsafe partial class GLRenderer
{
    /// <summary>The mesh's GPU copy, made on first use: its vertex array reads the interleaved vertex buffer (a plain
    /// mesh's vertices, or the smooth surface's: position, normal, texture coordinate and, in the colour slot, where on
    /// the surface) and, per instance, the four rows of the model matrix.</summary>
    MeshHandle Handle(Mesh mesh, bool smooth)
    {
        if (_meshTable.TryGetValue(mesh, out var h)) return h;
        h = new MeshHandle { Vao = _gl.GenVertexArray(), Vbo = _gl.GenBuffer(), Ibo = _gl.GenBuffer() };
        _meshTable.Add(mesh, h);
        _meshes.Add((new WeakReference<Mesh>(mesh), h));
        _gl.BindVertexArray(h.Vao);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, h.Vbo);
        if (smooth)
        {
            uint stride = SmoothSurface.VertexFloats * sizeof(float);
            Attr(0, 3, stride, 0); Attr(1, 3, stride, 3); Attr(2, 2, stride, 6); Attr(3, 2, stride, 8);
            _gl.DisableVertexAttribArray(4);
        }
        else
        {
            uint stride = VertexFloats * sizeof(float);
            Attr(0, 3, stride, 0); Attr(1, 3, stride, 3); Attr(2, 2, stride, 6); Attr(3, 4, stride, 8); Attr(4, 4, stride, 12);
        }
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _instanceVbo);
        for (uint r = 0; r < 4; r++)
        {
            _gl.EnableVertexAttribArray(5 + r);
            _gl.VertexAttribPointer(5 + r, 4, VertexAttribPointerType.Float, false, 64, (void*)(r * 16));
            _gl.VertexAttribDivisor(5 + r, 1);
        }
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, h.Ibo);
        _gl.BindVertexArray(0);
        return h;
    }

    MeshHandle Upload(Mesh mesh)
    {
        var h = Handle(mesh, smooth: false);
        if (h.Version != mesh.version)
        {
            int n = mesh.vertexCount;
            if (_vertexScratch.Length < n * VertexFloats) _vertexScratch = new float[n * VertexFloats];
            var v = mesh.Vertices; var nr = mesh.Normals; var uv = mesh.UV; var col = mesh.Colors; var tan = mesh.Tangents;
            bool hasN = nr.Length == n, hasUV = uv.Length == n, hasC = col.Length == n, hasT = tan.Length == n;
            var d = _vertexScratch;
            for (int i = 0, o = 0; i < n; i++, o += VertexFloats)
            {
                d[o] = v[i].X; d[o + 1] = v[i].Y; d[o + 2] = v[i].Z;
                if (hasN) { d[o + 3] = nr[i].X; d[o + 4] = nr[i].Y; d[o + 5] = nr[i].Z; } else { d[o + 3] = 0; d[o + 4] = 0; d[o + 5] = -1; }
                if (hasUV) { d[o + 6] = uv[i].X; d[o + 7] = uv[i].Y; } else { d[o + 6] = 0; d[o + 7] = 0; }
                if (hasC) { d[o + 8] = col[i].r; d[o + 9] = col[i].g; d[o + 10] = col[i].b; d[o + 11] = col[i].a; } else { d[o + 8] = d[o + 9] = d[o + 10] = d[o + 11] = 1; }
                if (hasT) { d[o + 12] = tan[i].X; d[o + 13] = tan[i].Y; d[o + 14] = tan[i].Z; d[o + 15] = tan[i].W; } else { d[o + 12] = 1; d[o + 13] = 0; d[o + 14] = 0; d[o + 15] = 1; }
            }
            _gl.BindBuffer(BufferTargetARB.ArrayBuffer, h.Vbo);
            fixed (float* p = d)
            {
                nuint bytes = (nuint)(n * VertexFloats * sizeof(float));
                if (n > h.VertexCapacity || (!mesh.isDynamic && n != h.VertexCapacity))
                {
                    _gl.BufferData(BufferTargetARB.ArrayBuffer, bytes, p, mesh.isDynamic ? BufferUsageARB.DynamicDraw : BufferUsageARB.StaticDraw);
                    h.VertexCapacity = n;
                }
                else _gl.BufferSubData(BufferTargetARB.ArrayBuffer, 0, bytes, p);
            }
            h.Version = mesh.version;
        }
        // Indices are checked against the vertex count, so a change of either rebuilds them.
        if (h.TopologyVersion != mesh.topologyVersion || h.IndexedVertexCount != mesh.vertexCount)
        {
            var t = mesh.Triangles;
            int n = mesh.vertexCount;
            // Indices out of range would read past the buffer: drop such triangles.
            int count = 0;
            var idx = new uint[t.Length];
            for (int k = 0; k + 2 < t.Length; k += 3)
            {
                if ((uint)t[k] >= (uint)n || (uint)t[k + 1] >= (uint)n || (uint)t[k + 2] >= (uint)n) continue;
                idx[count++] = (uint)t[k]; idx[count++] = (uint)t[k + 1]; idx[count++] = (uint)t[k + 2];
            }
            _gl.BindVertexArray(h.Vao);
            _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, h.Ibo);
            fixed (uint* p = idx) _gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(count * sizeof(uint)), p, BufferUsageARB.StaticDraw);
            _gl.BindVertexArray(0);
            h.IndexCount = count;
            h.TopologyVersion = mesh.topologyVersion;
            h.IndexedVertexCount = n;
        }
        return h;
    }

    void Attr(uint index, int size, uint stride, int offsetFloats)
    {
        _gl.EnableVertexAttribArray(index);
        _gl.VertexAttribPointer(index, size, VertexAttribPointerType.Float, false, stride, (void*)(offsetFloats * sizeof(float)));
    }
}
