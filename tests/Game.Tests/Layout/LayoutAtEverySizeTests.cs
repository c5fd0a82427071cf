using Gloop.Engine;
using Gloop.Game.Tests.Shell;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Monetization;
using Gloop.Game.Platform;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;
using Gloop.Game.Shell;

namespace Gloop.Game.Tests.Layout;

/// <summary>The scenes and dialogs at every window shape the app is made for, headless: after each step of a short
/// tour through them, <see cref="LayoutRules"/> must find nothing.</summary>
public class LayoutAtEverySizeTests
{
    public static TheoryData<int, int> Sizes => new()
    {
        { 540, 960 }, { 360, 640 }, { 800, 600 }, { 1280, 720 }, { 1200, 700 }, { 1920, 1080 }, { 2560, 1440 },
    };

    static void Expect(string where, int w, int h, int atLeast = 3, float banner = 0)
    {
        var faults = LayoutRules.Check(w, h, out int seen, banner);
        Assert.True(faults.Count == 0, $"{where} at {w}x{h}:\n" + string.Join("\n", faults));
        Assert.True(seen >= atLeast, $"{where} at {w}x{h}: only {seen} controls shown");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_menu_its_tabs_and_the_settings_panel_keep_the_rules(int w, int h)
    {
        using var k = new ShellKit(w, h);
        Settings.SetInt("policy", 1);
        k.Load(MenuSceneBuilder.SceneName, 5);
        Expect("the menu", w, h, 8);
        foreach (var tab in new[] { "TickleTab", "MySlimesTab", "MoreFunTab", "SlimesTab" })
        {
            k.Click(ShellKit.Find(tab));
            k.Host.Step(3);
            Expect(tab, w, h, 8);
        }
        k.Click(ShellKit.Find("SettingsBtn"));
        k.Host.Step(30);
        Expect("the settings panel", w, h, 6);
    }
}

public class PlayScenesAtEverySizeTests
{
    static void Expect(string where, int w, int h, int atLeast)
    {
        var faults = LayoutRules.Check(w, h, out int seen);
        Assert.True(faults.Count == 0, $"{where} at {w}x{h}:\n" + string.Join("\n", faults));
        Assert.True(seen >= atLeast, $"{where} at {w}x{h}: only {seen} controls shown: {LayoutRules.Names()}");
    }

    [Theory]
    [MemberData(nameof(LayoutAtEverySizeTests.Sizes), MemberType = typeof(LayoutAtEverySizeTests))]
    public void The_makers_and_side_games_keep_the_rules(int w, int h)
    {
        using var k = new ShellKit(w, h);
        Settings.SetInt("policy", 1);
        foreach (var (scene, atLeast) in new[] { ("CreateSlime", 1), ("Scene", 2), ("Picture Slime", 3), ("BubbleWrap", 2), ("SoapBubbles", 1), ("CoinRub", 1), ("TestAds", 12) })
        {
            k.Load(scene, 40);
            Expect(scene, w, h, atLeast);
            // A side game's bar of the other games, slid open.
            if (SceneManager.FindAll<Gloop.Game.Modes.BottomScroll>().FirstOrDefault() is { } drawer)
            {
                drawer.OpenBottomScroll();
                k.Host.Step(30);
                Expect(scene + " with its bar open", w, h, atLeast + 3);
            }
        }
    }

    [Theory]
    [MemberData(nameof(LayoutAtEverySizeTests.Sizes), MemberType = typeof(LayoutAtEverySizeTests))]
    public void The_slime_scene_and_its_sheets_keep_the_rules(int w, int h)
    {
        using var k = new ShellKit(w, h);
        Settings.SetInt("policy", 1);
        Settings.SetInt(SettingKeys.DemoDone, 1);
        GameConstants.IsDemo = false;
        Settings.SetInt(SettingKeys.PlayingSlimeIndex, 0);
        k.Load(SlimeSceneBuilder.SceneName, 1);
        k.Host.Step(120, 1f / 40f);
        Expect($"the slime scene (bar {ShellKit.Find(CreationUIBuilder.BarName).activeInHierarchy}, tickle {Gloop.Game.Catalogue.SlimeTypeHandler.instance?.shown})", w, h, 5);
        foreach (var (open, close) in new[] { ("MakeButton", "CancelButton"), ("MySlimesButton", "CloseButton"), ("ShareButton", "CancelShareButton") })
        {
            k.Click(ShellKit.Find(open));
            k.Host.Step(30);
            Expect("the slime scene after " + open, w, h, 2);
            k.Click(ShellKit.Find(close));
            k.Host.Step(30);
        }
    }
}

/// <summary>A window resized while a scene runs lays out again at every shape, as well as one opened at that shape.</summary>
public class LiveResizeTests
{
    static readonly (int w, int h)[] Walk = { (540, 960), (1920, 1080), (360, 640), (2560, 1440), (800, 600), (1200, 700), (1280, 720), (540, 960) };

