using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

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

    /// <summary>The tour as a first start meets it: the user picked a slime in the menu (after the splash, which
    /// closes the launch flow: see the splash tests), the tour opens on that slime with its card name, the arrows keep the card true, and
    /// Next through every page ends it with the end card and "DemoDone".</summary>
    [Theory]
    [InlineData(0)]   // not one of the tour's own slimes: it comes first and the tour's first four follow
    [InlineData(9)]   // one of them: it moves to the front, the others keep their order
    [InlineData(19)]  // already the first
    public void The_tour_starts_on_the_picked_slime_names_it_as_its_card_does_and_Next_through_every_page_ends_it(int picked)
    {
        var (host, s, launcher) = LauncherTests.Open(() =>
        {
            Settings.SetInt("PlayingSlimeIndex", picked);
            Settings.SetInt(SettingKeys.CurrentPhase, 3); // what the splash leaves
        }, demoDone: false);
        Assert.True(host.StepUntil(() => launcher.started, 30, 1f / 40f));
        var demo = launcher.demo!;
        Assert.True(demo.running);
        Assert.Equal(picked, s.currentSlime);
        Assert.Equal(picked, demo.SlimeIndexes[0]);
        Assert.Equal(CatalogueSetup.DemoSlimes.Length, demo.SlimeIndexes.Length);
        Assert.Equal(demo.SlimeIndexes.Length, demo.SlimeIndexes.Distinct().Count());
        var expected = new[] { picked }.Concat(CatalogueSetup.DemoSlimes.Where(n => n != picked)).Take(CatalogueSetup.DemoSlimes.Length);
        Assert.Equal(expected, demo.SlimeIndexes);
        Assert.Equal(SlimeIcons.NameOf(picked), demo.PageLabel!.text);
        Assert.DoesNotContain("Slime ", demo.PageLabel.text);

        // The arrows change the slime on show: the card follows.
        SceneManager.FindAll<SlimeSwitcher>().Single().Next();
        host.Step(2, 1f / 40f);
        Assert.NotEqual(picked, s.currentSlime);
        Assert.Equal(SlimeIcons.NameOf(s.currentSlime), demo.PageLabel.text);

        var next = demo.SlimePlayPanel!.transform.Find("Next")!.gameObject.rectTransform!.ScreenRect().center;
        for (int k = 1; k < demo.SlimeIndexes.Length; k++)
        {
            host.Click(next.X, next.Y);
            Assert.Equal(demo.SlimeIndexes[k], s.currentSlime);
            host.Step(1, 1f / 40f);
            Assert.Equal(SlimeIcons.NameOf(demo.SlimeIndexes[k]), demo.PageLabel.text);
        }
        host.Click(next.X, next.Y);
        Assert.True(demo.SlimeDemo!.activeSelf, "\"You're all set!\" did not show");
        Assert.Equal("You're all set!", demo.SlimeDemo.transform.Find("Title")!.GetComponent<Text>()!.text);
        Assert.False(demo.SlimePlayPanel.activeSelf);
        Assert.Equal(1, Settings.GetInt("DemoDone"));
    }

    [Fact]
    public void The_hand_is_a_drawn_picture_whose_fingertip_is_the_point_it_presses()
    {
        var (_, s, _) = Scene();
        var marker = s.DemoFinger!;
        Assert.Null(marker.GetComponent<Image>());
        var picture = marker.transform.Find("Hand")!.GetComponent<Image>()!;
        Assert.NotNull(picture.sprite);
        var tex = picture.sprite!.texture!;
        // The picture is opaque at its fingertip, clear in the corners, and not one flat colour.
        var tip = ShellArt.HandFingertip;
        Color At(float x, float y) => tex.GetPixel((int)((x + 1) / 2 * tex.width), (int)((y + 1) / 2 * tex.height));
        Assert.True(At(tip.X, tip.Y - 0.08f).a > 0.9f);
        Assert.True(At(0.95f, 0.95f).a < 0.05f && At(-0.95f, -0.95f).a < 0.05f);
        var colours = new HashSet<(int, int, int)>();
        for (int y = 0; y < tex.height; y += 4)
            for (int x = 0; x < tex.width; x += 4)
            {
                var c = tex.GetPixel(x, y);
                if (c.a > 0.9f) colours.Add(((int)(c.r * 8), (int)(c.g * 8), (int)(c.b * 8)));
            }
        Assert.True(colours.Count >= 3, "the hand is one flat colour");
        // Its fingertip sits on the marker's point, which is where the slime is pressed.
        var rt = picture.rectTransform!;
        var offset = rt.anchoredPosition + tip * (rt.sizeDelta.X / 2f);
        Assert.True(offset.Length() < 1f, $"the fingertip is {offset} away from the pressed point");
    }
}
