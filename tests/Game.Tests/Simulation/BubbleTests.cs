/*
 * Checks how bubbles form, look, sound and pop on a slime sheet by calling CreateBubbleEffect and
 * PopBubble directly. Each test builds a SlimeRig and compares the current positions (newPos) and
 * vertex flags (vecData) with the rest sheet (origPos). Vertices lie row by row, so index c has
 * its side neighbours at c ± 1 and those in the next rows at c ± xmax. Disturbed lists what a
 * bubble changed, and Reset flattens the sheet so that the next attempt starts clean. Most tests
 * set the frequency to 1, which makes every call an attempt.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Simulation;

public class BubbleTests
{
    /// <summary>Vertices whose position or flags a bubble changed, compared with the rest sheet.</summary>
    static List<int> Disturbed(SlimeRig rig)
    {
        var s = rig.Slime;
        var list = new List<int>();
        // Exact comparison is enough here because an untouched vertex holds the very value of the
        // rest sheet. The flag is looked at as well, for a bubble vertex that has not moved.
        for (int i = 0; i < s.newPos.Length; i++)
            if (s.newPos[i] != s.origPos[i] || s.vecData[i].isBubble) list.Add(i);
        return list;
    }

    /// <summary>
    /// Copies into the existing array, so the slime goes on using the same buffer. All current pins
    /// go, but the lasting border flag isFixed is left alone.
    /// </summary>
    static void Reset(SlimeRig rig)
    {
        var s = rig.Slime;
        Array.Copy(s.origPos, s.newPos, s.origPos.Length);
        foreach (var vd in s.vecData) { vd.isBubble = false; vd.isCurFixed = false; vd.childBubbles = null; }
    }

    [Fact]
    public void Frequency_zero_never_makes_a_bubble_or_a_sound()
    {
        using var rig = new SlimeRig();
        rig.Slime.bubbleFrequency = 0;
        for (int k = 0; k < 2000; k++) rig.Slime.CreateBubbleEffect();
        Assert.Empty(Disturbed(rig));
        Assert.DoesNotContain(rig.Host.Audio.History, p => p.Source == "bubble");
    }

    [Theory]
    [InlineData(0.5f, 125)]   // (1 − 0.5)·250 = 125: one frame in 125
    [InlineData(0.9f, 25)]    // one in 25
    [InlineData(0.999f, 1)]   // n truncates to 0: an attempt every frame
    [InlineData(1f, 1)]
    public void Spawn_rate_follows_the_frequency(float frequency, int oneIn)
    {
        using var rig = new SlimeRig();
        rig.Slime.bubbleFrequency = frequency;
        // 400 bubbles are expected in each row; one in 125, for example, needs 50,000 calls. The
        // spread of such a count is about 20, so the limits of ± 80 lie four spreads away.
        int frames = oneIn * 400, made = 0;
        for (int k = 0; k < frames; k++)
        {
            rig.Slime.CreateBubbleEffect();
            // The sheet is cleared after each hit. Otherwise the same bubble would be counted
            // again on every later call, and old bubbles would take up room.
            if (Disturbed(rig).Count > 0) { made++; Reset(rig); }
        }
        // 400 expected; the seeded draw stays well within ±20 %.
        Assert.InRange(made, 320, 480);
        // With an attempt on every call none may fail on an empty sheet, so here the count must be
        // exact.
        if (oneIn == 1) Assert.Equal(frames, made);
    }

    [Fact]
    public void Non_sticky_bubble_lifts_the_centre_and_shapes_the_ring()
    {
        using var rig = new SlimeRig();
        var s = rig.Slime;
        s.bubbleFrequency = 1;
        s.CreateBubbleEffect();
        var moved = Disturbed(rig);
        // One centre and its eight neighbours.
        Assert.Equal(9, moved.Count);
        // The centre is drawn at random, so it is found by its depth. Negative Z is towards the
        // camera, and no ring vertex lies at -2.5.
        int c = moved.Single(i => s.newPos[i].Z == -2.5f);
        int[] straight = { c + 1, c - 1, c + s.xmax, c - s.xmax };
        int[] diagonal = { c + s.xmax + 1, c + s.xmax - 1, c - s.xmax + 1, c - s.xmax - 1 };
        Assert.Equal(s.origPos[c].X, s.newPos[c].X);
        Assert.Equal(s.origPos[c].Y, s.newPos[c].Y);
        foreach (int r in straight)
        {
            // The four straight neighbours keep their place in the plane and only sink to 0.5,
            // which makes a dip round the raised centre.
            Assert.Equal(new Vector3(s.origPos[r].X, s.origPos[r].Y, 0.5f), s.newPos[r]);
        }
        foreach (int r in diagonal)
        {
            var o = s.origPos[r];
            // The diagonal neighbours are drawn 12 % of the way towards the centre: with the
            // centre at 0 and the vertex at 1, it lands at 1 + 0.12 · (0 − 1) = 0.88.
            var want = new Vector2(o.X + 0.12f * (s.origPos[c].X - o.X), o.Y + 0.12f * (s.origPos[c].Y - o.Y));
            Assert.Equal(want.X, s.newPos[r].X, 5);
            Assert.Equal(want.Y, s.newPos[r].Y, 5);
            Assert.Equal(0.3f, s.newPos[r].Z);
        }
        // A non-sticky bubble is only a displacement: no flags, no ring.
        Assert.All(s.vecData, vd => { Assert.False(vd.isBubble); Assert.False(vd.isCurFixed); Assert.Null(vd.childBubbles); });
    }

    [Fact]
    public void Sticky_bubble_pins_its_centre_and_ring_and_keeps_the_ring_in_order()
    {
        using var rig = new SlimeRig();
        var s = rig.Slime;
        s.bubbleFrequency = 1;
        s.isStickyBubble = true;
        s.CreateBubbleEffect();
        // Only a centre carries a list of children, which tells it from its ring; isBubble is set
        // on all nine.
        int c = Array.FindIndex(s.vecData, vd => vd.childBubbles != null);
        Assert.True(c >= 0);
        // A sticky centre is raised to -3, a little higher than the -2.5 of the passing kind.
        Assert.Equal(-3f, s.newPos[c].Z);
        int x = s.xmax;
        // The order is part of the check: the straight neighbours first, then the diagonal ones.
        Assert.Equal(new[] { c + 1, c - 1, c + x, c - x, c + x + 1, c + x - 1, c - x + 1, c - x - 1 }, s.vecData[c].childBubbles);
        foreach (int i in s.vecData[c].childBubbles!.Append(c))
        {
            Assert.True(s.vecData[i].isBubble);
            Assert.True(s.vecData[i].isCurFixed);
        }
        Assert.Equal(9, s.vecData.Count(vd => vd.isBubble));
    }

    [Fact]
    public void Bubbles_stay_off_the_border_and_apart_from_each_other()
    {
        using var rig = new SlimeRig();
        var s = rig.Slime;
        s.bubbleFrequency = 1;
        s.isStickyBubble = true;
        // Nothing is reset between the calls, so the bubbles pile up and later attempts have to
        // find room among the earlier ones.
        for (int k = 0; k < 3000; k++) s.CreateBubbleEffect();
        var centres = Enumerable.Range(0, s.vecData.Length).Where(i => s.vecData[i].childBubbles != null).ToList();
        // Without a fair number of bubbles the spacing checks below would pass on an almost empty
        // sheet.
        Assert.True(centres.Count > 20, $"only {centres.Count} bubbles");
        foreach (int c in centres)
        {
            // Turns the index back into column and row: with an xmax of 41, index 250 is column 4
            // in row 6 (6 · 41 + 4).
            int cx = c % s.xmax, cy = c / s.xmax;
            // Three vertices of distance from each edge keep the whole 7 × 7 block on the sheet,
            // so the loops below never index outside it.
            Assert.InRange(cx, 3, s.xmax - 4);
            Assert.InRange(cy, 3, s.ymax - 4);
            var own = new HashSet<int>(s.vecData[c].childBubbles!) { c };
            // The 7 × 7 block round a centre holds no vertex of another bubble.
            for (int y = cy - 3; y <= cy + 3; y++)
                for (int xx = cx - 3; xx <= cx + 3; xx++)
                {
                    int i = xx + y * s.xmax;
                    if (!own.Contains(i)) Assert.False(s.vecData[i].isBubble, $"bubble vertex {i} inside the block of centre {c}");
                }
        }
        // No border vertex ever moved or became a bubble.
        for (int i = 0; i < s.vecData.Length; i++)
            if (s.vecData[i].isFixed) { Assert.False(s.vecData[i].isBubble); Assert.Equal(s.origPos[i], s.newPos[i]); }
    }

    [Fact]
    public void No_bubble_where_the_centre_is_off_screen()
    {
        using var rig = new SlimeRig();
        // Moves the camera 100 units aside, so no vertex of the sheet can be seen while the sheet
        // itself stays as it was.
        rig.Camera.transform.position = new Vector3(100, 0, -10);
        rig.Slime.bubbleFrequency = 1;
        for (int k = 0; k < 200; k++) rig.Slime.CreateBubbleEffect();
        Assert.Empty(Disturbed(rig));
        Assert.DoesNotContain(rig.Host.Audio.History, p => p.Source == "bubble");
    }

    [Fact]
    public void No_bubble_under_the_UI_and_bubbles_only_beside_a_panel()
    {
        using var rig = new SlimeRig();
        var canvasGo = GameObject.CreateUI("Canvas");
        canvasGo.AddComponent<Canvas>();
        // A panel over the lower half of the screen catches the pointer there.
        var panel = GameObject.CreateUI("Buttons", canvasGo.transform);
        panel.AddComponent<Image>();
        // The anchors reach from the bottom to half the height and the size adds nothing, so the
        // panel follows the lower half of the screen at any resolution.
        panel.rectTransform!.anchorMin = new Vector2(0, 0);
        panel.rectTransform.anchorMax = new Vector2(1, 0.5f);
        panel.rectTransform.sizeDelta = Vector2.Zero;
        var s = rig.Slime;
        s.bubbleFrequency = 1;
        s.isStickyBubble = true;
        for (int k = 0; k < 500; k++) s.CreateBubbleEffect();
        var centres = Enumerable.Range(0, s.vecData.Length).Where(i => s.vecData[i].childBubbles != null).ToList();
        // Bubbles must still form beside the panel; without this check, a slime that made none at
        // all would pass the loop.
        Assert.NotEmpty(centres);
        foreach (int c in centres)
        {
            // The centre is taken where it is now, raised, and projected to the screen. Y counts
            // from the bottom, so a value above half the height is clear of the panel.
            var screen = rig.Camera.WorldToScreenPoint(s.transform.TransformPoint(s.newPos[c]));
            Assert.True(screen.Y > Screen.height / 2f, $"bubble under the panel at {screen}");
        }

        // Over the whole screen: nothing at all.
        panel.rectTransform.anchorMax = new Vector2(1, 1);
        Reset(rig);
        // One second of frames. A clip still playing would keep a new bubble silent and hide a
        // sound that should not have been started.
        rig.Host.Step(40, 1f / 40);          // the last bubble sound has ended
        int sounds = rig.Host.Audio.History.Count(p => p.Source == "bubble");
        for (int k = 0; k < 200; k++) s.CreateBubbleEffect();
        Assert.Empty(Disturbed(rig));
        Assert.Equal(sounds, rig.Host.Audio.History.Count(p => p.Source == "bubble"));
    }

    [Fact]
    public void No_bubble_on_a_pinned_centre_and_pinned_ring_vertices_stay_put()
    {
        using var rig = new SlimeRig();
        var s = rig.Slime;
        s.bubbleFrequency = 1;
        foreach (var vd in s.vecData) vd.isCurFixed = true;
        // With every vertex pinned no centre is allowed, however often a call tries.
        for (int k = 0; k < 200; k++) s.CreateBubbleEffect();
        Assert.Empty(Disturbed(rig));

        // Everything but one vertex pinned: only a bubble centred there can form, and its ring stays untouched.
        int c = rig.Vi(20, 40);
        s.vecData[c].isCurFixed = false;
        s.isStickyBubble = true;
        // The centre is drawn at random, so it can take thousands of calls to hit the one free
        // vertex. The loop stops at the first success, and the check after it catches a run that
        // never got there.
        for (int k = 0; k < 20000 && s.vecData[c].childBubbles == null; k++) s.CreateBubbleEffect();
        Assert.NotNull(s.vecData[c].childBubbles);
        Assert.Equal(-3f, s.newPos[c].Z);
        // The pinned neighbours are still listed as children, although they neither moved nor
        // became bubble vertices.
        Assert.Equal(8, s.vecData[c].childBubbles!.Count);
        foreach (int r in s.vecData[c].childBubbles!)
        {
            Assert.Equal(s.origPos[r], s.newPos[r]);
            Assert.False(s.vecData[r].isBubble);
        }
    }

    [Fact]
    public void Bubble_sound_plays_with_a_low_pitch_and_never_over_itself()
    {
        using var rig = new SlimeRig();
        var s = rig.Slime;
        s.bubbleFrequency = 1;
        rig.Frame();
        // No time passes between the five bubbles, so the clip of the first is still running and
        // the others must stay silent. The reset gives each of them a free sheet.
        for (int k = 0; k < 5; k++) { s.CreateBubbleEffect(); Reset(rig); }
        var plays = rig.Host.Audio.History.Where(p => p.Source == "bubble").ToList();
        Assert.Single(plays);
        Assert.InRange(plays[0].Pitch, 0.5f, 0.7f);
        // 40 frames of 1/40 s make one second, twice the length of the clip.
        rig.Host.Step(40, 1f / 40);   // the 0.5 s clip ends
        s.CreateBubbleEffect();
        Assert.Equal(2, rig.Host.Audio.History.Count(p => p.Source == "bubble"));
    }

    [Theory]
    [InlineData(false, 120)]
    [InlineData(true, 0)]
    public void Pop_clears_the_bubble_plays_once_and_pays_only_with_the_panel_hidden(bool panelShown, int paid)
    {
        using var rig = new SlimeRig();
        var s = rig.Slime;
        s.bubbleFrequency = 1;
        s.isStickyBubble = true;
        s.CreateBubbleEffect();
        int c = Array.FindIndex(s.vecData, vd => vd.childBubbles != null);
        rig.Panel.SetActive(panelShown);
        // Starts from a known amount, so the pay for the pop can be read off as the difference
        // from 1000.
        s.AddCredits(1000);
        s.PopBubble(c);
        // The whole sheet is checked: popping the centre has to clear its eight children along
        // with it.
        Assert.All(s.vecData, vd => { Assert.False(vd.isBubble); Assert.Null(vd.childBubbles); });
        Assert.Equal(1000 + paid, s.credits);
        // The stored credits must match at once, without a separate save.
        Assert.Equal(1000 + paid, Settings.GetInt("credits"));
        Assert.Single(rig.Host.Audio.History, p => p.Source == "pop");

        // A second touch of the same vertex is no pop.
        s.PopBubble(c);
        // The first pop removed the list of children, so the vertex is no longer a centre and
        // brings neither credits nor sound.
        Assert.Equal(1000 + paid, s.credits);
        Assert.Single(rig.Host.Audio.History, p => p.Source == "pop");
    }
}