    [Fact]
    public void The_menu_and_the_settings_panel_follow_a_window_resized_through_every_shape()
    {
        using var k = new ShellKit(540, 960);
        Settings.SetInt("policy", 1);
        k.Load(MenuSceneBuilder.SceneName, 5);
        var pages = (RectTransform)ShellKit.Find("Pages").transform;
        foreach (var (w, h) in Walk)
        {
            Screen.SetSize(w, h);
            k.Host.Step(3);
            var faults = LayoutRules.Check(w, h, out int seen);
            Assert.True(faults.Count == 0 && seen >= 8, $"the menu resized to {w}x{h} ({seen} controls):\n" + string.Join("\n", faults));
            // The pages fill the room between the header and the bars: nothing left over from the last shape.
            var r = pages.ScreenRect();
            Assert.InRange(r.width, w * 0.5f, w);
        }
        k.Click(ShellKit.Find("SettingsBtn"));
        k.Host.Step(30);
        foreach (var (w, h) in Walk)
        {
            Screen.SetSize(w, h);
            k.Host.Step(3);
            var faults = LayoutRules.Check(w, h, out int seen);
            Assert.True(faults.Count == 0 && seen >= 6, $"the settings panel resized to {w}x{h}:\n" + string.Join("\n", faults));
        }
        Assert.Empty(k.Errors());
    }

    [Fact]
    public void The_creation_sheet_moves_between_the_bottom_and_the_side_as_the_window_turns()
    {
        using var k = new ShellKit(540, 960);
        Settings.SetInt("policy", 1);
        Settings.SetInt(SettingKeys.DemoDone, 1);
        GameConstants.IsDemo = false;
        Settings.SetInt(SettingKeys.PlayingSlimeIndex, 0);
        k.Load(SlimeSceneBuilder.SceneName, 1);
        k.Host.Step(120, 1f / 40f);
        k.Click(ShellKit.Find("MakeButton"));
        k.Host.Step(30);
        var sheet = ShellKit.Find(CreationUIBuilder.SheetName);
        foreach (var (w, h) in Walk)
        {
            Screen.SetSize(w, h);
            k.Host.Step(3);
            var faults = LayoutRules.Check(w, h, out int seen);
            Assert.True(faults.Count == 0 && seen >= 5, $"the creation sheet at {w}x{h}:\n" + string.Join("\n", faults));
            var r = ((RectTransform)sheet.transform).ScreenRect();
            bool wide = w > h * 1.15f;
            // Upright: across the window's width; wide: a side panel at the right that leaves the slime in view.
            if (wide) Assert.True(r.x > w * 0.3f && r.xMax <= w && r.height > h * 0.6f, $"side panel at {w}x{h}: {r.x},{r.y} {r.width}x{r.height}");
            else Assert.True(r.width > w * 0.9f, $"bottom sheet at {w}x{h}: {r.width} wide");
        }
    }
}

/// <summary>The ad layer's own windows at every shape: the consent form, and a banner over the menu and the slime
/// scene (no control under it).</summary>
public class AdLayoutAtEverySizeTests
{
    [Theory]
    [MemberData(nameof(LayoutAtEverySizeTests.Sizes), MemberType = typeof(LayoutAtEverySizeTests))]
    public void The_consent_form_stands_whole_in_the_window(int w, int h)
    {
        using var k = new ShellKit(w, h);
        k.Load(LaunchSceneBuilder.SceneName, 3);
        new Gloop.Game.Platform.HouseConsentForm(new Gloop.Game.Platform.HouseConsentSdk()).Show(_ => { });
        k.Host.Step(5);
        var faults = LayoutRules.Check(w, h, out int seen);
        Assert.True(faults.Count == 0 && seen >= 3, $"the consent form at {w}x{h} ({seen} controls):\n" + string.Join("\n", faults));
        // Its card, not only its buttons, is inside the window.
        var card = ((RectTransform)Gloop.Game.Platform.HouseConsentForm.Shown!.transform.Find("Dim")!.Find("Card")!).ScreenRect();
        Assert.True(card.x >= -1 && card.y >= -1 && card.xMax <= w + 1 && card.yMax <= h + 1, $"card {card.x},{card.y} {card.width}x{card.height} in {w}x{h}");
    }

