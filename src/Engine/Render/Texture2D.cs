namespace Gloop.Engine;

/// <summary>A CPU-readable image: RGBA bytes, row 0 at the bottom. <see cref="Apply"/> uploads changes.
/// A texture made with <see cref="Deferred"/> has its pixels made by its source the first time anything reads them
/// (drawing it, too), and can give them back (<see cref="Unload"/>: the CPU and the GPU copy) to have them made again
/// when next used, until something writes pixels into it.</summary>
public sealed class Texture2D : Texture
{
    byte[]? _rgba;
    Func<byte[]>? _source;
    public bool mipmaps;
    byte[][]? _mipLevels;
    int _mipLevelsVersion;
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

    Texture2D(int width, int height, bool mipmaps, Func<byte[]> source)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Texture size {width}x{height} is not valid");
        this.width = width; this.height = height; this.mipmaps = mipmaps;
        _source = source;
    }

    /// <summary>A texture whose pixels <paramref name="source"/> makes when they are first needed (RGBA, rows bottom to
    /// top, exactly width × height × 4 bytes; the array is taken over, not copied). Main thread only, like every texture.</summary>
    /// <param name="made">The source's pixels when they are at hand already (taken over as they are).</param>
    public static Texture2D Deferred(int width, int height, bool mipmaps, Func<byte[]> source, byte[]? made = null)
    {
        var t = new Texture2D(width, height, mipmaps, source ?? throw new ArgumentNullException(nameof(source)));
        if (made != null)
        {
            if (made.Length != width * height * 4) throw new ArgumentException("Raw data size does not match the texture", nameof(made));
            t._rgba = made;
        }
        return t;
    }

    /// <summary>Gives the texture its smaller pictures (levels 1 and down, as <see cref="MipChain.Make"/> makes them)
    /// for the pixels it has now, or is making in its source (a deferred texture's source may call this), so the
    /// backend uploads them instead of having the graphics card make them. They are dropped once taken, and no longer
    /// count once the pixels change (<see cref="Apply"/>, a write, <see cref="Unload"/>).</summary>
    public void SetMipLevels(byte[][] levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        for (int i = 0; i < levels.Length; i++)
        {
            var (w, h) = MipChain.Size(width, height, i + 1);
            if (levels[i] == null || levels[i].Length != w * h * 4) throw new ArgumentException($"Mip level {i + 1} is not {w}x{h}", nameof(levels));
        }
        _mipLevels = levels;
        _mipLevelsVersion = version;
    }

    /// <summary>The smaller pictures given with <see cref="SetMipLevels"/> when they still match the pixels (null
    /// else); the texture lets go of them, so they are uploaded once and not kept.</summary>
    public byte[][]? TakeMipLevels()
    {
        var l = _mipLevels;
        _mipLevels = null;
        return l != null && _mipLevelsVersion == version && _rgba != null ? l : null;
    }

    /// <summary>The pixels are in memory (always, but for a deferred texture not yet used or unloaded).</summary>
    public bool isLoaded => _rgba != null;

    /// <summary>The pixels can be given back with <see cref="Unload"/> and made again by the source.</summary>
    public bool canUnload => _source != null;

    /// <summary>Gives back the pixels of a deferred texture, in memory and on the graphics card; they are made again
    /// when next read or drawn. Does nothing for a texture without a source (or one written to since).</summary>
    public void Unload()
    {
        if (_source == null || _rgba == null) return;
        _rgba = null;
        _mipLevels = null;
        Graphics.Backend.Release(this);
        version++;
    }

    byte[] Pixels
    {
        get
        {
            if (_rgba != null) return _rgba;
            var made = _source!();
            if (made.Length != width * height * 4)
                throw new InvalidOperationException($"The pixels made for texture '{name}' are {made.Length} bytes, not {width * height * 4}");
            return _rgba = made;
        }
    }

    /// <summary>Pixels written in are the texture's own from now on: its source no longer stands for them.</summary>
    byte[] Owned()
    {
        var p = Pixels;
        _source = null;
        _mipLevels = null;
        return p;
    }

    /// <summary>The raw pixels (RGBA, rows bottom to top); call <see cref="Apply"/> after writing. Reading them makes a
    /// deferred texture's pixels; write through <see cref="SetPixel"/>, <see cref="SetPixels"/> or
    /// <see cref="LoadRawData"/> (or <see cref="WritableRawData"/>) to keep what is written.</summary>
    public Span<byte> RawData => Pixels;
    public byte[] RawArray => Pixels;

    /// <summary>The raw pixels for writing: a deferred texture keeps them from now on instead of making them again.</summary>
    public Span<byte> WritableRawData => Owned();

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        var px = Pixels;
        return new Color(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f, px[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        var px = Owned();
        px[i] = B(c.r); px[i + 1] = B(c.g); px[i + 2] = B(c.b); px[i + 3] = B(c.a);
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
        var px = Pixels;
        const float k = 1f / 255f;
        for (int p = 0, i = 0; p < n; p++, i += 4)
            dst[p] = new Color(px[i] * k, px[i + 1] * k, px[i + 2] * k, px[i + 3] * k);
    }

    public void SetPixels(ReadOnlySpan<Color> src)
    {
        if (src.Length != width * height) throw new ArgumentException($"SetPixels got {src.Length} colours for a {width}x{height} texture");
        var px = Owned();
        for (int p = 0, i = 0; p < src.Length; p++, i += 4)
        {
            var c = src[p];
            px[i] = B(c.r); px[i + 1] = B(c.g); px[i + 2] = B(c.b); px[i + 3] = B(c.a);
        }
    }

    /// <summary>Copies pixels in from RGBA bytes of the same size, rows bottom to top.</summary>
    public void LoadRawData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Raw data size does not match the texture");
        _source = null;
        _mipLevels = null;
        rgba.CopyTo(_rgba ??= new byte[width * height * 4]);
    }

    /// <summary>Resizes (pixels are lost).</summary>
    public void Reinitialize(int w, int h)
    {
        if (w <= 0 || h <= 0) throw new ArgumentException($"Texture size {w}x{h} is not valid");
        width = w; height = h; _rgba = new byte[w * h * 4]; _source = null; _mipLevels = null; version++;
    }

    public void Apply()
    {
        version++;
        Applied?.Invoke(this);
    }

    public Texture2D Copy(string? newName = null)
    {
        var t = new Texture2D(width, height, mipmaps) { name = newName ?? name, filterMode = filterMode, wrapMode = wrapMode };
        Pixels.CopyTo(t._rgba!, 0);
        t.Apply();
        return t;
    }
}
