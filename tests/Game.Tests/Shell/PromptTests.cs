/*
 * Checks that the menu's questions (the privacy notice, the rotation's rating popup and the
 * launch-count rating prompt) take turns and do not pile up. A test makes questions due through
 * static state, namely Settings, RateUs.counter and Prompts, before Menu loads the scene, then
 * closes or answers what is open and looks again. Reloading the menu stays in the same run, while
 * Prompts.NewVisit lets questions be asked afresh.
 */
using Gloop.Engine;
using Gloop.Game.Monetization;
using Gloop.Game.Platform;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Shell;

/// <summary>One prompt at a time, each question once a visit.</summary>
public class PromptTests
{
    static SelectionObj Menu(ShellKit k, int frames = 2)
    {
        k.Load(MenuSceneBuilder.SceneName, frames);
        return SceneQuery.Find<SelectionObj>();
    }

    /// <summary>
    /// Counts both forms of the rating question, so a test can demand exactly one without caring
    /// which of them won.
    /// </summary>
    static int RatingPromptsOpen(SelectionObj s) =>
        (s._RateUsPop!.activeSelf ? 1 : 0) + (ShellKit.Find("RatePrompt").activeSelf ? 1 : 0);

    [Fact]
    public void When_the_rotation_and_the_launch_count_are_both_due_one_rating_question_opens_and_no_other_that_run()
    {
        using var k = new ShellKit(540, 960);
        Settings.SetInt("policy", 1);
        Settings.SetInt("RandomPop", 2); // the rotation's turn
        RateUs.counter = 3;              // the launch count's turn
        var s = Menu(k);
        Assert.Equal(1, RatingPromptsOpen(s));
        // Closed and back to the menu a few times: not asked again in this run.
        for (int visit = 0; visit < 6; visit++)
        {
            s._RateUsPop!.SetActive(false); s._MainPanel!.SetActive(false); ShellKit.Find("RatePrompt").SetActive(false);
            // RandomPop goes from 3 to 1, 2, 3, 1, 2, 3 here, so the rotation's turn returns on
            // the third and sixth visits and must be held back.
            s = Menu(k);
            Assert.Equal(0, RatingPromptsOpen(s));
        }
    }

    [Fact]
    public void The_consent_form_of_this_visit_is_its_privacy_question_the_menu_notice_waits_for_a_later_visit()
    {
        using var k = new ShellKit(540, 960);
        Prompts.NoteAsked(Prompts.Privacy); // what showing the consent form notes
        var s = Menu(k);
        Assert.False(s._PrivacePop!.activeSelf);
        // The policy is still not accepted, so once the note is forgotten the notice is due again.
        Prompts.NewVisit();
        s = Menu(k);
        Assert.True(s._PrivacePop!.activeSelf);
    }

    [Fact]
    public void The_launch_count_prompt_waits_behind_the_privacy_notice_and_opens_once_it_is_answered()
    {
        using var k = new ShellKit(540, 960);
        RateUs.counter = 3;
        var s = Menu(k);
        Assert.True(s._PrivacePop!.activeSelf);
        Assert.False(ShellKit.Find("RatePrompt").activeSelf);
        k.Click(ShellKit.Find("AcceptBtn"));
        // No reload happens here: the waiting prompt has to notice the answer within the open
        // menu.
        k.Host.Step(3);
        Assert.False(s._PrivacePop.activeSelf);
        Assert.True(ShellKit.Find("RatePrompt").activeSelf);
    }

    [Fact]
    public void A_prompt_that_is_not_due_never_opens_by_itself_once_the_privacy_notice_is_answered()
    {
        using var k = new ShellKit(540, 960);
        var s = Menu(k);
        Assert.True(s._PrivacePop!.activeSelf);
        k.Click(ShellKit.Find("AcceptBtn"));
        k.Host.Step(30);
        Assert.Equal(0, RatingPromptsOpen(s));
    }

    [Theory]
    [InlineData("no-internet")]
    [InlineData("ad")]
    public void A_prompt_due_while_the_no_internet_popup_or_an_ad_is_up_opens_only_once_it_is_gone(string what)
    {
        using var k = new ShellKit(540, 960);
        Settings.SetInt("policy", 1);
        RateUs.counter = 3;
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        // AdsManager gets a frame to start before its popup is fetched from the same object.
        k.Host.Step(1);
        var popup = ads.GetComponent<NoInternetPopup>()!;
        if (what == "no-internet") popup.ShowPopup(true);
        else HouseAdOverlay.Instance.ShowFullScreen(HouseFullScreenKind.Interstitial, HousePromotion.All[0], null, null, null);
        // Whatever blocks the prompt is already up when the menu loads.
        Menu(k);
        k.Host.Step(30);
        Assert.False(ShellKit.Find("RatePrompt").activeSelf);
        if (what == "no-internet") popup.ShowPopup(false);
        else HouseAdOverlay.Current!.CloseFullScreen();
        k.Host.Step(2);
        Assert.True(ShellKit.Find("RatePrompt").activeSelf);
        // The overlay is held statically and would otherwise reach into the next test.
        HouseAdOverlay.ResetForTests();
    }
}
