using System.Globalization;
using System.Text;

namespace Gloop.Engine.Desktop;

/// <summary>Turns a stream of window frames (RGBA, top row first) and a recorded stereo mix into a clip file.
/// Everything here runs on the encoder's worker thread. A clip is written under a hidden temporary name beside its
/// final place and moved there only when complete, so a failure leaves no half file.</summary>
public abstract class ClipSink : IDisposable
{
    /// <summary>Output frames a second.</summary>
    public abstract int FrameRate { get; }
    public abstract string Extension { get; }
    /// <summary>Whether the clip carries the sound.</summary>
    public abstract bool HasSound { get; }
    /// <summary>One output frame (the size of the first frame holds for the whole clip).</summary>
    public abstract void Frame(byte[] rgbaTopFirst, int width, int height);
    /// <summary>Writes the clip to <paramref name="finalPath"/> (which does not exist yet); throws on failure, having
    /// removed what it wrote.</summary>
    public abstract void Finish(float[] stereo, int samples, int rate, string finalPath, Action<float> progress);
    public virtual void Dispose() { GC.SuppressFinalize(this); }

    /// <summary>The temporary name beside <paramref name="finalPath"/> (hidden, and cleaned up by its writer).</summary>
    public static string TempBeside(string finalPath, string what) =>
        Path.Combine(Path.GetDirectoryName(finalPath) ?? ".", "." + Path.GetFileNameWithoutExtension(finalPath) + "." + what + "." + Environment.ProcessId + ".tmp");

    internal static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The full path of an executable <paramref name="name"/> in the folders of <paramref name="pathVariable"/>
    /// (the PATH environment variable's form), or null.</summary>
    public static string? FindOnPath(string name, string? pathVariable)
    {
        if (string.IsNullOrEmpty(pathVariable)) return null;
        var names = OperatingSystem.IsWindows() ? new[] { name + ".exe", name } : new[] { name };
        foreach (var dir in pathVariable.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var n in names)
            {
                string p;
                try { p = Path.Combine(dir.Trim('"'), n); } catch (ArgumentException) { continue; }
                if (!File.Exists(p)) continue;
                if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(p) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) == 0) continue;
                return p;
            }
        return null;
    }

    /// <summary>The sink for a clip: an MP4 with sound through ffmpeg when <paramref name="ffmpeg"/> is given, else an
    /// animated GIF of the picture alone.</summary>
    public static ClipSink Choose(string? ffmpeg, string folder) =>
        ffmpeg != null ? new FfmpegClipSink(ffmpeg, folder) : new GifClipSink();

    /// <summary>A free sortable name in <paramref name="folder"/> for a clip taken at <paramref name="localTime"/>:
    /// "Gloop clip 2027-01-04 18-30-05.mp4", then " (2)", " (3)"… for more in the same second.</summary>
    public static string ClipPath(string folder, DateTime localTime, string extension)
    {
        string stem = "Gloop clip " + localTime.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            string p = Path.Combine(folder, (n == 1 ? stem : $"{stem} ({n})") + extension);
            if (!File.Exists(p)) return p;
        }
    }

    /// <summary>16-bit PCM WAV of interleaved stereo floats.</summary>
    public static void WriteWav(Stream s, float[] stereo, int samples, int rate)
    {
        using var w = new BinaryWriter(s, Encoding.ASCII, leaveOpen: true);
        int frames = samples / 2, bytes = frames * 4;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(rate); w.Write(rate * 4); w.Write((short)4); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        for (int i = 0; i < frames * 2; i++) w.Write((short)Math.Clamp(MathF.Round(stereo[i] * 32767f), -32768f, 32767f));
    }
}
