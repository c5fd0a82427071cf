/*
 * Encodes a clip in two ffmpeg runs, so the frames never have to be held in memory together. The
 * first call to Frame starts the encoder, and later calls write to its standard input. Finish then
 * closes that input, waits for the encoder, and runs ffmpeg again to join the silent video with
 * the sound. The result reaches its final path by a rename, after both runs have succeeded.
 * Dispose ends an encoder still running and deletes the temporary video, which covers a clip given
 * up halfway.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Gloop.Engine.Desktop;

/// <summary>H.264 (yuv420p) at 30 fps by piping raw frames to an ffmpeg process as they come; at the end the mix
/// (written as WAV) is muxed in as AAC. Browsers and phones play the result.</summary>
public sealed class FfmpegClipSink : ClipSink
{
    readonly string _ffmpeg, _folder;
    /// <summary>
    /// Process id and a fresh GUID in the name keep two sinks writing to one folder apart.
    /// </summary>
    readonly string _video;
    Process? _proc;
    Stream? _stdin;
    /// <summary>
    /// Filled from the process's reader callbacks, so every access takes the lock.
    /// </summary>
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
        // Output is read and dropped: a redirected pipe nobody empties fills up and stalls ffmpeg.
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine(); p.BeginOutputReadLine();
        return p;
    }

    /// <summary>
    /// Only the last line is returned, to keep exception messages short.
    /// </summary>
    string Errors() { lock (_errors) { var s = _errors.ToString().Trim(); int i = s.LastIndexOf('\n'); return i >= 0 ? s[(i + 1)..] : s; } }

    public override void Frame(byte[] rgbaTopFirst, int width, int height)
    {
        if (_proc == null)
        {
            _w = width; _h = height;
            Directory.CreateDirectory(_folder);
            // H.264 in yuv420p needs even sides, so the crop drops an odd last column or row:
            // 1281x721 becomes 1280x720.
            _proc = Run(new[]
            {
                "-hide_banner", "-loglevel", "error", "-nostdin", "-y",
                "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{width}x{height}", "-framerate", FrameRate.ToString(CultureInfo.InvariantCulture), "-i", "pipe:0",
                "-vf", "crop=trunc(iw/2)*2:trunc(ih/2)*2:0:0", "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p",
                "-r", FrameRate.ToString(CultureInfo.InvariantCulture), "-f", "mp4", _video,
            }, stdin: true);
            _stdin = _proc.StandardInput.BaseStream;
        }
        // Raw video has no frame markers; a frame of another byte count would shift all that
        // follow.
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
            // End of input is what tells ffmpeg to complete the file, so this must come before the
            // wait, which would otherwise not return. A broken pipe is ignored here because the
            // exit code reports the failure.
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
            // Forces the data to disk before the rename, so the final name does not appear ahead
            // of its contents.
            using (var f = new FileStream(muxed, FileMode.Open, FileAccess.ReadWrite)) f.Flush(true);
            // Throws if the target already exists, leaving that file untouched.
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
            // Waits after the kill so ffmpeg has let go of the video before it is deleted.
            try { if (!_proc.HasExited) { _proc.Kill(); _proc.WaitForExit(); } } catch (InvalidOperationException) { }
            _proc.Dispose();
            _proc = null;
        }
        TryDelete(_video);
        base.Dispose();
    }
}
