/*
 * Gives a RenderTexture its GL objects through its gpuHandle: Target makes them on demand, and
 * Blit and ReadPixels go through it, so a texture nobody has drawn into yet can still be copied to
 * or read. NewTarget makes a target tied to no texture, so its caller holds the handle and must
 * pass it to FreeTarget. Release deletes a texture's GL objects and clears the handle, after which
 * the next use starts afresh. ReadPixels and ReadWindow bring pixels back to the CPU in GL's row
 * order, bottom row first.
 */
using Silk.NET.OpenGL;

namespace Gloop.Engine.Desktop;

// Targets: render textures and the renderer's own targets, copies between them and reading pixels back.
public sealed unsafe partial class GLRenderer
{
    /// <summary>
    /// The cached handle is judged by width and height alone; filter mode and depth are read only
    /// when it is made. Making one leaves framebuffer 0 bound, so callers must bind the result
    /// after this call.
    /// </summary>
    TargetHandle Target(RenderTexture rt)
    {
        if (rt.gpuHandle is TargetHandle t && t.Width == rt.width && t.Height == rt.height) return t;
        if (rt.gpuHandle is TargetHandle old) FreeTarget(old);
        t = new TargetHandle { Width = rt.width, Height = rt.height, Fbo = _gl.GenFramebuffer(), Color = _gl.GenTexture() };
        _gl.BindTexture(TextureTarget.Texture2D, t.Color);
        _gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)rt.width, (uint)rt.height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, null);
        SetSampling(rt.filterMode, TextureWrapMode.Clamp, false);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, t.Fbo);
        _gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, t.Color, 0);
        // Any positive depth gets the same 24-bit depth and 8-bit stencil buffer; with 0 the
        // handle's Depth stays 0.
        if (rt.depth > 0)
        {
            t.Depth = _gl.GenRenderbuffer();
            _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, t.Depth);
            _gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Depth24Stencil8, (uint)rt.width, (uint)rt.height);
            _gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment, RenderbufferTarget.Renderbuffer, t.Depth);
        }
        var status = _gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        // The handle is cached even when incomplete, so the error is logged once per making, not
        // at every use.
        if (status != GLEnum.FramebufferComplete) Log.Error($"Render target {rt.width}x{rt.height} is incomplete ({status})");
        // The null upload above leaves the texels undefined, hence the clear to transparent black.
        _gl.ClearColor(0, 0, 0, 0);
        _gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        rt.gpuHandle = t;
        _textures.Add((new WeakReference<Texture>(rt), t));
        return t;
    }

    /// <summary>A target of its own for the drawing: a point-sampled colour texture of <paramref name="color"/> and a
    /// depth buffer (with stencil if asked), left bound for drawing; freed with <see cref="FreeTarget"/>.</summary>
    TargetHandle NewTarget(int width, int height, InternalFormat color, PixelType texel, bool stencil, out GLEnum status)
    {
        // Nothing is cleared or logged here: the contents are undefined until drawn, and the
        // caller must act on the status, as RetainedTarget does.
        var t = new TargetHandle { Width = width, Height = height, Fbo = _gl.GenFramebuffer(), Color = _gl.GenTexture(), Depth = _gl.GenRenderbuffer() };
        _gl.ActiveTexture(TextureUnit.Texture0);
        _gl.BindTexture(TextureTarget.Texture2D, t.Color);
        _gl.TexImage2D(TextureTarget.Texture2D, 0, color, (uint)width, (uint)height, 0, PixelFormat.Rgba, texel, null);
        SetSampling(FilterMode.Point, TextureWrapMode.Clamp, false);
        _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, t.Depth);
        _gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, stencil ? InternalFormat.Depth24Stencil8 : InternalFormat.DepthComponent24, (uint)width, (uint)height);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, t.Fbo);
        _gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, t.Color, 0);
        // The attachment point must match the storage format chosen above, or the framebuffer is
        // incomplete.
        _gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, stencil ? FramebufferAttachment.DepthStencilAttachment : FramebufferAttachment.DepthAttachment,
            RenderbufferTarget.Renderbuffer, t.Depth);
        status = _gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        return t;
    }

    void FreeTarget(TargetHandle t)
    {
        if (t.Fbo != 0) _gl.DeleteFramebuffer(t.Fbo);
        if (t.Color != 0) _gl.DeleteTexture(t.Color);
        if (t.Depth != 0) _gl.DeleteRenderbuffer(t.Depth);
        // Zeroed because an entry in _textures may still hold this handle; freeing it again then
        // deletes nothing.
        t.Fbo = t.Color = t.Depth = 0;
    }

    public void Blit(Texture source, RenderTexture dest)
    {
        var t = Target(dest);
        uint src = TextureId(source);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, t.Fbo);
        _gl.Viewport(0, 0, (uint)dest.width, (uint)dest.height);
        // With blending off the source's alpha is written as it is instead of mixing with what
        // dest held.
        _gl.Disable(EnableCap.Blend); _gl.Disable(EnableCap.DepthTest); _gl.Disable(EnableCap.ScissorTest);
        _gl.UseProgram(_blit.Id);
        _gl.Uniform1(_blit["uTex"], 0);
        _gl.ActiveTexture(TextureUnit.Texture0);
        _gl.BindTexture(TextureTarget.Texture2D, src);
        _gl.BindVertexArray(_blitVao);
        _gl.DrawArrays(PrimitiveType.Triangles, 0, 6);
        _drawCalls++;
        _gl.BindVertexArray(0);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        _gl.Viewport(0, 0, (uint)_winW, (uint)_winH);
        // Only blending is turned back on; depth test and scissor stay off for whatever draws
        // next.
        _gl.Enable(EnableCap.Blend);
    }

    /// <summary>
    /// The rectangle is clipped first to the source, then row by row to dest; texels of dest
    /// outside the overlap keep their values.
    /// </summary>
    public void ReadPixels(RenderTexture? source, Rect rect, Texture2D dest, int dx, int dy)
    {
        int sw = source?.width ?? _winW, sh = source?.height ?? _winH;
        int x0 = Math.Max(0, (int)rect.x), y0 = Math.Max(0, (int)rect.y);
        int x1 = Math.Min(sw, (int)(rect.x + rect.width)), y1 = Math.Min(sh, (int)(rect.y + rect.height));
        if (x1 <= x0 || y1 <= y0) return;
        int w = x1 - x0, h = y1 - y0;
        var buf = new byte[w * h * 4];
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, source != null ? Target(source).Fbo : 0);
        if (source == null) _gl.ReadBuffer(ReadBufferMode.Back);
        _gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* p = buf) _gl.ReadPixels(x0, y0, (uint)w, (uint)h, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        var d = dest.RawArray;
        // Shifts the destination by what clipping cut off: rect.x = -3 with dx = 5 gives x0 = 0
        // and ox = 8.
        int ox = dx + (x0 - (int)rect.x), oy = dy + (y0 - (int)rect.y);
        for (int y = 0; y < h; y++)
        {
            int ty = oy + y;
            // As unsigned, a negative row becomes huge, so one test covers both ends.
            if ((uint)ty >= (uint)dest.height) continue;
            // With ox = -2, w = 10 and dest.width = 6, columns 2 to 7 are copied to 0 to 5.
            int from = Math.Max(0, -ox), to = Math.Min(w, dest.width - ox);
            if (to <= from) continue;
            System.Buffer.BlockCopy(buf, (y * w + from) * 4, d, (ty * dest.width + ox + from) * 4, (to - from) * 4);
        }
    }

    /// <summary>The window's back buffer as RGBA rows, bottom row first.</summary>
    public byte[] ReadWindow(out int width, out int height)
    {
        // Call before the buffers are swapped, since a swap may leave the back buffer undefined.
        width = _winW; height = _winH;
        var buf = new byte[width * height * 4];
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        _gl.ReadBuffer(ReadBufferMode.Back);
        _gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* p = buf) _gl.ReadPixels(0, 0, (uint)width, (uint)height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        return buf;
    }

    public void Release(Texture texture)
    {
        // A null handle matches neither case, so releasing twice does no harm.
        switch (texture.gpuHandle)
        {
            case TargetHandle t: FreeTarget(t); break;
            case TextureHandle h: if (h.Id != 0) _gl.DeleteTexture(h.Id); h.Id = 0; break;
        }
        texture.gpuHandle = null;
        _textures.RemoveAll(x => !x.tex.TryGetTarget(out var tt) || tt == texture);
    }
}
