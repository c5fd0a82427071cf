using System.Diagnostics;
using Gloop.Engine.Desktop;
using SixLabors.ImageSharp;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>The clip recorder's parts that need no window: the bounded frame ring, the choice between ffmpeg and
/// the GIF fallback, and the failure paths, which must never leave a half file behind.</summary>
public class ClipSinkTests
{
    [Fact]
    public void The_ring_never_holds_more_than_its_capacity_and_counts_what_it_drops()
    {
        var ring = new FrameRing(3);
        var got = Enumerable.Range(0, 5).Select(_ => ring.Rent(100)).ToArray();
        Assert.Equal(3, got.Count(b => b != null));
        Assert.Equal(2, ring.Dropped);
        Assert.Equal(3, ring.Allocated);
        // Buffers handed back are used again, not added to.
        ring.Push(new FrameRing.Frame(got[0]!, 5, 5, 0));
        Assert.True(ring.Take(out var f));
        ring.Return(f.Pixels);
        Assert.Same(got[0], ring.Rent(100));
        Assert.Equal(3, ring.Allocated);
        // A bigger window: a too-small free buffer is replaced, still within the capacity.
        ring.Return(got[1]!);
        var big = ring.Rent(400);
        Assert.NotNull(big);
        Assert.True(big!.Length >= 400);
        Assert.Equal(3, ring.Allocated);
    }

    [Fact]
    public void A_slow_encoder_makes_the_producer_drop_frames_never_queue_them()
    {
        var ring = new FrameRing(4);
        int consumed = 0, maxWaiting = 0;
        var consumer = Task.Run(() =>
        {
            while (ring.Take(out var f))
            {
                Thread.Sleep(2); // an encoder much slower than the frames come
                Interlocked.Increment(ref consumed);
                ring.Return(f.Pixels);
            }
        });
        for (int i = 0; i < 500; i++)
        {
            var b = ring.Rent(1 << 16);
            if (b != null) ring.Push(new FrameRing.Frame(b, 128, 128, i / 30.0));
            maxWaiting = Math.Max(maxWaiting, ring.Waiting);
            Assert.True(ring.Allocated <= 4);
        }
        ring.Close();
        Assert.True(consumer.Wait(TimeSpan.FromSeconds(30)));
        Assert.InRange(maxWaiting, 0, 4);
        Assert.True(ring.Dropped > 0, "the producer never outran the encoder");
        Assert.Equal(500, consumed + ring.Dropped); // every frame was either encoded or counted as dropped
        Assert.Null(ring.Rent(16)); // closed
    }

    static string Exe(string dir, string name, string script)
    {
        Directory.CreateDirectory(dir);
        var p = Path.Combine(dir, name);
        File.WriteAllText(p, "#!/bin/sh\n" + script + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(p, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return p;
    }

    [Fact]
    public void Ffmpeg_is_used_when_it_is_on_the_path_and_the_gif_otherwise()
    {
        var root = AppProcess.NewTempDir("clip-path");
        var with = Path.Combine(root, "with"); var without = Path.Combine(root, "without"); var plain = Path.Combine(root, "plain");
        var ff = Exe(with, "ffmpeg", "exit 0");
        Directory.CreateDirectory(without);
        Directory.CreateDirectory(plain);
        File.WriteAllText(Path.Combine(plain, "ffmpeg"), "not executable");
        var sep = Path.PathSeparator.ToString();
        var cases = new (string? path, string? expect)[]
        {
            (with, ff), (without + sep + with, ff), (without, null), (plain, null), ("", null), (null, null), (sep + sep + without, null),
        };
        foreach (var (path, expect) in cases)
        {
            Assert.Equal(expect, ClipSink.FindOnPath("ffmpeg", path));
            using var sink = ClipSink.Choose(ClipSink.FindOnPath("ffmpeg", path), root);
            Assert.IsType(expect != null ? typeof(FfmpegClipSink) : typeof(GifClipSink), sink);
            Assert.Equal(expect != null, sink.HasSound);
        }
    }

    [Fact]
    public void Clip_names_sort_by_time_and_never_replace_one_another()
    {
        var dir = AppProcess.NewTempDir("clip-names");
        var t = new DateTime(2027, 1, 4, 18, 30, 5);
        var first = ClipSink.ClipPath(dir, t, ".mp4");
        Assert.Equal(Path.Combine(dir, "Gloop clip 2027-01-04 18-30-05.mp4"), first);
        File.WriteAllText(first, "x");
        Assert.Equal(Path.Combine(dir, "Gloop clip 2027-01-04 18-30-05 (2).mp4"), ClipSink.ClipPath(dir, t, ".mp4"));
        Assert.Equal(Path.Combine(dir, "Gloop clip 2027-01-04 18-30-05.gif"), ClipSink.ClipPath(dir, t, ".gif"));
    }

    static byte[] Frame(int w, int h, byte shade)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = shade; px[i + 1] = (byte)(255 - shade); px[i + 2] = 128; px[i + 3] = 255; }
        return px;
    }

