namespace Gloop.Engine;

/// <summary>A texture a camera renders into; its pixels are read back through <see cref="Graphics.ReadPixels"/>.</summary>
public sealed class RenderTexture : Texture
{
    public int depth;
    public bool sRGB;
    public int antiAliasing = 1;
    /// <summary>The headless backend keeps the picture here; a GPU backend reads back on demand.</summary>
    internal byte[]? cpuPixels;

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Render target size {width}x{height} is not valid");
        this.width = width; this.height = height; this.depth = depth;
    }

    internal bool inPool;

    static readonly List<RenderTexture> Pool = new();
    /// <summary>Number of targets created by the pool so far (tests check reuse).</summary>
    public static int PoolCreated { get; private set; }

    /// <summary>Borrows a target of this size from the pool.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 24)
    {
        for (int i = 0; i < Pool.Count; i++)
        {
            var rt = Pool[i];
            if (rt.width == width && rt.height == height && rt.depth == depth)
            {
                Pool.RemoveAt(i);
                rt.inPool = false;
                return rt;
            }
        }
        PoolCreated++;
        return new RenderTexture(width, height, depth);
    }

    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt == null || rt.inPool) return;
        rt.inPool = true;
        Pool.Add(rt);
        while (Pool.Count > 8) { Graphics.Backend.Release(Pool[0]); Pool.RemoveAt(0); }
    }

    /// <summary>The target that <see cref="Graphics.ReadPixels"/> reads from; null is the window.</summary>
    public static RenderTexture? active { get; set; }
}
