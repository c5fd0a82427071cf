namespace Gloop.Engine;

/// <summary>Writes files so that a crash never leaves a half-written file: a temporary file in the same
/// folder, flushed to disk, then renamed over the target.</summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data) => Write(path, data, overwrite: true);

    /// <summary>Writes a file that must not exist yet, atomically: the whole file appears under the name, or an
    /// <see cref="IOException"/> says the name is taken and nothing is replaced.</summary>
    public static void WriteNew(string path, ReadOnlySpan<byte> data) => Write(path, data, overwrite: false);

    static void Write(string path, ReadOnlySpan<byte> data, bool overwrite)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(tmp);
            // Without overwriting, the move is a hard link then an unlink on Unix: it fails when the name exists.
            File.Move(tmp, full, overwrite);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch { }
            throw;
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Test hook: runs after the temporary file is written and before it replaces the target
    /// (a throw here stands for a crash mid-write).</summary>
    internal static Action<string>? BeforeReplace;

    /// <summary>Deletes temporary files an earlier, interrupted write of this file left behind.</summary>
    public static void RemoveLeftovers(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full)!;
            if (!Directory.Exists(dir)) return;
            foreach (var f in Directory.EnumerateFiles(dir, "." + Path.GetFileName(full) + ".*.tmp"))
            {
                try { File.Delete(f); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
    }
}