    static void Feed(ClipSink sink, int frames, int w = 64, int h = 48)
    {
        for (int i = 0; i < frames; i++) sink.Frame(Frame(w, h, (byte)(i * 8)), w, h);
    }

    [Theory]
    [InlineData("video")] // ffmpeg cannot encode (a broken or incomplete install)
    [InlineData("mux")]   // the video is made, then adding the sound fails after writing part of the file
    public void A_failing_ffmpeg_leaves_no_file_behind(string failAt)
    {
        var root = AppProcess.NewTempDir("clip-fail");
        var folder = Path.Combine(root, "Gloop");
        Directory.CreateDirectory(folder);
        // A stand-in ffmpeg: takes the frames, writes something to its output (the last argument), and fails where asked.
        var ff = Exe(Path.Combine(root, "bin"), "ffmpeg", $$"""
            for a; do out="$a"; done
            case "$*" in *"-c:v copy"*) step=mux ;; *) step=video; cat > /dev/null ;; esac
            echo partial > "$out"
            if [ "$step" = "{{failAt}}" ]; then echo "Conversion failed: no space left on device" >&2; exit 1; fi
            exit 0
            """);
        using var sink = new FfmpegClipSink(ff, folder);
        Feed(sink, 10);
        var final = ClipSink.ClipPath(folder, new DateTime(2027, 1, 4), ".mp4");
        var e = Assert.ThrowsAny<IOException>(() => sink.Finish(new float[4800], 4800, 48000, final, _ => { }));
        Assert.Contains("no space left", e.Message);
        sink.Dispose();
        Assert.Empty(Directory.GetFiles(folder, "*", new EnumerationOptions { AttributesToSkip = 0, RecurseSubdirectories = true }));
    }

    [Fact]
    public void A_gif_that_cannot_be_written_leaves_no_file_behind()
    {
        var root = AppProcess.NewTempDir("clip-gif-fail");
        using var sink = new GifClipSink();
        Feed(sink, 5);
        // The folder went away while recording (an unplugged disk, say).
        var final = Path.Combine(root, "gone", "Gloop clip.gif");
        Assert.ThrowsAny<IOException>(() => sink.Finish(Array.Empty<float>(), 0, 48000, final, _ => { }));
        Assert.False(Directory.Exists(Path.Combine(root, "gone")));
        Assert.Empty(Directory.GetFiles(root, "*", new EnumerationOptions { AttributesToSkip = 0, RecurseSubdirectories = true }));
    }

    [Fact]
    public void The_gif_is_smaller_and_slower_than_the_window_and_loops()
    {
        var root = AppProcess.NewTempDir("clip-gif");
        using var sink = new GifClipSink();
        Feed(sink, 12, 540, 960);
        Assert.Equal(12, sink.Frames);
        var final = Path.Combine(root, "c.gif");
        sink.Finish(Array.Empty<float>(), 0, 48000, final, _ => { });
        using var gif = SixLabors.ImageSharp.Image.Load(final);
        Assert.Equal((270, 480), (gif.Width, gif.Height));
        Assert.Equal(12, gif.Frames.Count);
        Assert.Equal(100 / GifClipSink.Rate, gif.Frames[3].Metadata.GetGifMetadata().FrameDelay);
        Assert.Single(Directory.GetFiles(root, "*", new EnumerationOptions { AttributesToSkip = 0 }));
    }

    [Fact]
    public void The_badge_is_laid_over_the_frame_at_its_place_by_its_alpha_and_clipped_to_the_frame()
    {
        int w = 100, h = 80;
        var frame = Frame(w, h, 0);
        var px = new byte[4 * 4 * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = 255; px[i + 1] = 255; px[i + 2] = 255; px[i + 3] = (byte)(i < 32 ? 255 : 0); }
        ClipRecorder.Composite(frame, w, h, new ClipRecorder.Badge(px, 4, 4, 40, 70));
        Assert.Equal(255, frame[(70 * w + 40) * 4]);        // opaque badge rows: white
        Assert.Equal(0, frame[(73 * w + 40) * 4]);          // clear badge rows: the frame shows through
        Assert.Equal(0, frame[(10 * w + 10) * 4]);          // away from the badge: untouched
        // A badge reaching past the frame's edges (the window shrank) is cut, never written out of the frame.
        ClipRecorder.Composite(frame, w, h, new ClipRecorder.Badge(px, 4, 4, 98, 79));
        Assert.Equal(255, frame[(79 * w + 99) * 4]);
    }

    /// <summary>The interface draws into a clear target with its colours weighted by alpha; the badge is made
    /// straight again, so a half-clear white stays white instead of turning grey.</summary>
    [Fact]
    public void The_badge_read_back_from_a_clear_target_gets_its_straight_colours()
    {
        var px = new byte[] { 128, 64, 0, 128, 10, 20, 30, 255, 0, 0, 0, 0 };
        ClipRecorder.Straight(px, 3, 1);
        Assert.Equal(new byte[] { 255, 128, 0, 128, 10, 20, 30, 255, 0, 0, 0, 0 }, px);
    }
}
