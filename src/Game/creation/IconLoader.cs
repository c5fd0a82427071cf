using System.Collections.Concurrent;
using Gloop.Game.Util;

namespace Gloop.Game.Creation;

/// <summary>Decodes slime icons on a worker and hands them to the main thread a few per frame. An icon that is
/// missing, too large or damaged is skipped (logged once); whoever shows it keeps a placeholder.</summary>
public sealed class IconLoader
{
    readonly ConcurrentQueue<(int generation, int index, byte[]? rgba, int w, int h)> _decoded = new();
    int _generation;

    /// <summary>Starts decoding the icons at the paths, in order; icons of an earlier start are dropped.</summary>
    public void Start(IReadOnlyList<string> paths)
    {
        int gen = Interlocked.Increment(ref _generation);
        var copy = paths.ToArray();
        Task.Run(() => Decode(gen, copy));
    }

    /// <summary>Stops handing out icons of the last start.</summary>
    public void Cancel() => Interlocked.Increment(ref _generation);

    /// <summary>Puts in up to <paramref name="max"/> decoded icons (main thread): index and texture.</summary>
    public void Pump(int max, Action<int, Texture2D> apply)
    {
        for (int n = 0; n < max && _decoded.TryDequeue(out var d); n++)
        {
            if (d.generation != Volatile.Read(ref _generation) || d.rgba == null) continue;
            var t = new Texture2D(d.w, d.h) { name = "Icon", wrapMode = TextureWrapMode.Clamp };
            int row = d.w * 4;
            var dst = t.RawArray;
            for (int y = 0; y < d.h; y++) Buffer.BlockCopy(d.rgba, (d.h - 1 - y) * row, dst, y * row, row);
            t.Apply();
            apply(d.index, t);
        }
    }

    void Decode(int gen, string[] paths)
    {
        for (int i = 0; i < paths.Length; i++)
        {
            if (gen != Volatile.Read(ref _generation)) return;   // started again meanwhile
            byte[]? rgba = null; int w = 0, h = 0;
            try
            {
                var fi = new FileInfo(paths[i]);
                if (fi.Exists && fi.Length > 0 && fi.Length <= 4 * 1024 * 1024)
                {
                    var bytes = File.ReadAllBytes(paths[i]);
                    var (pw, ph) = PictureDecoder.Check(bytes, "The icon");
                    if (pw <= 1024 && ph <= 1024)
                    {
                        var img = PictureDecoder.Decode(bytes, "The icon");
                        rgba = img.Rgba; w = img.Width; h = img.Height;
                    }
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Warning($"The icon '{paths[i]}' cannot be shown: {e.Message}");
                rgba = null;
            }
            _decoded.Enqueue((gen, i, rgba, w, h));
        }
    }
}
