namespace Gloop.Engine;

/// <summary>A CPU-readable image: RGBA bytes, row 0 at the bottom. <see cref="Apply"/> uploads changes.</summary>
public sealed class Texture2D : Texture
{
    byte[] _rgba;
    public bool mipmaps;
    /// <summary>Grows with every <see cref="Apply"/>; a backend uploads when it changed.</summary>
    public int version { get; private set; }
    /// <summary>Raised by <see cref="Apply"/> (upload hook).</summary>
    public event Action<Texture2D>? Applied;

    public Texture2D(int width, int height, bool mipmaps = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Texture size {width}x{height} is not valid");
        if ((long)width * height > 16384L * 16384L) throw new ArgumentException($"Texture size {width}x{height} is too large");
        this.width = width; this.height = height; this.mipmaps = mipmaps;
        _rgba = new byte[width * height * 4];
    }

    /// <summary>The raw pixels (RGBA, rows bottom to top); call <see cref="Apply"/> after writing.</summary>
    public Span<byte> RawData => _rgba;
    public byte[] RawArray => _rgba;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return new Color(_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f, _rgba[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        _rgba[i] = B(c.r); _rgba[i + 1] = B(c.g); _rgba[i + 2] = B(c.b); _rgba[i + 3] = B(c.a);
    }

    static byte B(float f) => f <= 0 ? (byte)0 : f >= 1 ? (byte)255 : (byte)(f * 255f + 0.5f);

    public Color[] GetPixels()
    {
        var r = new Color[width * height];
        GetPixels(r);
        return r;
    }

    /// <summary>Fills a caller-owned array (no allocation).</summary>
    public void GetPixels(Span<Color> dst)
    {
        int n = Math.Min(dst.Length, width * height);
        const float k = 1f / 255f;
        for (int p = 0, i = 0; p < n; p++, i += 4)
            dst[p] = new Color(_rgba[i] * k, _rgba[i + 1] * k, _rgba[i + 2] * k, _rgba[i + 3] * k);
    }

    public void SetPixels(ReadOnlySpan<Color> src)
    {
        if (src.Length != width * height) throw new ArgumentException($"SetPixels got {src.Length} colours for a {width}x{height} texture");
        for (int p = 0, i = 0; p < src.Length; p++, i += 4)
        {
            var c = src[p];
            _rgba[i] = B(c.r); _rgba[i + 1] = B(c.g); _rgba[i + 2] = B(c.b); _rgba[i + 3] = B(c.a);
        }
    }

    /// <summary>Copies pixels in from RGBA bytes of the same size, rows bottom to top.</summary>
    public void LoadRawData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _rgba.Length) throw new ArgumentException("Raw data size does not match the texture");
        rgba.CopyTo(_rgba);
    }

    /// <summary>Resizes (pixels are lost).</summary>
    public void Reinitialize(int w, int h)
    {
        if (w <= 0 || h <= 0) throw new ArgumentException($"Texture size {w}x{h} is not valid");
        width = w; height = h; _rgba = new byte[w * h * 4]; version++;
    }

    public void Apply()
    {
        version++;
        Applied?.Invoke(this);
    }

    public Texture2D Copy(string? newName = null)
    {
        var t = new Texture2D(width, height, mipmaps) { name = newName ?? name, filterMode = filterMode, wrapMode = wrapMode };
        _rgba.CopyTo(t._rgba);
        t.Apply();
        return t;
    }
}
