using Gloop.Game.Records;

namespace Gloop.Game.Storage;

/// <summary>The slime file container: the 8-byte file code, the 3 version bytes, then one slime record as an
/// MS-NRBF stream. The header is written by us and skipped, not interpreted, when reading (the record carries its
/// own version).
///
/// A slime file is untrusted (users swap them). Reading one never allocates much more than a small multiple of
/// its size: a file over <see cref="MaxFileSize"/> bytes is refused before it is read, and the record reader has
/// limits of its own for arrays and strings (<see cref="SlimeRecordReader"/>). Every problem with the content is a
/// <see cref="SlimeFileException"/>; file-system errors (no access, missing folder) stay what they are.</summary>
public static class SlimeFile
{
    /// <summary>File code and version.</summary>
    public const int HeaderLength = 11;
    /// <summary>Largest slime file read or written: 8 MiB. A record without pictures takes about 3 KB; the rest is
    /// room for user textures stored as PNG. The decoder keeps every record of a stream, so the worst stream (a flood
    /// of tiny records) costs about 16 times its size while it is read; this limit keeps that bounded.</summary>
    public const int MaxFileSize = 8 * 1024 * 1024;

    /// <summary>The bytes of a slime file for this record, stamped with the storage's current version. A record
    /// whose file would be over <see cref="MaxFileSize"/> is refused with a <see cref="SlimeFileException"/>, so
    /// nothing is written that could not be read back.</summary>
    public static byte[] Encode(SlimeData record)
    {
        var sink = new ByteSink(2048);
        sink.Bytes(SlimeStorage.slimeFileCode);
        sink.Bytes(SlimeStorage.currentVersion);
        SlimeRecordWriter.Write(record, sink);
        if (sink.Length > MaxFileSize)
            throw new SlimeFileException($"The slime record is too large to store ({sink.Length} bytes, at most {MaxFileSize})");
        return sink.ToArray();
    }

    /// <summary>The record in the bytes of a slime file (the after-read fix-up has run), or a <see cref="SlimeFileException"/>.</summary>
    public static SlimeData Decode(byte[] file) => Decode(file, runAfterReadHook: true);

    internal static SlimeData Decode(byte[] file, bool runAfterReadHook)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (file.Length > MaxFileSize)
            throw new SlimeFileException($"The slime file is too large ({file.Length} bytes, at most {MaxFileSize})");
        if (file.Length < HeaderLength)
            throw new SlimeFileException($"The slime file is too short ({file.Length} bytes) to hold a slime record");
        return SlimeRecordReader.Read(new MemoryStream(file, HeaderLength, file.Length - HeaderLength, writable: false), runAfterReadHook);
    }

    /// <summary>Reads the slime file at the path, or throws (<see cref="SlimeFileException"/> for bad content,
    /// the file system's own exceptions when it cannot be opened).</summary>
    public static SlimeData Read(string path)
    {
        byte[] bytes;
        using (var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            long length = fs.Length;
            if (length > MaxFileSize)
                throw new SlimeFileException($"The slime file '{path}' is too large ({length} bytes, at most {MaxFileSize})");
            bytes = new byte[length];
            fs.ReadExactly(bytes);
        }
        try
        {
            return Decode(bytes);
        }
        catch (SlimeFileException e)
        {
            throw new SlimeFileException($"Slime file '{path}': {e.Message}", e.InnerException ?? e);
        }
    }

    /// <summary>Writes the record's slime file atomically: a temporary file in the same folder, flushed, then renamed
    /// over the target, so a failed save never leaves a half-written file and never destroys the previous one.</summary>
    public static int Write(string path, SlimeData record) => Write(path, record, createNew: false);

    /// <summary>The same; with <paramref name="createNew"/> an existing file is never replaced (an
    /// <see cref="IOException"/> instead).</summary>
    public static int Write(string path, SlimeData record, bool createNew)
    {
        var bytes = Encode(record);
        if (createNew) Gloop.Engine.AtomicFile.WriteNew(path, bytes);
        else Gloop.Engine.AtomicFile.WriteAllBytes(path, bytes);
        return bytes.Length;
    }
}
