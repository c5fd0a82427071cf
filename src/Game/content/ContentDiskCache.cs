using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Gloop.Game.Content;

/// <summary>Generated content kept on disk between runs, in one folder of the data folder: one file per piece, named
/// by a hash of its kind, its recipe (what decides its bytes: name, seed, size and the build of the code that makes
/// it) and the app version, so a changed recipe or a new version never reads an old file. A file is written
/// atomically (a temporary file renamed over it) and holds a small header with its key and a SHA-256 of its bytes;
/// reading checks both and the size, and a file that fails is deleted and reported as a miss, so the piece is made
/// again. All file access of the cache is in <see cref="ReadFile"/> and <see cref="WriteFile"/>. Safe to use from
/// several threads.</summary>
public sealed class ContentDiskCache
{
    /// <summary>The cache the generated content uses; null (the default: tests, tools) keeps nothing on disk.</summary>
    public static ContentDiskCache? Shared { get; set; }

    static readonly byte[] Magic = "GLOOPCC1"u8.ToArray();
    const int HeaderSize = 8 + 8 + 32 + 32;
    /// <summary>The largest piece the cache writes or reads (a file claiming more is damaged).</summary>
    public const long MaxBytes = 64L << 20;

    readonly string _folder;
    readonly string _version;

    /// <param name="folder">Folder of the cache files (made when first written).</param>
    /// <param name="version">The app version: part of every key.</param>
    public ContentDiskCache(string folder, string version)
    {
        _folder = Path.GetFullPath(folder);
        _version = version;
    }

    public string Folder => _folder;

    /// <summary>The key of a piece: SHA-256 of its kind, recipe and the app version.</summary>
    public byte[] Key(string kind, string recipe) => SHA256.HashData(Encoding.UTF8.GetBytes(kind + "\n" + recipe + "\n" + _version));

    /// <summary>Path of the piece's file.</summary>
    public string PathOf(string kind, string recipe) => Path.Combine(_folder, Convert.ToHexString(Key(kind, recipe), 0, 16).ToLowerInvariant() + ".bin");

    /// <summary>The piece's bytes, or null when it is not kept or its file is damaged (then deleted).</summary>
    public byte[]? Read(string kind, string recipe)
    {
        var key = Key(kind, recipe);
        string path = PathOf(kind, recipe);
        try
        {
            var data = ReadFile(path, key);
            if (data == null) TryDelete(path);
            return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Keeps the piece's bytes (atomically: a reader sees the old file or the whole new one). A failure to
    /// write is only logged: the piece is made again next time.</summary>
    public void Write(string kind, string recipe, ReadOnlySpan<byte> data)
    {
        if (data.Length > MaxBytes) return;
        try { WriteFile(PathOf(kind, recipe), Key(kind, recipe), data); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Keeping {kind} '{FirstLine(recipe)}' on disk failed: {e.Message}");
        }
    }

    readonly List<Task> _writing = new();

    /// <summary><see cref="Write"/> on a worker, so the caller (perhaps the frame) does not wait for the disk; the
    /// cache takes <paramref name="data"/> over.</summary>
    public void WriteLater(string kind, string recipe, byte[] data)
    {
        var t = Task.Run(() => Write(kind, recipe, data));
        lock (_writing)
        {
            _writing.RemoveAll(w => w.IsCompleted);
            _writing.Add(t);
        }
    }

    /// <summary>Waits for the writes <see cref="WriteLater"/> started (at exit, and in tests).</summary>
    public void WaitForWrites()
    {
        Task[] pending;
        lock (_writing) pending = _writing.ToArray();
        // At exit (and in tests) waiting for the files is the point.
#pragma warning disable RS0030
        Task.WaitAll(pending);
#pragma warning restore RS0030
    }

    static string FirstLine(string recipe)
    {
        int nl = recipe.IndexOf('\n');
        return nl < 0 ? recipe : recipe[..nl];
    }

    /// <summary>Reads and checks one file: the header's magic and key, a length within bounds that matches the file,
    /// and the SHA-256 of the bytes. Null when any check fails or the file is missing.</summary>
    static byte[]? ReadFile(string path, byte[] key)
    {
        if (!File.Exists(path)) return null;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        if (fs.Length < HeaderSize) return null;
        Span<byte> header = stackalloc byte[HeaderSize];
        fs.ReadExactly(header);
        if (!header[..8].SequenceEqual(Magic)) return null;
        long length = BinaryPrimitives.ReadInt64LittleEndian(header[8..16]);
        if (length < 0 || length > MaxBytes || length != fs.Length - HeaderSize) return null;
        if (!header[48..80].SequenceEqual(key)) return null;
        var data = new byte[length];
        fs.ReadExactly(data);
        Span<byte> sum = stackalloc byte[32];
        SHA256.HashData(data, sum);
        return sum.SequenceEqual(header[16..48]) ? data : null;
    }

    static void WriteFile(string path, byte[] key, ReadOnlySpan<byte> data)
    {
        var file = new byte[HeaderSize + data.Length];
        Magic.CopyTo(file, 0);
        BinaryPrimitives.WriteInt64LittleEndian(file.AsSpan(8, 8), data.Length);
        SHA256.HashData(data, file.AsSpan(16, 32));
        key.CopyTo(file, 48);
        data.CopyTo(file.AsSpan(HeaderSize));
        AtomicFile.WriteAllBytes(path, file);
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
