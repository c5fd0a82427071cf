/*
 * Tests the first-run demo, which steps through a list of slimes, against the scene that
 * LauncherTests.Open builds. Each test gets its demo from Scene, sets the "CurrentPhase" setting
 * where the ending depends on it, calls LoadFirstSlime and then moves on by method calls or mouse
 * clicks. Settings and GameConstants.IsDemo are shared by the whole process, so Scene clears the
 * "DemoDone" mark beforehand and Dispose, which xUnit calls after each test, restores the flag.
 */
using Gloop.Engine;

namespace Gloop.Game.Tests.Catalogue;

/// <summary>The first-run demo's buttons, in the real scene.</summary>
public class DemoTests : IDisposable
{
    // The demo flag is process-wide: put back the start-of-program value for the tests that follow.
    public void Dispose() => GameConstants.IsDemo = true;

    /// <summary>
    /// Gives a demo that has not been finished yet. Pass slimes to replace the scene's own list,
    /// for instance with a short or empty one.
    /// </summary>
    static (HeadlessHost host, Slimer s, DemoManager demo) Scene(int[]? slimes = null)
    {
        var (host, s, launcher) = LauncherTests.Open();
        // Stops what the launcher has running, so that the calls of the test alone move the demo.
        launcher.StopAllCoroutines();
        Settings.DeleteKey("DemoDone");
        var demo = launcher.demo!;
        if (slimes != null) demo.SlimeIndexes = slimes;
        return (host, s, demo);
    }

    /// <summary>
    /// Gives the index of the dot whose first child is active, or -1 when there is none. It also
    /// fails the test when a second dot is marked, because found is then no longer -1.
    /// </summary>
    static int Marked(DemoManager d)
    {
        int found = -1;
        for (int k = 0; k < d.Dots.Length; k++)
            if (d.Dots[k]!.transform.GetChild(0).gameObject.activeSelf) { Assert.Equal(-1, found); found = k; }
        return found;
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void Next_walks_the_slimes_and_past_the_last_ends_the_demo_only_in_phases_1_and_3(int phase, bool ends)
    {
        var (_, s, demo) = Scene();
        Settings.SetInt("CurrentPhase", phase);
        demo.LoadFirstSlime();
        Assert.Equal(demo.SlimeIndexes[0], s.currentSlime);
        Assert.Equal(0, Marked(demo));
        Assert.False(demo.BackButton!.activeSelf);
        for (int k = 1; k < demo.SlimeIndexes.Length; k++)
        {
            demo.LoadNextSlime();
            Assert.Equal(demo.SlimeIndexes[k], s.currentSlime);
            Assert.Equal(k, Marked(demo));
            Assert.True(demo.BackButton.activeSelf);
        }
        // One step past the last slime: slimeID becomes the length of the list, while the last
        // slime stays loaded. In phase 0 that is all; in 1 and 3 the demo also ends, which swaps
        // the panels, stores "DemoDone" and clears IsDemo.
        demo.LoadNextSlime();
        Assert.Equal(demo.SlimeIndexes.Length, demo.slimeID);
        Assert.Equal(demo.SlimeIndexes[^1], s.currentSlime);
        Assert.Equal(ends, demo.SlimeDemo!.activeSelf);
        Assert.Equal(!ends, demo.SlimePlayPanel!.activeSelf);
        Assert.Equal(ends ? 1 : 0, Settings.GetInt("DemoDone"));
        Assert.Equal(!ends, GameConstants.IsDemo);
        Assert.Equal(!ends, s.OnboardPanel!.activeSelf);
    }

    [Fact]
    public void Back_after_the_end_lands_on_the_last_slime_never_outside_the_list()
    {
        var (_, s, demo) = Scene(new[] { 2, 9, 7 });
        Settings.SetInt("CurrentPhase", 0);
        demo.LoadFirstSlime();
        // Three of the six calls are surplus. The index stops at 3, the length of the list, so a
        // single step back reaches index 2, slime 7.
        for (int k = 0; k < 6; k++) demo.LoadNextSlime();
        Assert.Equal(3, demo.slimeID);
        demo.LoadPreviousSlime();
        Assert.Equal(2, demo.slimeID);
        Assert.Equal(7, s.currentSlime);
        Assert.Equal(2, Marked(demo));
        demo.LoadPreviousSlime();
        demo.LoadPreviousSlime();
        Assert.Equal(0, demo.slimeID);
        Assert.Equal(2, s.currentSlime);
        Assert.False(demo.BackButton!.activeSelf);
        // At the first slime back does nothing.
        demo.LoadPreviousSlime();
        Assert.Equal(0, demo.slimeID);
        Assert.Equal(0, Marked(demo));
    }

    /// <summary>
    /// With no slimes there is no dot to mark and no index to load, so the current slime must stay
    /// as it was and back must leave the index at 0.
    /// </summary>
    [Fact]
    public void An_empty_demo_shows_its_panel_and_the_hint_and_plays_nothing()
    {
        var (_, s, demo) = Scene(Array.Empty<int>());
        int before = s.currentSlime;
        demo.LoadFirstSlime();
        Assert.True(demo.SlimePlayPanel!.activeSelf);
        Assert.True(s.OnboardPanel!.activeSelf);
        Assert.False(demo.BackButton!.activeSelf);
        Assert.Equal(-1, Marked(demo));
        Assert.Equal(before, s.currentSlime);
        demo.LoadPreviousSlime();
        Assert.Equal(0, demo.slimeID);
        Settings.SetInt("CurrentPhase", 3);
        // Index 0 is already past the end of an empty list, so in phase 3 the first step ends the
        // demo.
        demo.LoadNextSlime();
        Assert.True(demo.SlimeDemo!.activeSelf);
    }

    [Fact]
    public void The_buttons_of_the_panel_work_with_the_mouse()
    {
        var (host, s, demo) = Scene();
        Settings.SetInt("CurrentPhase", 3);
        demo.LoadFirstSlime();
        host.Step(1, 1f / 40f);
        // The click positions come from the buttons' screen rectangles, so the test holds wherever
        // the panel puts them.
        var next = demo.SlimePlayPanel!.transform.Find("Next")!.gameObject.rectTransform!.ScreenRect().center;
        host.Click(next.X, next.Y);
        Assert.Equal(1, demo.slimeID);
        var back = demo.BackButton!.rectTransform!.ScreenRect().center;
        host.Click(back.X, back.Y);
        Assert.Equal(0, demo.slimeID);
        // Skip ends the demo from the first slime, without walking through the others.
        var skip = demo.SlimePlayPanel.transform.Find("Skip")!.gameObject.rectTransform!.ScreenRect().center;
        host.Click(skip.X, skip.Y);
        Assert.False(demo.SlimePlayPanel.activeSelf);
        Assert.Equal(1, Settings.GetInt("DemoDone"));
        Assert.Equal(demo.SlimeIndexes[0], s.currentSlime);
    }
}
