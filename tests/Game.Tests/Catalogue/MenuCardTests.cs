/*
 * Checks that pressing a slime card in the menu stores its number, raises the loading veil and
 * leads to the slime scene, where the launcher starts the same number. ShellKit loads the menu and
 * clicks the cards; Settings carries the number from one scene to the other. A locked card must
 * change nothing until its rewarded video is completed.
 */
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Tests.Shell;
using Gloop.Game.Creation;
using Gloop.Game.Monetization;
using Gloop.Game.Records;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Catalogue;

/// <summary>The menu's slime cards open their slime through the catalogue's play component.</summary>
public class MenuCardTests
{
    [Theory]
    [InlineData(4, 4)]       // a super slime
    [InlineData(203, 203)]   // a tickle slime
    [InlineData(7, -1)]      // locked: the press does nothing until a video unlocks it
    public void A_card_stores_its_number_shows_the_veil_and_opens_the_slime_scene(int number, int stored)
    {
        using var k = new ShellKit(540, 960);
        Settings.SetInt("DemoDone", 1);
        k.Load(MenuSceneBuilder.SceneName, 2);
        // The menu stores 200 when it opens; -1 tells a press that changed nothing.
        Settings.SetInt(SettingKeys.PlayingSlimeIndex, -1);
        // Cards from TickleBase up are on the menu's second tab, which has to be selected before
        // card 203 can be clicked.
        if (number >= SlimeTypeHandler.TickleBase) SceneQuery.Find<MenuTabs>().Select(1);
        k.Host.Step(2);
        var card = ShellKit.Find("Card_" + number);
        var play = card.GetComponent<PlaySlimeWithIndex>()!;
        Assert.Equal("SlimeScene", play.sceneName);
        Assert.NotNull(play.loading);
        Assert.False(play.loading!.activeSelf);

        k.Click(card);
        Assert.Equal(stored, Settings.GetInt(SettingKeys.PlayingSlimeIndex));
        Assert.Equal(stored >= 0, play.loading.activeSelf);
        // A locked card has stored nothing and opened no scene, so there is nothing further to
        // wait for.
        if (stored < 0) return;
        Assert.True(k.Logged("Opening slime " + number));
        Assert.True(k.Host.StepUntil(() => k.Active == SlimeSceneBuilder.SceneName, 120));
        Assert.True(k.Host.StepUntil(() => SlimeTypeHandler.instance is { started: true }, 120));
        Assert.Equal(number, SlimeTypeHandler.instance!.startedNumber);
    }

    [Fact]
    public void A_card_unlocked_by_the_rewarded_video_then_plays_its_slime()
    {
        using var k = new ShellKit(540, 960);
        k.Load(MenuSceneBuilder.SceneName, 2);
        var card = ShellKit.Find("Card_7");
        // Calling OnComp directly takes the place of watching the video. Card 7 then stores 7,
        // where the locked press above left -1.
        ShellKit.Find(SettingKeys.SlimeLock(7)).GetComponent<Gloop.Game.Monetization.RewardedAdAdapter>()!.OnComp();
        k.Click(card);
        Assert.Equal(7, Settings.GetInt(SettingKeys.PlayingSlimeIndex));
        Assert.True(card.GetComponent<PlaySlimeWithIndex>()!.loading!.activeSelf);
    }
}
