/*
 * Compiles and links a vertex and a fragment shader on construction, throwing with the driver's
 * log if either step fails, then serves uniform locations by name through the indexer.
 */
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
        // The linked program keeps its own executable, so the shader objects are no longer needed;
        // GL frees them once they are no longer attached.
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
            // Asked of GL on first use and then cached, including the -1 GL returns for a name
            // that is not an active uniform.
            if (!_loc.TryGetValue(uniform, out int l)) _loc[uniform] = l = _gl.GetUniformLocation(Id, uniform);
            return l;
        }
    }
}
