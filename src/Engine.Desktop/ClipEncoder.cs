using System.Diagnostics;
using System.Globalization;
using System.Text;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing;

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

/// <summary>H.264 (yuv420p) at 30 fps by piping raw frames to an ffmpeg process as they come; at the end the mix
/// (written as WAV) is muxed in as AAC. Browsers and phones play the result.</summary>
public sealed class FfmpegClipSink : ClipSink
{
    readonly string _ffmpeg, _folder;
    readonly string _video;
    Process? _proc;
    Stream? _stdin;
    readonly StringBuilder _errors = new();
    int _w, _h;

    public FfmpegClipSink(string ffmpeg, string folder)
    {
        _ffmpeg = ffmpeg; _folder = folder;
        _video = Path.Combine(folder, $".gloop-clip-video.{Environment.ProcessId}.{Guid.NewGuid():N}.mp4");
    }

    public override int FrameRate => 30;
    public override string Extension => ".mp4";
    public override bool HasSound => true;

    Process Run(IEnumerable<string> args, bool stdin)
    {
        var psi = new ProcessStartInfo(_ffmpeg) { RedirectStandardInput = stdin, RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new IOException("ffmpeg did not start");
        // The encoder yields to the frame loop: a clip may take longer to save, the window never stutters for it.
        try { p.PriorityClass = ProcessPriorityClass.BelowNormal; }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or PlatformNotSupportedException) { }
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_errors) { if (_errors.Length < 4000) _errors.AppendLine(e.Data); } };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine(); p.BeginOutputReadLine();
        return p;
    }

    string Errors() { lock (_errors) { var s = _errors.ToString().Trim(); int i = s.LastIndexOf('\n'); return i >= 0 ? s[(i + 1)..] : s; } }

    public override void Frame(byte[] rgbaTopFirst, int width, int height)
    {
        if (_proc == null)
        {
            _w = width; _h = height;
            Directory.CreateDirectory(_folder);
            _proc = Run(new[]
            {
                "-hide_banner", "-loglevel", "error", "-nostdin", "-y",
                "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{width}x{height}", "-framerate", FrameRate.ToString(CultureInfo.InvariantCulture), "-i", "pipe:0",
                "-vf", "crop=trunc(iw/2)*2:trunc(ih/2)*2:0:0", "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p",
                "-r", FrameRate.ToString(CultureInfo.InvariantCulture), "-f", "mp4", _video,
            }, stdin: true);
            _stdin = _proc.StandardInput.BaseStream;
        }
        if (width != _w || height != _h) return; // the window changed size mid-clip: keep the first size
        try { _stdin!.Write(rgbaTopFirst, 0, width * height * 4); }
        catch (IOException e) { throw new IOException("ffmpeg stopped taking frames: " + (Errors() is { Length: > 0 } m ? m : e.Message), e); }
    }

    public override void Finish(float[] stereo, int samples, int rate, string finalPath, Action<float> progress)
    {
        string wav = TempBeside(finalPath, "sound") + ".wav", muxed = TempBeside(finalPath, "clip") + ".mp4";
        try
        {
            if (_proc == null) throw new InvalidOperationException("no frames were recorded");
            try { _stdin!.Close(); } catch (IOException) { }
            _proc.WaitForExit();
            if (_proc.ExitCode != 0) throw new IOException($"ffmpeg failed to encode the video ({Errors()})");
            progress(0.5f);
            using (var fs = new FileStream(wav, FileMode.Create, FileAccess.Write)) { WriteWav(fs, stereo, samples, rate); fs.Flush(true); }
            progress(0.6f);
            using (var mux = Run(new[]
            {
                "-hide_banner", "-loglevel", "error", "-nostdin", "-y", "-i", _video, "-i", wav,
                "-map", "0:v:0", "-map", "1:a:0", "-c:v", "copy", "-c:a", "aac", "-b:a", "160k", "-shortest", "-movflags", "+faststart", "-f", "mp4", muxed,
            }, stdin: false))
            {
                mux.WaitForExit();
                if (mux.ExitCode != 0) throw new IOException($"ffmpeg failed to add the sound ({Errors()})");
            }
            progress(0.9f);
            using (var f = new FileStream(muxed, FileMode.Open, FileAccess.ReadWrite)) f.Flush(true);
            File.Move(muxed, finalPath, overwrite: false);
            progress(1f);
        }
        finally
        {
            TryDelete(wav); TryDelete(muxed); TryDelete(_video);
        }
    }

    public override void Dispose()
    {
        try { _stdin?.Dispose(); } catch (IOException) { }
        if (_proc != null)
        {
            try { if (!_proc.HasExited) { _proc.Kill(); _proc.WaitForExit(); } } catch (InvalidOperationException) { }
            _proc.Dispose();
            _proc = null;
        }
        TryDelete(_video);
        base.Dispose();
    }
}

/// <summary>An animated GIF of the picture alone (no ffmpeg here): smaller and slower than the window so that the
/// frames held until the end stay within a few tens of megabytes (at most <see cref="MaxSide"/> pixels on the long
/// side, <see cref="Rate"/> frames a second).</summary>
public sealed class GifClipSink : ClipSink
{
    public const int MaxSide = 480, Rate = 10;
    SixLabors.ImageSharp.Image<Rgba32>? _gif;
    int _w, _h, _outW, _outH;

    public override int FrameRate => Rate;
    public override string Extension => ".gif";
    public override bool HasSound => false;
    public int Frames => _gif?.Frames.Count ?? 0;

    public override void Frame(byte[] rgbaTopFirst, int width, int height)
    {
        if (_gif == null)
        {
            _w = width; _h = height;
            float k = Math.Min(1f, MaxSide / (float)Math.Max(width, height));
            _outW = Math.Max(1, (int)MathF.Round(width * k)); _outH = Math.Max(1, (int)MathF.Round(height * k));
        }
        if (width != _w || height != _h) return;
        using var img = SixLabors.ImageSharp.Image.LoadPixelData<Rgba32>(rgbaTopFirst.AsSpan(0, width * height * 4), width, height);
        if (_outW != width || _outH != height) img.Mutate(x => x.Resize(_outW, _outH, KnownResamplers.Box));
        img.Frames.RootFrame.Metadata.GetGifMetadata().FrameDelay = 100 / Rate;
        if (_gif == null)
        {
            _gif = img.Clone();
            _gif.Metadata.GetGifMetadata().RepeatCount = 0;
        }
        else _gif.Frames.AddFrame(img.Frames.RootFrame);
    }

    public override void Finish(float[] stereo, int samples, int rate, string finalPath, Action<float> progress)
    {
        if (_gif == null) throw new InvalidOperationException("no frames were recorded");
        string tmp = TempBeside(finalPath, "clip");
        try
        {
            progress(0.2f);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            {
                _gif.SaveAsGif(fs, new GifEncoder { ColorTableMode = GifColorTableMode.Local });
                fs.Flush(true);
            }
            progress(0.9f);
            File.Move(tmp, finalPath, overwrite: false);
            progress(1f);
        }
        finally { TryDelete(tmp); }
    }

    public override void Dispose()
    {
        _gif?.Dispose();
        _gif = null;
        base.Dispose();
    }
}
