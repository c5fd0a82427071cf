using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Catalogue;

/// <summary>What of the super slime's UI shows with a tickle slime: the making, keeping and sharing buttons and the
/// idle hint belong to the super slime only.</summary>
public class TickleViewTests : IDisposable
{
    public void Dispose() => GameConstants.IsDemo = true;

    const float Dt = 1f / 40f;

    static GameObject Bar => GameObject.FindIncludingInactive(CreationUIBuilder.BarName)!;

    [Theory]
    [InlineData(203, false)]
    [InlineData(200, false)]
    [InlineData(2, true)]
    [InlineData(150, true)] // no such record: the super slime stays, and its buttons with it
    [InlineData(215, true)] // no such tickle slime: the super slime stays
    public void The_bottom_buttons_show_only_with_a_super_slime_and_never_flash_before_a_tickle_one(int number, bool visible)
    {
        var (host, _, launcher) = LauncherTests.Open(() => Settings.SetInt("PlayingSlimeIndex", number));
        bool everShown = false;
        for (int k = 0; k < 30; k++)
        {
            host.Step(1, Dt);
            everShown |= Bar.activeInHierarchy;
        }
        Assert.True(launcher.started);
        Assert.Equal(visible, Bar.activeInHierarchy);
        if (!visible) Assert.False(everShown, "the buttons showed before the tickle slime started");
    }

    [Fact]
    public void Switching_between_the_views_takes_the_buttons_away_and_brings_them_back()
    {
        var (host, s, launcher) = LauncherTests.Open(() => Settings.SetInt("PlayingSlimeIndex", 2));
        host.Step(24, Dt);
        Assert.True(Bar.activeInHierarchy);

        // The idle hint is up when a tickle slime comes: it goes with the super slime.
        s.OnboardPanel!.SetActive(true);
        launcher.PlayTickleSlimeIndex(205);
        host.Step(1, Dt);
        Assert.False(Bar.activeInHierarchy);
        Assert.False(s.OnboardPanel.activeSelf);

        // The arrows step through tickle slimes and the buttons stay away.
        host.Key(KeyCode.RightArrow, true);
        host.Step(1, Dt);
        host.Key(KeyCode.RightArrow, false);
        host.Step(1, Dt);
        Assert.Equal(6, launcher.TickleSlimeManager!.currentSlime);
        Assert.False(Bar.activeInHierarchy);

        launcher.PlaySuperSlimeIndex(9);
        host.Step(1, Dt);
        Assert.Equal(GameLauncher.SuperSlime, launcher.shown);
        Assert.True(Bar.activeInHierarchy);
    }
}
