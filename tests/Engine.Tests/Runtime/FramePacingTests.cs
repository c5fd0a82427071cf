using System.Numerics;

namespace Gloop.Engine.Tests;

public class FramePacingTests
{
    /// <summary>Runs the pacer for <paramref name="seconds"/>, each frame starting at the time the pacer asked for and
    /// taking <paramref name="work"/> seconds; returns every frame's start, whether it updated, and its blend.</summary>
    static List<(double t, bool update, float blend)> Run(int updateFps, int drawFps, double display, double seconds, double work = 0.001)
    {
        var p = new FramePacer();
        var frames = new List<(double, bool, float)>();
        double now = 10;
        while (now < 10 + seconds)
        {
            p.BeginFrame(now, updateFps, drawFps, display);
            frames.Add((now - 10, p.IsUpdate, p.Interpolation));
            double wake = p.EndFrame(now + work);
            now = Math.Max(now + work, wake);
        }
        return frames;
    }

    [Theory]
    [InlineData(40, -1, 120.0, 40, 120)] // the slime's steps on a 120 Hz display
    [InlineData(40, -1, 144.0, 40, 144)]
    [InlineData(40, 60, 0.0, 40, 60)]    // a fixed drawing rate
    [InlineData(60, -1, 60.0, 60, 60)]   // updates as fast as the display: every frame updates
    [InlineData(60, 30, 0.0, 60, 60)]    // drawing never slower than the updates
    public void Updates_keep_their_rate_and_drawing_runs_at_its_own(int updateFps, int drawFps, double display, int updates, int drawsAtLeast)
    {
        var f = Run(updateFps, drawFps, display, 2.0);
        int u = f.Count(x => x.update);
        Assert.InRange(u, 2 * updates - 2, 2 * updates + 2);
        Assert.InRange(f.Count, 2 * drawsAtLeast - 2, 2 * drawsAtLeast + 2 * updates + 2);
    }

    [Fact]
    public void Frames_between_updates_show_the_shape_further_on_and_an_update_shows_at_once()
    {
        var f = Run(40, -1, 120.0, 1.0);
        int firstUpdate = f.FindIndex(x => x.update);
        for (int i = firstUpdate; i < f.Count - 1; i++)
        {
            if (f[i].update)
                // The update's own frame already shows part of the new shape: a finger's effect appears at once.
                Assert.InRange(f[i].blend, 0.2f, 0.45f);
            else
                Assert.True(f[i].blend > f[i - 1].blend, $"frame {i}: blend {f[i].blend} after {f[i - 1].blend}");
        }
        Assert.Contains(f, x => !x.update && x.blend >= 0.99f);
    }

    [Fact]
    public void Without_frames_between_updates_every_frame_shows_the_last_update()
    {
        foreach (var (_, update, blend) in Run(40, -1, 30.0, 1.0))
        {
            Assert.True(update);
            Assert.Equal(1f, blend);
        }
    }

    [Fact]
    public void Drawing_as_fast_as_possible_blends_by_the_time_frames_take()
    {
        // Frames of 5 ms between 25 ms updates: blends of 0.2, 0.4, … up to 1 before the next update.
        var f = Run(40, 0, 0, 1.0, work: 0.005);
        Assert.InRange(f.Count, 190, 201);
        Assert.InRange(f.Count(x => x.update), 39, 41);
        var between = f.Where(x => !x.update).Select(x => x.blend).ToList();
        Assert.Contains(between, b => b is > 0.35f and < 0.45f);
        Assert.Contains(between, b => b > 0.9f);
    }

    [Fact]
    public void A_long_stall_does_not_make_the_updates_race_to_catch_up()
    {
        var p = new FramePacer();
        p.BeginFrame(0, 40, -1, 60); p.EndFrame(0.001);
        p.BeginFrame(2.0, 40, -1, 60); // two seconds lost
        Assert.True(p.IsUpdate);
        p.EndFrame(2.001);
        int updates = 0;
        for (double t = 2.01; t < 2.2; t += 0.01) { p.BeginFrame(t, 40, -1, 60); if (p.IsUpdate) updates++; p.EndFrame(t + 0.001); }
        Assert.InRange(updates, 6, 9);
    }

    [Fact]
    public void A_grid_mesh_keeps_the_shape_it_had_before_each_frame_changed_it()
    {
        var host = new HeadlessHost();
        var m = new Mesh();
        var a = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0) };
        var b = a.Select(v => v + new Vector3(0, 0, 1)).ToArray();
        var c = a.Select(v => v + new Vector3(0, 0, 2)).ToArray();
        m.SetVertices(a);
        m.MarkGrid(2, 2);
        host.Step();
        m.SetVertices(b);
        Assert.Equal(a, m.PreviousVertices.ToArray());
        Assert.Equal(Time.frameCount, m.shapeFrame);
        // A second change in the same frame keeps the frame's starting shape as the previous one.
        m.SetVertices(c);
        Assert.Equal(a, m.PreviousVertices.ToArray());
        host.Step();
        m.SetVertices(a);
        Assert.Equal(c, m.PreviousVertices.ToArray());
        // The headless loop draws every frame at its update.
        Assert.Equal(1f, Time.frameInterpolation);
    }

    [Theory]
    [InlineData(0.012)] // slow frames between updates (a software renderer): some would make the next update late
    [InlineData(0.001)] // quick ones never do
    public void A_frame_between_updates_that_would_make_the_next_update_late_is_left_out_for_a_press(double drawWork)
    {
        var p = new FramePacer();
        double now = 10;
        var updates = new List<double>();
        int skipped = 0, drawn = 0;
        while (now < 12)
        {
            p.BeginFrame(now, 40, 120, 120);
            if (p.IsUpdate) { updates.Add(now); now = Math.Max(now + 0.004, p.EndFrame(now + 0.004)); continue; }
            // A press is always waiting here: every frame that would delay the update is left out.
            if (p.DrawingDelaysUpdate) { skipped++; now = p.SkipToUpdate(); continue; }
            drawn++;
            now = Math.Max(now + drawWork, p.EndFrame(now + drawWork));
        }
        // The updates keep their times exactly: 40 a second, none late once the frames' length is known.
        Assert.InRange(updates.Count, 78, 81);
        for (int i = 1; i < updates.Count; i++)
            if (updates[i - 1] > 10.5) Assert.InRange(updates[i] - updates[i - 1], 0.025 - 1e-6, 0.025 + FramePacer.UpdateSlack + 1e-6);
        if (drawWork > 0.01) Assert.True(skipped > 40 && drawn > 40, $"{skipped} left out, {drawn} drawn between updates");
        else Assert.True(skipped == 0 && drawn > 100, $"{skipped} left out, {drawn} drawn between updates");
    }
}
