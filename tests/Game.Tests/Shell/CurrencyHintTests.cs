/*
 * Loads the menu and the slime scene in turn and checks the hint on a counter in each. The text is
 * read before the hint is shown, then the mouse moves onto the counter's centre and away again,
 * with two frames after each move for the hint to follow.
 */
using Gloop.Engine;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;

namespace Gloop.Game.Tests.Shell;

/// <summary>Each counter says what it is and what it buys, on hover (and on a tap).</summary>
public class CurrencyHintTests
{
    [Theory]
    [InlineData(MenuSceneBuilder.SceneName, "CoinPill", "Coins")]
    [InlineData("SlimeScene", "CreditPill", "Credits")]
    public void Hovering_a_counter_says_what_it_is_and_what_it_buys(string scene, string pill, string word)
    {
        using var k = new ShellKit(540, 960);
        Settings.SetInt("policy", 1);
        k.Load(scene, 3);
        var owner = ShellKit.Find(pill);
        var hint = owner.GetComponent<HoverHint>()!;
        var text = hint.hint!.transform.Find("Text")!.GetComponent<Text>()!.text;
        Assert.StartsWith(word + ":", text);
        Assert.Contains("unlock", text);
        Assert.False(hint.Showing);
        var r = owner.rectTransform!.ScreenRect();
        k.Host.MouseMove(r.center.X, r.center.Y);
        k.Host.Step(2);
        Assert.True(hint.Showing);
        // Near the window's corner, off the counter, so the hint must close.
        k.Host.MouseMove(5, 5);
        k.Host.Step(2);
        Assert.False(hint.Showing);
    }
}