    [Theory]
    [MemberData(nameof(LayoutAtEverySizeTests.Sizes), MemberType = typeof(LayoutAtEverySizeTests))]
    public void No_control_lies_under_a_shown_banner(int w, int h)
    {
        using var k = new ShellKit(w, h);
        Settings.SetInt("policy", 1);
        k.Load(MenuSceneBuilder.SceneName, 5);
        // The ad layer as a first start has it once consent is answered, with quick answers from its SDKs.
        Gloop.Game.Platform.SdkThreads.FixedLatencyMs = 5;
        try
        {
            Settings.SetInt(SettingKeys.HouseConsentStatus, (int)Gloop.Game.Platform.ConsentStatus.Obtained);
            Gloop.Game.Platform.Sdks.Consent = new Gloop.Game.Platform.HouseConsentSdk();
            var ads = Gloop.Game.Monetization.AdsManager.Instance!;
            ads.Initialize_Consent();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !(ads.DirectNetwork?.isInitialized ?? false)) { k.Host.Step(1, 0.05f); Thread.Sleep(1); }
            ads.ShowBanner();
            until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && Gloop.Game.Platform.HouseAdOverlay.BottomInset <= 0) { k.Host.Step(1, 0.05f); Thread.Sleep(1); }
        }
        finally { Gloop.Game.Platform.SdkThreads.FixedLatencyMs = null; }
        Assert.True(Gloop.Game.Platform.HouseAdOverlay.BottomInset > 0, "the banner came");
        // The menu opens the banner's room over a moment (so nothing jumps under a press): wait for it to open.
        k.Host.Step((int)(SafeAreaPanel.EaseSeconds * 60) + 3);
        float px = Gloop.Game.Platform.HouseAdOverlay.BottomInset * SceneManager.FindAll<Canvas>()[0].scaleFactor;
        var faults = LayoutRules.Check(w, h, out int seen, px);
        Assert.True(faults.Count == 0 && seen >= 8, $"the menu over a banner at {w}x{h}:\n" + string.Join("\n", faults));
        // The banner stays over the slime scene, whose bar and buttons stand above it.
        Settings.SetInt(SettingKeys.DemoDone, 1);
        GameConstants.IsDemo = false;
        Settings.SetInt(SettingKeys.PlayingSlimeIndex, 0);
        k.Load(SlimeSceneBuilder.SceneName, 1);
        k.Host.Step(120, 1f / 40f);
        Assert.True(Gloop.Game.Platform.HouseAdOverlay.BottomInset > 0, "the banner stayed");
        faults = LayoutRules.Check(w, h, out seen, px);
        Assert.True(faults.Count == 0 && seen >= 8, $"the slime scene over a banner at {w}x{h} ({seen} controls):\n" + string.Join("\n", faults));
        foreach (var (open, close) in new[] { ("MakeButton", "CancelButton"), ("MySlimesButton", "CloseButton"), ("ShareButton", "CancelShareButton") })
        {
            k.Click(ShellKit.Find(open));
            k.Host.Step(30);
            faults = LayoutRules.Check(w, h, out seen, px);
            Assert.True(faults.Count == 0 && seen >= 2, $"the slime scene's {open} sheet over a banner at {w}x{h}:\n" + string.Join("\n", faults));
            k.Click(ShellKit.Find(close));
            k.Host.Step(30);
        }
    }
}

