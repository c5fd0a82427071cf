using ImageWriter = StbImageWriteSharp.ImageWriter;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Gloop.Engine.Desktop;

/// <summary>Screenshots of the window: the back buffer is read at the end of the frame (after drawing, before
/// the present), rows flipped to top-first, and encoded as PNG on a worker thread; files are written atomically.</summary>
public sealed class ScreenCapture
{
    readonly GLRenderer _renderer;
    readonly List<(string path, Action<Exception?>? done)> _pending = new();
    readonly List<Task> _writing = new();

    public ScreenCapture(GLRenderer renderer)
    {
        _renderer = renderer;
        EngineLoop.EndOfFrame += OnEndOfFrame;
    }

    /// <summary>Saves the window at the end of this frame; <paramref name="done"/> runs on a worker thread.</summary>
    public void Request(string path, Action<Exception?>? done = null) { lock (_pending) _pending.Add((path, done)); }

    void OnEndOfFrame()
    {
        (string path, Action<Exception?>? done)[] jobs;
        lock (_pending) { if (_pending.Count == 0) return; jobs = _pending.ToArray(); _pending.Clear(); }
        var rgba = _renderer.ReadWindow(out int w, out int h);
        foreach (var (path, done) in jobs)
        {
            var t = Task.Run(() =>
            {
                try { WritePng(path, rgba, w, h); Log.Info($"Screenshot saved to {path} ({w}x{h})"); done?.Invoke(null); }
                catch (Exception e)
                {
                    Log.Error($"The screenshot '{path}' could not be saved: {e.Message}");
                    done?.Invoke(e);
                }
            });
            lock (_writing) _writing.Add(t);
        }
    }

    /// <summary>PNG of bottom-up RGBA rows, written to a temporary file and renamed into place. Alpha is made opaque.</summary>
    public static void WritePng(string path, byte[] bottomUpRgba, int w, int h)
    {
        var top = new byte[bottomUpRgba.Length];
        int row = w * 4;
        for (int y = 0; y < h; y++) Buffer.BlockCopy(bottomUpRgba, (h - 1 - y) * row, top, y * row, row);
        for (int i = 3; i < top.Length; i += 4) top[i] = 255;
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Environment.ProcessId + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            {
                new ImageWriter().WritePng(top, w, h, WriteComponents.RedGreenBlueAlpha, fs);
                fs.Flush(true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Waits for screenshots still being written (at exit).</summary>
    public void WaitAll()
    {
        Task[] ts;
        lock (_writing) ts = _writing.ToArray();
        // At exit the loop has ended: waiting for the files is the point.
#pragma warning disable RS0030
        try { Task.WaitAll(ts, TimeSpan.FromSeconds(20)); }
#pragma warning restore RS0030
        catch (AggregateException) { }
    }

    public void Detach() => EngineLoop.EndOfFrame -= OnEndOfFrame;
}
