/*
 * Turns an engine texture into a GL texture id and keeps its GPU copy current. BindTexture picks a
 * unit and calls TextureId, which creates a handle on first use, uploads pixels and mipmaps when
 * version or size differ, then reapplies sampling if needed. The handle hangs on the texture
 * itself, while _textures lets Sweep delete the GL texture after the engine object is collected.
 */
using Silk.NET.OpenGL;

namespace Gloop.Engine.Desktop;

// Textures: the GPU copy of a picture, uploaded when its version moves, and its sampling.
public sealed unsafe partial class GLRenderer
{
    internal void BindTexture(int unit, Texture? tex)
    {
        // The unit is selected first because TextureId binds and uploads on whichever unit is
        // active.
        _gl.ActiveTexture(TextureUnit.Texture0 + unit);
        _gl.BindTexture(TextureTarget.Texture2D, tex == null ? _white : TextureId(tex));
    }

    internal uint TextureId(Texture tex)
    {
        if (tex is RenderTexture rt) return Target(rt).Color;
        if (tex is not Texture2D t2) return _white;
        if (tex.gpuHandle is not TextureHandle h)
        {
            h = new TextureHandle { Id = _gl.GenTexture() };
            tex.gpuHandle = h;
            _textures.Add((new WeakReference<Texture>(tex), h));
        }
        _gl.BindTexture(TextureTarget.Texture2D, h.Id);
        // A fresh handle is 0 x 0, so a picture with any pixels is uploaded on first use; later
        // changes at the same size overwrite the existing storage.
        if (h.Version != t2.version || h.Width != t2.width || h.Height != t2.height)
        {
            fixed (byte* p = t2.RawArray)
            {
                _gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
                if (h.Width == t2.width && h.Height == t2.height)
                    _gl.TexSubImage2D(TextureTarget.Texture2D, 0, 0, 0, (uint)t2.width, (uint)t2.height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
                else
                    _gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)t2.width, (uint)t2.height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, p);
            }
            if (t2.mipmaps)
            {
                // Levels made with the picture (on a worker) go up as they are; else the card makes them.
                if ((t2.TakeMipLevels() ?? (CpuMipmaps ? MipChain.Make(t2.RawArray, t2.width, t2.height) : null)) is { } levels)
                {
                    for (int i = 0; i < levels.Length; i++)
                    {
                        var (lw, lh) = MipChain.Size(t2.width, t2.height, i + 1);
                        fixed (byte* lp = levels[i])
                            _gl.TexImage2D(TextureTarget.Texture2D, i + 1, InternalFormat.Rgba8, (uint)lw, (uint)lh, 0, PixelFormat.Rgba, PixelType.UnsignedByte, lp);
                    }
                    // levels[0] is mip level 1, so 8 arrays end at level 8. Without this cap, a
                    // chain that stops early would leave the texture incomplete under a mipmap
                    // filter.
                    _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMaxLevel, levels.Length);
                }
                else
                {
                    // Lifts the cap an earlier upload with its own levels may have left, which
                    // would cut generation short.
                    _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMaxLevel, 1000);
                    _gl.GenerateMipmap(TextureTarget.Texture2D);
                }
            }
            h.Version = t2.version; h.Width = t2.width; h.Height = t2.height;
            h.Opaque = AllOpaque(t2.RawArray);
            // Forces SetSampling below: its condition does not compare mipmaps, which decide the
            // minifying filter.
            h.Filter = (FilterMode)(-1);
        }
        if (h.Filter != tex.filterMode || h.Wrap != tex.wrapMode)
        {
            SetSampling(tex.filterMode, tex.wrapMode, t2.mipmaps);
            h.Filter = tex.filterMode; h.Wrap = tex.wrapMode;
        }
        return h.Id;
    }

    /// <summary>
    /// Checks the alpha bytes at 3, 7, 11 and so on, stopping at the first below 255; an empty
    /// array counts as opaque. IsOpaque reads the stored result.
    /// </summary>
    static bool AllOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4) if (rgba[i] != 255) return false;
        return true;
    }

    /// <summary>A material whose colour and picture are fully opaque: blending it would only copy it.</summary>
    bool IsOpaque(Material mat) =>
        mat.color.a >= 1f && mat.renderQueue < 3000 && (mat.mainTexture == null || (mat.mainTexture is Texture2D && mat.mainTexture.gpuHandle is TextureHandle { Opaque: true }));

    /// <summary>
    /// Acts on the texture bound to the active unit. Only minifying can use mipmaps, so mips leaves
    /// mag alone: Trilinear without mips is plain Linear both ways.
    /// </summary>
    void SetSampling(FilterMode f, TextureWrapMode w, bool mips)
    {
        int min = f == FilterMode.Point ? (int)(mips ? GLEnum.NearestMipmapNearest : GLEnum.Nearest)
            : (int)(mips ? (f == FilterMode.Trilinear ? GLEnum.LinearMipmapLinear : GLEnum.LinearMipmapNearest) : GLEnum.Linear);
        int mag = f == FilterMode.Point ? (int)GLEnum.Nearest : (int)GLEnum.Linear;
        int wrap = w switch { TextureWrapMode.Clamp => (int)GLEnum.ClampToEdge, TextureWrapMode.Mirror => (int)GLEnum.MirroredRepeat, _ => (int)GLEnum.Repeat };
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, min);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, mag);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, wrap);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, wrap);
    }
}