/// <summary>Scenes drawn for an upright window keep looking finished in wide ones: the classic scenes' backdrop
/// covers the whole view (no bare strips at the sides), and the splash's mascot keeps its size against the window's
/// shorter side without running into the words or the loading dots.</summary>
public class WideWindowTests
{
    /// <summary>Whether a backdrop quad covers what its camera sees at the backdrop's distance.</summary>
    static void AssertCovers(GameObject backdrop, Camera cam, int w, int h, string where)
    {
        var p = backdrop.transform.position;
        var s = backdrop.transform.localScale;
        var c = cam.transform.position;
        float aspect = w / (float)h;
        float vh = cam.orthographic ? 2 * cam.orthographicSize : 2 * MathF.Abs(p.Z - c.Z) * MathF.Tan(cam.fieldOfView * MathF.PI / 360f);
        float vw = vh * aspect;
        Assert.True(p.X - s.X / 2 <= c.X - vw / 2 && p.X + s.X / 2 >= c.X + vw / 2 && p.Y - s.Y / 2 <= c.Y - vh / 2 && p.Y + s.Y / 2 >= c.Y + vh / 2,
            $"{where} at {w}x{h}: the backdrop {s.X:F1}x{s.Y:F1} at {p.X:F1},{p.Y:F1} leaves part of the {vw:F1}x{vh:F1} view bare");
        // Never stretched: the art keeps its upright shape.
        Assert.Equal(9f / 16f, s.X / s.Y, 3);
    }

    [Theory]
    [MemberData(nameof(LayoutAtEverySizeTests.Sizes), MemberType = typeof(LayoutAtEverySizeTests))]
    public void The_classic_scenes_backdrop_covers_the_window(int w, int h)
    {
        using var k = new ShellKit(w, h);
        Settings.SetInt("policy", 1);
        k.Load(CreateSlimeBuilder.SceneName, 5);
        var room = ShellKit.Find("Background");
        AssertCovers(room, ShellKit.Find("MainCamera").GetComponent<Camera>()!, w, h, "the classic maker");
        // An upright window shows the backdrop as it was drawn.
        if (h > w) Assert.Equal(16f, room.transform.localScale.X, 2);
        k.Load(ClassicPlaySceneBuilder.SceneName, 5);
        AssertCovers(ShellKit.Find("Background"), ShellKit.Find("SphereCamera").GetComponent<Camera>()!, w, h, "the classic play scene's round slimes");
        var flatCam = ShellKit.Find("PlaneCamera");
        flatCam.SetActive(true);
        k.Host.Step(2);
        AssertCovers(ShellKit.Find("FlatBackground"), flatCam.GetComponent<Camera>()!, w, h, "the classic play scene's flat slimes");
    }

    [Theory]
    [MemberData(nameof(LayoutAtEverySizeTests.Sizes), MemberType = typeof(LayoutAtEverySizeTests))]
    public void The_splash_mascot_is_sized_by_the_shorter_side_and_clear_of_the_words(int w, int h)
    {
        using var k = new ShellKit(w, h);
        k.Load(LaunchSceneBuilder.SceneName, 10);
        var mascot = ((RectTransform)ShellKit.Find("Mascot").transform).ScreenRect();
        float share = mascot.height / Math.Min(w, h);
        Assert.True(share >= 0.3f && share <= 0.45f, $"at {w}x{h} the mascot is {mascot.height:F0} px: {share:P0} of the shorter side");
        // The second word bobs up from where it starts; the words and the loading dots stay clear of the mascot.
        foreach (var name in new[] { "SecondWordParent", "FirstWord", "Loading", "Hint" })
        {
            var r = ((RectTransform)ShellKit.Find(name).transform).ScreenRect();
            bool overlap = r.x < mascot.xMax && mascot.x < r.xMax && r.y < mascot.yMax && mascot.y < r.yMax;
            Assert.False(overlap, $"at {w}x{h} '{name}' ({r.y:F0}..{r.yMax:F0}) runs into the mascot ({mascot.y:F0}..{mascot.yMax:F0})");
        }
    }
}
