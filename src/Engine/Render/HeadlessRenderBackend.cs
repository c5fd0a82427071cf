/*
 * Stands in for a real renderer by keeping RGBA bytes in memory, four per pixel, row by row.
 * Cameras only fill their target with the background colour; renderers, lights and canvases are
 * merely counted. BeginFrame must come first for window drawing, since it sizes the window buffer,
 * and EndFrame counts the frame. A render target's buffer is created on first use by a camera,
 * blit or read, and lives in the target itself until Release.
 */
namespace Gloop.Engine;

/// <summary>Drawing without a window: records what was drawn; render targets hold CPU pixels
/// (a camera render clears to its background colour, a blit copies the source scaled).</summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    public int Frames { get; private set; }
    public int CameraRenders { get; private set; }
    public int LastRendererCount { get; private set; }
    public int LastCanvasCount { get; private set; }
    byte[] _window = Array.Empty<byte>();
    int _w, _h;

    public void BeginFrame(int width, int height)
    {
        // An unchanged size keeps the buffer, so last frame's pixels stay until a camera clears
        // them.
        if (_w != width || _h != height) { _w = width; _h = height; _window = new byte[width * height * 4]; }
    }

    public void RenderCamera(Camera camera, IReadOnlyList<Renderer> renderers, IReadOnlyList<Light> lights)
    {
        CameraRenders++;
        LastRendererCount = renderers.Count;
        var bg = (Color32)camera.backgroundColor;
        byte[] px; int w, h;
        if (camera.targetTexture is { } rt) { px = rt.cpuPixels ??= new byte[rt.width * rt.height * 4]; w = rt.width; h = rt.height; }
        else { px = _window; w = _w; h = _h; }
        if (camera.clearFlags == CameraClearFlags.SolidColor || camera.clearFlags == CameraClearFlags.Skybox)
        {
            // One 32-bit fill (vectorised) instead of four byte stores per pixel.
            uint rgba = bg.r | (uint)bg.g << 8 | (uint)bg.b << 16 | (uint)bg.a << 24;
            // Red must be the first byte in memory. Opaque red is 0xFF0000FF, which little-endian
            // machines store as FF 00 00 FF; others need the bytes swapped first.
            if (!BitConverter.IsLittleEndian) rgba = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(rgba);
            System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(px.AsSpan(0, Math.Min(px.Length, w * h * 4))).Fill(rgba);
        }
    }

    public void RenderUI(IReadOnlyList<Canvas> canvases) => LastCanvasCount = canvases.Count;

    public void Blit(Texture source, RenderTexture dest)
    {
        dest.cpuPixels ??= new byte[dest.width * dest.height * 4];
        // Any other kind of source leaves the target allocated but its pixels as they were.
        if (source is not Texture2D src) return;
        var s = src.RawArray;
        for (int y = 0; y < dest.height; y++)
        {
            // Nearest-row sampling in integers: from 2 rows to 4, y = 0, 1, 2, 3 reads rows 0, 0,
            // 1, 1.
            int sy = Math.Min(src.height - 1, y * src.height / dest.height);
            for (int x = 0; x < dest.width; x++)
            {
                int sx = Math.Min(src.width - 1, x * src.width / dest.width);
                Buffer.BlockCopy(s, (sy * src.width + sx) * 4, dest.cpuPixels, (y * dest.width + x) * 4, 4);
            }
        }
    }

    public void ReadPixels(RenderTexture? source, Rect rect, Texture2D dest, int dx, int dy)
    {
        byte[] px; int w, h;
        if (source != null) { px = source.cpuPixels ??= new byte[source.width * source.height * 4]; w = source.width; h = source.height; }
        else { px = _window; w = _w; h = _h; }
        var d = dest.RawArray;
        for (int y = 0; y < (int)rect.height; y++)
            for (int x = 0; x < (int)rect.width; x++)
            {
                int sx = (int)rect.x + x, sy = (int)rect.y + y, tx = dx + x, ty = dy + y;
                // A negative int cast to uint becomes huge, so one comparison rejects both ends.
                // Skipped pixels keep their old value in the destination.
                if ((uint)sx >= (uint)w || (uint)sy >= (uint)h || (uint)tx >= (uint)dest.width || (uint)ty >= (uint)dest.height) continue;
                Buffer.BlockCopy(px, (sy * w + sx) * 4, d, (ty * dest.width + tx) * 4, 4);
            }
    }

    /// <summary>
    /// The next draw, blit or read on this target starts again from a zeroed buffer.
    /// </summary>
    public void Release(Texture texture) { if (texture is RenderTexture rt) rt.cpuPixels = null; }
    public void EndFrame() => Frames++;
}
