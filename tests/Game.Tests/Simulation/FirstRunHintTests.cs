using System.Numerics;
using Gloop.Engine;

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
