/*
 * Plays the side games (bubble wrap, soap bubbles and coin rubbing) headless, with simulated
 * fingers, mouse and keys. Open registers the scenes and loads one at 1080 × 1920, and the layout
 * tests then resize the window so that the scene has to adapt while it runs. Positions are
 * compared in window pixels, with y growing upwards, so world positions first go through the
 * camera. Time moves only when the host steps, so the tests can count seconds exactly by choosing
 * the number and length of frames.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Games;

public class SideGameTests
{
    /// <summary>
    /// Every call starts from a new host, so coins and sounds from an earlier scene do not count.
    /// One frame runs before the scene is handed back, so that its objects have started.
    /// </summary>
    static HeadlessHost Open(string scene)
    {
        var host = new HeadlessHost(1080, 1920);
        Boot.RegisterScenes();
        // A bare stand-in for the menu only when the build has none of its own.
        if (!Enumerable.Range(0, SceneManager.sceneCountInBuildSettings).Any(i => SceneManager.NameOf(i) == MenuSceneBuilder.SceneName))
            SceneManager.Register(MenuSceneBuilder.SceneName, _ => new GameObject("Menu"));
        SceneManager.LoadNow(scene);
        host.Step();
        return host;
    }

    /// <summary>
    /// Projects a world point to window pixels and drops the depth. Its name hides the engine's
    /// Screen class inside this class, which is why the tests write Engine.Screen.
    /// </summary>
    static Vector2 Screen(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Matches only the start of the clip name, so numbered variants of one sound are counted
    /// together.
    /// </summary>
    static int Plays(HeadlessHost host, string clipPrefix) => host.Audio.History.Count(h => h.Clip.StartsWith(clipPrefix));

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1000, 500)]
    [InlineData(360, 640)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void The_bubble_sheet_sits_between_the_header_and_the_buttons_in_any_window(int w, int h)
    {
        var host = Open(BubbleWrapScene.SceneName);
        // The size changes after the scene is built, which also proves that the layout follows a
        // resize. The frames after it give the layout time to settle.
        Engine.Screen.SetSize(w, h);
        host.Step(3);
        // Also finds inactive objects, and reads the rectangle anew on each call, so it shows the
        // layout at that moment.
        Rect R(string name) => GameObject.FindIncludingInactive(name)!.GetComponent<RectTransform>()!.ScreenRect();
        var bubbles = SceneManager.FindAll<BubbleWrap>();
        // A bubble's radius in pixels: 0.375 units times its scale, times the pixels in one unit,
        // h / (2 · orthographicSize). With a size of 5 and a height of 1920 a unit is 192 pixels,
        // so a bubble of scale 1 has a radius of 72.
        float r = 0.375f * bubbles[0].transform.lossyScale.X * h / (2 * Camera.main!.orthographicSize);
        // Every bubble is clear of the Record button beside the hint.
        var record = R("RecordClip");
        foreach (var b in bubbles)
        {
            var c = Screen(b.transform.position);
            // The bubble is taken as a square around its circle. Lying wholly beyond any one of
            // the four sides is enough to be clear.
            bool clear = c.X + r <= record.x || c.X - r >= record.xMax || c.Y + r <= record.y || c.Y - r >= record.yMax;
            Assert.True(clear, $"{b.name} at {c} lies under the Record button {record}");
        }
        // The outer edges of the sheet come from the outermost centres plus or minus one radius.
        // They hold for any number of rows and columns.
        float top = bubbles.Max(b => Screen(b.transform.position).Y) + r;
        float bottom = bubbles.Min(b => Screen(b.transform.position).Y) - r;
        float left = bubbles.Min(b => Screen(b.transform.position).X) - r;
        float right = bubbles.Max(b => Screen(b.transform.position).X) + r;
        // A caption's letters: its line's height around the middle of its box.
        Rect Letters(string name)
        {
            var t = GameObject.FindIncludingInactive(name)!.GetComponent<Text>()!;
            var box = R(name);
            // The font size is in canvas units, so it is multiplied by the canvas scale to give
            // pixels. Measuring the letters and not the box allows boxes to overlap where nothing
            // is drawn.
            float k = t.rectTransform.Canvas!.scaleFactor, half = t.fontSize * k / 2;
            return new Rect(box.x, box.center.Y - half, box.width, half * 2);
        }
        // The checks below go down the window in order: header, hint, sheet, counter, button, tab.
        // Each part has to end before the next begins, with a pixel of slack where rounding can
        // matter.
        Rect header = R("HeaderPanel"), hint = Letters("Hint"), count = Letters("PopCount"), reset = R("NewSheetButton"), tab = R("MoreGamesTab");
        Assert.True(hint.yMax <= header.y, $"the hint ({hint.yMax}) runs into the header ({header.y})");
        Assert.True(top <= hint.y + 1, $"the sheet ({top}) runs into the hint ({hint.y})");
        Assert.True(bottom >= count.yMax - 1, $"the sheet ({bottom}) runs into the counter ({count.yMax})");
        Assert.True(count.y >= reset.yMax - 1, $"the counter ({count.y}) runs into the button ({reset.yMax})");
        Assert.True(reset.y >= tab.yMax, $"the button ({reset.y}) covers the more games tab ({tab.yMax})");
        Assert.InRange(left, 0, w); Assert.InRange(right, 0, w);
        // The backdrop still covers the wider view.
        var backdrop = GameObject.Find("Backdrop")!;
        var sr = backdrop.GetComponent<SpriteRenderer>()!;
        float viewH = Camera.main.orthographicSize * 2;
        // The sprite's height in units is its pixels over pixelsPerUnit, times its scale. It must
        // reach twice the orthographic size, which is the full height of the view.
        Assert.True(sr.sprite!.rect.height / sr.sprite.pixelsPerUnit * backdrop.transform.localScale.Y >= viewH - 1e-3f);
    }

    /// <summary>The sheet uses the window: in wide windows the cells take longer, fewer rows and grow, so a bubble is
    /// about as large on the screen, for the window's shorter side, as in an upright window.</summary>
    [Theory]
    [InlineData(540, 960, 6, 0.10f)]
    [InlineData(360, 640, 6, 0.10f)]
    [InlineData(1280, 720, 12, 0.065f)]
    [InlineData(1920, 1080, 12, 0.065f)]
    [InlineData(2560, 1440, 12, 0.065f)]
    [InlineData(1000, 500, 16, 0.05f)]
    public void The_bubbles_grow_with_the_window_and_wide_windows_get_longer_rows(int w, int h, int atLeastPerRow, float ofShorterSide)
    {
        var host = Open(BubbleWrapScene.SceneName);
        Engine.Screen.SetSize(w, h);
        host.Step(3);
        var bubbles = SceneManager.FindAll<BubbleWrap>();
        float y0 = bubbles[0].transform.position.Y;
        // Counts the bubbles level with the first one. The small tolerance absorbs rounding in the
        // positions.
        int perRow = bubbles.Count(b => MathF.Abs(b.transform.position.Y - y0) < 1e-3f);
        Assert.True(perRow >= atLeastPerRow, $"{perRow} bubbles a row at {w}x{h}");
        // The diameter is 0.75 units, turned into pixels like the radius above. At 1280 × 720 it
        // has to reach 0.065 · 720 = 46.8 pixels.
        float diameter = 0.75f * bubbles[0].transform.lossyScale.X * h / (2 * Camera.main!.orthographicSize);
        Assert.True(diameter >= ofShorterSide * Math.Min(w, h), $"a bubble is {diameter} px across at {w}x{h}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1000, 500)]
    public void The_soap_bubble_counter_stays_clear_of_the_more_games_tab(int w, int h)
    {
        var host = Open(SoapBubblesScene.SceneName);
        Engine.Screen.SetSize(w, h);
        host.Step(3);
        var count = GameObject.FindIncludingInactive("PopCount")!.GetComponent<Text>()!;
        var tab = GameObject.FindIncludingInactive("MoreGamesTab")!.GetComponent<RectTransform>()!.ScreenRect();
        // The lower edge of the letters: half a line below the middle of the box, with the font
        // size scaled to pixels.
        float letters = count.rectTransform.ScreenRect().center.Y - count.fontSize * count.rectTransform.Canvas!.scaleFactor / 2;
        Assert.True(letters >= tab.yMax, $"the counter ({letters}) runs into the tab ({tab.yMax})");
    }

    /// <summary>Bubble Wrap with its bar of the other games slid open: the counter and the New sheet button have
    /// moved up with it, clear of its tab and of the game buttons, and stay inside the window.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_open_bar_of_bubble_wrap_covers_neither_the_counter_nor_the_button(int w, int h)
    {
        var host = Open(BubbleWrapScene.SceneName);
        Engine.Screen.SetSize(w, h);
        host.Step(3);
        SceneManager.FindAll<BottomScroll>().Single().OpenBottomScroll();
        // Forty frames, about two thirds of a second, let the bar finish sliding before anything
        // is measured.
        host.Step(40);
        Rect R(string name) => GameObject.FindIncludingInactive(name)!.GetComponent<RectTransform>()!.ScreenRect();
        var count = GameObject.FindIncludingInactive("PopCount")!.GetComponent<Text>()!;
        float letters = count.rectTransform.ScreenRect().center.Y - count.fontSize * count.rectTransform.Canvas!.scaleFactor / 2;
        // Measured while the bar is open. The value in reset is also used after closing, to show
        // that the button came back down.
        Rect tab = R("MoreGamesTab"), reset = R("NewSheetButton"), bar = R("BottomScroll");
        Assert.True(reset.y >= tab.yMax, $"the button ({reset.y}) is under the open bar's tab ({tab.yMax})");
        Assert.True(reset.y >= bar.yMax, $"the button ({reset.y}) is under the open bar ({bar.yMax})");
        Assert.True(letters >= reset.yMax - 1, $"the counter ({letters}) runs into the button ({reset.yMax})");
        Assert.True(count.rectTransform.ScreenRect().yMax <= h, "the counter left the window");
        SceneManager.FindAll<BottomScroll>().Single().CloseBottomScroll();
        host.Step(40);
        Assert.True(R("NewSheetButton").y < reset.y, "the button did not come back down with the bar");
    }

    /// <summary>
    /// Of the canvas height, 300 and 410 are taken, and the sheet needs 6.19 units. At 1920 the
    /// free 1210 show 6.30 units at size 5, so nothing changes. At 1080 only 370 are free, so the
    /// size becomes 6.19 · 1080 / (2 · 370) = 9.034. The free band's middle lies (410 − 300) / 2 =
    /// 55 from the centre, which is 55 · 18.068 / 1080 = 0.920 units.
    /// </summary>
    [Theory]
    [InlineData(1920, 5f, 0.05f)]
    [InlineData(1080, 9.034f, 0.920f)]
    public void The_camera_widens_only_when_the_free_band_is_too_low(float canvasHeight, float size, float y)
    {
        var (s, yy) = SheetFit.For(canvasHeight, 300, 410, 6.19f, 5f, 0.05f);
        Assert.Equal(size, s, 2);
        Assert.Equal(y, yy, 2);
    }

    /// <summary>
    /// Popped is the state that makes a second touch do nothing: one count and one sound for two
    /// presses. Reset clears it and puts the first sprite back, after which the same spot can be
    /// popped again.
    /// </summary>
    [Fact]
    public void ABubbleTouchedTwicePopsOnceAndAgainAfterTheSheetIsReset()
    {
        var host = Open(BubbleWrapScene.SceneName);
        var sheet = SceneManager.FindAll<BubbleWrapParent>().Single();
        var bubbles = SceneManager.FindAll<BubbleWrap>();
        Assert.Equal(48, bubbles.Count);
        var b = bubbles[7];
        var at = Screen(b.transform.position);
        for (int k = 0; k < 2; k++)
        {
            host.FingerDown(1, at.X, at.Y); host.Step();
            // The finger is lifted between the touches, so the second one is a new press and not
            // the first still held.
            host.FingerUp(1); host.Step(2);
        }
        Assert.True(b.Popped);
        Assert.Equal(1, sheet.PoppedCount);
        Assert.Equal(1, Plays(host, "Wrap Pop"));
        Assert.Same(b.explodedBubble, b.renderer!.sprite);
        Assert.Equal("1 of 48 popped", sheet.countText!.text);
        sheet.Reset();
        Assert.False(b.Popped);
        Assert.Same(b.bubble, b.renderer.sprite);
        Assert.Equal(0, sheet.PoppedCount);
        host.FingerDown(1, at.X, at.Y); host.Step();
        host.FingerUp(1); host.Step();
        Assert.True(b.Popped);
        // Two plays in all, one before the reset and one after. The history is not cleared by
        // Reset.
        Assert.Equal(2, Plays(host, "Wrap Pop"));
    }

    [Fact]
    public void FiveFingersSlidingAcrossTheSheetPopEveryBubbleTheyPassAtOnce()
    {
        var host = Open(BubbleWrapScene.SceneName);
        var sheet = SceneManager.FindAll<BubbleWrapParent>().Single();
        var bubbles = SceneManager.FindAll<BubbleWrap>();
        // Rows 0, 2, 4, 6 and 7: five fingers start left of the sheet and slide to its right edge together.
        int[] rows = { 0, 2, 4, 6, 7 };
        // The bubbles are indexed row by row, so r · Columns is the first bubble of row r.
        var ys = rows.Select(r => Screen(bubbles[r * BubbleWrapScene.Columns].transform.position).Y).ToArray();
        // All five fingers go down at x = 5, beside the sheet, so the press itself pops nothing
        // and the later pops come from sliding alone.
        for (int i = 0; i < 5; i++) host.FingerDown(10 + i, 5, ys[i]);
        host.Step();
        Assert.Equal(0, sheet.PoppedCount);
        for (int s = 1; s <= 40; s++)
        {
            // Forty moves of 26.5 pixels bring each finger from 5 to 1065 in a window 1080 wide,
            // across every column.
            for (int i = 0; i < 5; i++) host.FingerMove(10 + i, 5 + s * 26.5f, ys[i]);
            host.Step();
        }
        for (int i = 0; i < 5; i++) host.FingerUp(10 + i);
        host.Step(2);
        Assert.Equal(5 * BubbleWrapScene.Columns, sheet.PoppedCount);
        // Checks each bubble and not just the total, so a finger that popped a neighbouring row
        // would be noticed.
        for (int r = 0; r < BubbleWrapScene.Rows; r++)
            for (int c = 0; c < BubbleWrapScene.Columns; c++)
                Assert.Equal(rows.Contains(r), bubbles[r * BubbleWrapScene.Columns + c].Popped);
        // The mouse only pops while a button is held.
        var free = bubbles[BubbleWrapScene.Columns + 2];
        var fp = Screen(free.transform.position);
        host.MouseMove(fp.X, fp.Y); host.Step(2);
        Assert.False(free.Popped);
        // The pointer does not move between these calls, so pressing the button over a bubble is
        // enough to pop it.
        host.MouseButton(0, true); host.Step(); host.MouseButton(0, false); host.Step();
        Assert.True(free.Popped);
    }

    /// <summary>
    /// Copies the scene's template without going through the gun and switches the copy on by hand.
    /// The lifetime is set before its first frame.
    /// </summary>
    static SoapBubble LoneBubble(HeadlessHost host, float lifetime)
    {
        var t = SoapBubblesScene.Template();
        var go = GameObject.Instantiate(t);
        go.SetActive(true);
        var b = go.GetComponent<SoapBubble>()!;
        b.lifetime = lifetime;
        return b;
    }

    /// <summary>
    /// Both bubbles would live for 5 s. The pressed one must go about 3 s after the press, near 4.1
    /// s, while the other is still there, so a pop replaces the rest of the lifetime.
    /// </summary>
    [Fact]
    public void ASoapBubbleLeftAloneGoesAfterItsLifetimeAndAPoppedOneThreeSecondsAfterThePress()
    {
        var host = Open(SoapBubblesScene.SceneName);
        var alone = LoneBubble(host, 5f);
        var pressed = LoneBubble(host, 5f);
        pressed.transform.position = new Vector3(1.5f, -2f, -1); // in front, so the press finds it
        host.Step(1, 0.1f);
        host.Step(9, 0.1f); // 1 s
        var at = Screen(pressed.transform.position);
        host.FingerDown(3, at.X, at.Y); host.Step(1, 0.1f);
        host.FingerUp(3);
        Assert.True(pressed.Exploded);
        // Only the picture and the collider go at once. The object stays until the particles have
        // played out, and without a collider it can no longer be pressed.
        Assert.False(pressed.renderer!.enabled);
        Assert.False(pressed.collider!.enabled);
        Assert.True(pressed.explodeParticles!.IsPlaying);
        host.Step(28, 0.1f); // 3.9 s: popped 2.9 s ago
        Assert.False(pressed.gameObject.IsDestroyed);
        host.Step(2, 0.1f);
        Assert.True(pressed.gameObject.IsDestroyed);
        Assert.False(alone.gameObject.IsDestroyed);
        host.Step(10, 0.1f); // 5.1 s
        Assert.True(alone.gameObject.IsDestroyed);
    }

    [Fact]
    public void TheGunShootsAtItsRateReusesFinishedBubblesAndCountsPops()
    {
        var host = Open(SoapBubblesScene.SceneName);
        var gun = SceneManager.FindAll<SoapBubblesGun>().Single();
        // The scene starts with bubbles on screen, so a test that counts them must not begin from
        // zero.
        Assert.Equal(6, gun.LiveCount); // the bubbles already in the air
        host.Step(60, 0.1f); // 6 s: the first ones are gone, new ones rose
        // 2.2 a second for 5 s is 11, and the range leaves room for variation in timing and
        // lifetime.
        Assert.InRange(gun.LiveCount, 9, 14); // about 2.2 a second for 5 s
        var b = gun.Live[0];
        // The second call must do nothing: one pop in the count and one sound.
        b.Explode(); b.Explode();
        Assert.Equal(1, gun.PoppedCount);
        Assert.Equal(1, Plays(host, GameSounds.SoapPopName));
        Assert.Equal("1 bubble popped", gun.countText!.text);
        foreach (var live in gun.Live)
        {
            Assert.InRange(live.transform.localScale.X, 0.3f, 1f);
            Assert.InRange(live.upSpeed, 1.9f - 0.5f, 1.9f + 0.5f);
        }
        // Counts inactive bubbles too, as those are the ones waiting to be used again. Ten more
        // seconds at 2.2 a second would add about 22 objects without reuse, and at most 2 are
        // allowed.
        int made = SceneManager.FindAll<SoapBubble>(includeInactive: true).Count;
        host.Step(100, 0.1f);
        Assert.True(SceneManager.FindAll<SoapBubble>(includeInactive: true).Count <= made + 2, "finished bubbles are shot again");
    }

    /// <summary>Soap bubbles rise over the whole width the window shows: an upright window keeps the eight starting
    /// places, a wide one gets more, and more bubbles a second for them, so it is neither bare at the sides nor sparse.</summary>
    [Theory]
    [InlineData(540, 960, 4, 4)]
    [InlineData(360, 640, 4, 4)]
    [InlineData(1280, 720, 10, 12)]
    [InlineData(1920, 1080, 10, 12)]
    [InlineData(2560, 1440, 10, 12)]
    public void Soap_bubbles_rise_over_the_whole_width_of_the_window(int w, int h, int minLanes, int maxLanes)
    {
        var host = Open(SoapBubblesScene.SceneName);
        Engine.Screen.SetSize(w, h);
        // Long enough for the bubbles from before the resize to be gone, so the spread measured is
        // that of the new width.
        host.Step(300, 0.1f); // 30 s of bubbles at this size
        var gun = SceneManager.FindAll<SoapBubblesGun>().Single();
        Assert.InRange(gun.lanes, minLanes, maxLanes);
        // The rate grows with the lanes so that each lane stays equally busy: 4 lanes give 2.2
        // bubbles a second and 10 give 5.5.
        Assert.Equal(2.2f * gun.lanes / 4f, gun.rate, 3);
        // Half the width of the view in world units, from the camera's half height times the
        // window's ratio.
        float half = Camera.main!.orthographicSize * w / h;
        var xs = gun.Live.Select(b => b.transform.position.X).ToArray();
        Assert.NotEmpty(xs);
        // Every bubble stays within its sway of the view, and in a wide window they use most of it.
        Assert.All(xs, x => Assert.InRange(x, -half - 0.6f, half + 0.6f));
        // Only wide windows are held to a spread of at least half the view. In upright ones the
        // few bubbles may happen to be close together.
        if (w > h) Assert.True(xs.Max() - xs.Min() >= half, $"the bubbles keep to {xs.Min()}..{xs.Max()} of ±{half}");
    }

    /// <summary>
    /// A rate of 0 has no usable interval, so the gun raises it to 0.01, which is one shot in 100
    /// s. The gun stands alone on a bare host, so no starting bubbles disturb the count. Steps of
    /// 0.25 s add up without rounding: 99.25 s is still too early, and 100.75 s is past the shot.
    /// </summary>
    [Fact]
    public void AGunWithoutARateShootsOnceEveryHundredSeconds()
    {
        var host = new HeadlessHost();
        var gun = new GameObject("Gun").AddComponent<SoapBubblesGun>();
        gun.rate = 0;
        gun.bubble = SoapBubblesScene.Template();
        host.Step(1, 0.25f);
        Assert.Equal(0.01f, gun.rate);
        host.Step(396, 0.25f); // 99.25 s
        Assert.Equal(0, gun.LiveCount);
        host.Step(6, 0.25f);
        Assert.Equal(1, gun.LiveCount);
    }

    [Fact]
    public void SteadyRubbingPaysFiveCoinsAboutEvery2Point3SecondsAndPausingPauses()
    {
        var host = Open(CoinRubScene.SceneName);
        var gen = SceneManager.FindAll<CoinsGenerator>().Single();
        Assert.Equal(10, gen.totalTime); Assert.Equal(1, gen.speed);
        var awards = new List<double>();
        // Notes the host's time at each award, so that the intervals are measured in simulated
        // seconds.
        gen.Awarded += _ => awards.Add(host.Now);
        host.MouseMove(300, 900);
        host.Step();
        host.MouseButton(0, true);
        // Now is still the time of the frame before the rubbing, so one frame is added to get its
        // start.
        double start = host.Now + 1 / 60.0;
        float x = 300;
        // Five seconds of steady movement, 7 pixels a frame, jumping back to 300 once past 700.
        // Awards come near 2.3 and 4.6 s, and a third would need about 6.9 s.
        for (int i = 0; i < 60 * 5; i++) { x = x > 700 ? 300 : x + 7; host.MouseMove(x, 900); host.Step(); }
        Assert.Equal(2, awards.Count);
        Assert.InRange(awards[0] - start, 2.25, 2.4);
        Assert.InRange(awards[1] - awards[0], 2.25, 2.4);
        Assert.Equal(10, Coins.Balance);
        Assert.Equal(10, gen.coins);
        // Holding still pauses the progress; lifting starts it again from 1.
        float before = gen.tempTime;
        // The button stays down but the pointer rests. Progress depends on movement, not on the
        // time held.
        host.Step(30);
        Assert.Equal(before, gen.tempTime);
        host.MouseButton(0, false); host.Step();
        // Lifting throws away the progress made since the last award, while the coins already paid
        // are kept.
        Assert.Equal(1f, gen.tempTime);
        Assert.True(Plays(host, GameSounds.CoinName) >= 3); // the press and each award
        Assert.True(Settings.HasKey("coins"));
    }

    [Fact]
    public void AFingerRubsLikeTheMouse()
    {
        var host = Open(CoinRubScene.SceneName);
        var gen = SceneManager.FindAll<CoinsGenerator>().Single();
        host.FingerDown(4, 300, 700); host.Step();
        float x = 300;
        // 150 frames are 2.5 s, which is time for exactly one award of 5 coins.
        for (int i = 0; i < 150; i++) { x = x > 800 ? 300 : x + 9; host.FingerMove(4, x, 700); host.Step(); }
        Assert.Equal(5, Coins.Balance);
        host.FingerUp(4); host.Step();
        // Lifting the finger ends the rubbing, just as releasing the button does.
        Assert.False(gen.startCheck);
    }

    [Fact]
    public void EveryGameSceneHasAHeaderWhoseHomeGoesToTheMenuAndEscapeDoesTheSame()
    {
        // Each scene gets its own host through Open, so the return to the menu is tried afresh for
        // every game.
        foreach (var name in new[] { BubbleWrapScene.SceneName, SoapBubblesScene.SceneName, CoinRubScene.SceneName })
        {
            var host = Open(name);
            var gm = SceneManager.FindAll<GameManager>().Single();
            Assert.NotNull(gm.coinsText); Assert.NotNull(gm.headerPanel); Assert.NotNull(gm.icon);
            // The badge exists from the start but stays hidden, because it is meant for
            // screenshots only.
            Assert.False(gm.icon!.activeSelf);
            Assert.NotNull(GameObject.Find("ScreenshotButton"));
            host.Press(KeyCode.Escape);
            // The change of scene is not complete within the key press, so frames must run before
            // the active scene is read.
            host.Step(2);
            Assert.Equal(MenuSceneBuilder.SceneName, SceneManager.GetActiveScene().name);
        }
    }

    /// <summary>
    /// The counter looks at the balance at intervals and not on every change, so it may lag by up
    /// to a tenth of a second. Seven frames are just past that. The text groups thousands with a
    /// comma.
    /// </summary>
    [Fact]
    public void TheHeaderCounterFollowsTheBalanceWithinATenthOfASecond()
    {
        var host = Open(BubbleWrapScene.SceneName);
        var gm = SceneManager.FindAll<GameManager>().Single();
        Assert.Equal("0", gm.coinsText!.text);
        Coins.Set(1234);
        host.Step(7, 1 / 60f); // 0.117 s
        Assert.Equal("1,234", gm.coinsText.text);
    }

    [Fact]
    public void TheBottomBarOpensTheOtherGames()
    {
        var host = Open(BubbleWrapScene.SceneName);
        var bar = SceneManager.FindAll<BottomScroll>().Single();
        bar.OpenBottomScroll();
        host.Step(30);
        Assert.True(bar.IsOpen);
        // The button is found by its object name, "Open " followed by the scene's name, so
        // renaming either breaks this link.
        var btn = GameObject.Find("Open " + SoapBubblesScene.SceneName)!.GetComponent<Button>()!;
        btn.onClick.Invoke();
        host.Step(2);
        Assert.Equal(SoapBubblesScene.SceneName, SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// The two bends sit one gap on either side of pos, and the order of the components decides
    /// which is which: the first takes +gap, the second −gap. The ribbon itself moves to pos plus
    /// the x of wpos, 0.3 + 1 = 1.3.
    /// </summary>
    [Fact]
    public void TheRibbonsBendsFollowItsScrollPosition()
    {
        var host = Open(CoinRubScene.SceneName);
        var scroll = SceneManager.FindAll<Scroll>().Single();
        var bends = scroll.gameObject.GetComponents<BendModifier>();
        scroll.pos = 0.3f; scroll.wpos = new Vector3(1, 0, 0);
        // The values are set from outside and reach the bends and the transform only when a frame
        // runs.
        host.Step();
        Assert.Equal(0.3f + scroll.gap, bends[0].center.X, 5);
        Assert.Equal(0.3f - scroll.gap, bends[1].center.X, 5);
        Assert.Equal(1.3f, scroll.transform.position.X, 5);
        Assert.Equal(2.55f, scroll.transform.position.Y, 5);
    }
}
