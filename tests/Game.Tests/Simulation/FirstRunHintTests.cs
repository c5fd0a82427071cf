using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Onboarding;
using Gloop.Game.Platform;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Simulation;

public class FirstRunHintTests
{
    static GameObject? Hint() => GameObject.FindIncludingInactive("FirstRunHint");

    [Fact]
    public void The_hint_shows_on_the_first_run_goes_after_the_first_squish_and_stays_gone()
    {
        var host = new HeadlessHost(540, 960);
        var s = SlimeKit.Scene(host);
        var hint = Hint();
        Assert.NotNull(hint);
        Assert.True(hint!.activeInHierarchy);
        Assert.Contains("Right button", hint.GetComponentInChildren<Text>()!.text);
        // Touching without moving is not yet a squish.
        var p = SlimeKit.ToScreen(s, Vector3.Zero);
        host.FingerDown(1, p.X, p.Y);
        host.Step(3, 1f / 40f);
        Assert.True(hint.activeInHierarchy);
        Assert.NotEqual(1, Settings.GetInt(SettingKeys.SquishHintSeen));
        // A drag squishes: the hint fades out and the setting remembers it.
        for (int k = 1; k <= 6; k++) { host.FingerMove(1, p.X + 20 * k, p.Y + 10 * k); host.Step(1, 1f / 40f); }
        host.FingerUp(1);
        Assert.Equal(1, Settings.GetInt(SettingKeys.SquishHintSeen));
        host.Step(30, 1f / 40f);
        Assert.False(hint.activeInHierarchy);

        // The next start keeps the settings: no hint at all.
        var again = new HeadlessHost(540, 960, resetSettings: false);
        SlimeKit.Scene(again);
        Assert.False(Hint()!.activeInHierarchy);
    }
}

public class FirstRunHintPlaceTests
{
    /// <summary>At every window shape, with and without a banner at the bottom, the hint is on screen, whole, and
    /// covers no control, no counter and not the middle of the slime.</summary>
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(540, 960, true)]
    [InlineData(1280, 720, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(1920, 1080, true)]
    [InlineData(360, 640, false)]
    [InlineData(360, 640, true)]
    public void The_hint_covers_no_control_and_leaves_the_middle_free(int w, int h, bool banner)
    {
        var host = new HeadlessHost(w, h);
        SlimeKit.Scene(host);
        Gloop.Game.Platform.HouseAdSlot? slot = null;
        if (banner)
        {
            slot = Gloop.Game.Platform.HouseAdOverlay.Instance.CreateSlot(false, new Vector2(0.5f, 0f), 1080);
            slot.SetVisible(true);
        }
        host.Step(3, 1f / 40f);
        var hint = GameObject.FindIncludingInactive("FirstRunHint")!;
        Assert.True(hint.activeInHierarchy);
        var r = hint.rectTransform!.ScreenRect();
        float k = hint.rectTransform.Canvas!.scaleFactor;
        Assert.InRange(r.x, 0, w); Assert.InRange(r.xMax, 0, w);
        float bottom = Gloop.Game.Platform.HouseAdOverlay.BottomInset * k;
        Assert.Equal(banner, bottom > 0);
        Assert.InRange(r.y, bottom, h); Assert.InRange(r.yMax, bottom, h);
        static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
        var controls = SceneManager.FindAll<Selectable>().Where(s => s.isActiveAndEnabled).Select(s => (s.gameObject.name, rect: s.gameObject.rectTransform!.ScreenRect()))
            .Concat(SceneManager.FindAll<HoverHint>().Where(c => c.isActiveAndEnabled).Select(c => (c.gameObject.name, rect: c.gameObject.rectTransform!.ScreenRect())))
            .ToList();
        Assert.Contains(controls, c => c.name == "MakeButton");
        foreach (var (name, rect) in controls)
            Assert.False(Overlap(r, rect), $"the hint {r} covers {name} {rect}");
        var middle = new Rect(w * 0.3f, bottom + (h - bottom) * 0.35f, w * 0.4f, (h - bottom) * 0.3f);
        Assert.False(Overlap(r, middle), $"the hint {r} covers the middle {middle}");
        slot?.Destroy();
    }

    /// <summary>A sheet of the scene (here the share sheet) has the user's attention: the hint keeps out of sight
    /// while it is open and comes back, not yet seen, when it closes.</summary>
    [Fact]
    public void The_hint_keeps_out_of_sight_while_a_sheet_is_open()
    {
        var host = new HeadlessHost(540, 960);
        SlimeKit.Scene(host);
        var hint = GameObject.FindIncludingInactive("FirstRunHint")!;
        var text = hint.GetComponentInChildren<Text>()!;
        Assert.True(text.enabled);
        var share = SceneManager.FindAll<Gloop.Game.Creation.SharePanel>().Single();
        share.Open();
        host.Step(2, 1f / 40f);
        Assert.True(share.IsOpen);
        Assert.False(text.enabled);
        Assert.True(hint.activeInHierarchy);
        share.Cancel();
        host.Step(2, 1f / 40f);
        Assert.True(text.enabled);
        Assert.NotEqual(1, Settings.GetInt(SettingKeys.SquishHintSeen));
    }
}
