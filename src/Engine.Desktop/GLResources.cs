using Silk.NET.OpenGL;

namespace Gloop.Engine.Desktop;

/// <summary>A linked GLSL program with its uniform locations looked up once.</summary>
sealed class ShaderProgram
{
    public readonly uint Id;
    readonly Dictionary<string, int> _loc = new();
    readonly GL _gl;

    public ShaderProgram(GL gl, string name, string vs, string fs)
    {
        _gl = gl;
        uint v = Compile(ShaderType.VertexShader, vs, name), f = Compile(ShaderType.FragmentShader, fs, name);
        Id = gl.CreateProgram();
        gl.AttachShader(Id, v); gl.AttachShader(Id, f);
        gl.LinkProgram(Id);
        gl.GetProgram(Id, ProgramPropertyARB.LinkStatus, out int ok);
        if (ok == 0) throw new InvalidOperationException($"Shader '{name}' did not link: {gl.GetProgramInfoLog(Id)}");
        gl.DeleteShader(v); gl.DeleteShader(f);
    }

    uint Compile(ShaderType type, string src, string name)
    {
        uint s = _gl.CreateShader(type);
        _gl.ShaderSource(s, src);
        _gl.CompileShader(s);
        _gl.GetShader(s, ShaderParameterName.CompileStatus, out int ok);
        if (ok == 0) throw new InvalidOperationException($"Shader '{name}' ({type}) did not compile: {_gl.GetShaderInfoLog(s)}");
        return s;
    }

    public int this[string uniform]
    {
        get
        {
            if (!_loc.TryGetValue(uniform, out int l)) _loc[uniform] = l = _gl.GetUniformLocation(Id, uniform);
            return l;
        }
    }
}

/// <summary>GPU copy of a texture; re-uploaded when the texture's version moves on.</summary>
sealed class TextureHandle
{
    public uint Id;
    public int Version = int.MinValue;
    public int Width, Height;
    public FilterMode Filter = (FilterMode)(-1);
    public TextureWrapMode Wrap = (TextureWrapMode)(-1);
}

/// <summary>A render target: framebuffer, colour texture, depth-stencil buffer.</summary>
sealed class TargetHandle
{
    public uint Fbo, Color, Depth;
    public int Width, Height;
}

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
