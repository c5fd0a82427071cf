/*
 * Collects clip frames in memory as one growing GIF image and encodes it only at the end. The
 * first Frame call fixes the input and output sizes, later calls append, Finish writes the file
 * and Dispose releases the frames.
 */
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing;

namespace Gloop.Engine.Desktop;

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
            // Shrinks but never enlarges: 1920 x 1080 gives k = 0.25 and 480 x 270, while 320 x
            // 200 stays as it is.
            float k = Math.Min(1f, MaxSide / (float)Math.Max(width, height));
            _outW = Math.Max(1, (int)MathF.Round(width * k)); _outH = Math.Max(1, (int)MathF.Round(height * k));
        }
        // Frames of another size, as after a window resize, are dropped.
        if (width != _w || height != _h) return;
        using var img = SixLabors.ImageSharp.Image.LoadPixelData<Rgba32>(rgbaTopFirst.AsSpan(0, width * height * 4), width, height);
        if (_outW != width || _outH != height) img.Mutate(x => x.Resize(_outW, _outH, KnownResamplers.Box));
        // GIF delays count hundredths of a second, so 100 / 10 = 10 is 0.1 s. The division is
        // integral: a Rate that does not divide 100 would shift the playback speed.
        img.Frames.RootFrame.Metadata.GetGifMetadata().FrameDelay = 100 / Rate;
        if (_gif == null)
        {
            // Cloned because img is disposed when this method returns. A repeat count of 0 loops
            // forever.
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
            // The move comes after the stream is closed, so finalPath only receives a fully
            // written GIF; an existing file there makes it throw, and the finally block then
            // removes the temporary one.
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
