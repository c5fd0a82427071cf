/*
 * Drives the whole game through its launch scene and presses Escape in four places, checking that
 * a question comes up and that no quit is requested. The four cases share one path: bring the game
 * to the place, press Escape, and look at which question is showing. The menu answers with its own
 * question and the test ends there; the other places show QuitAsk, which is closed by a second
 * Escape, opened by a third and then answered with a click.
 */
using Gloop.Engine;
using Gloop.Game.Tests.Monetization;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Monetization;
using Gloop.Game.Platform;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Shell;

/// <summary>Escape where it would quit, or where nothing else answers it: "Leave Gloop?" first, never a quit at once.</summary>
public class EscapeTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// The search includes inactive objects because the question exists hidden; null means that the
    /// current scene has none.
    /// </summary>
    static GameObject? MenuQuestion() => GameObject.FindIncludingInactive("QuitConfirm");

    [Theory]
    [InlineData("splash")]
    [InlineData("consent form")]
    [InlineData("no-internet popup")]
    [InlineData("menu")]
    public void Escape_asks_before_leaving_and_a_second_Escape_stays(string where)
    {
        using var bed = new MoneyBed(540, 960);
        Boot.RegisterScenes();
        // A stored consent status keeps the form from coming up in the other cases, where it would
        // be the one to meet Escape.
        if (where != "consent form") Settings.SetInt(SettingKeys.HouseConsentStatus, (int)ConsentStatus.Obtained);
        SceneManager.LoadNow(LaunchSceneBuilder.SceneName);
        bed.Host.Step(5, Dt);
        switch (where)
        {
            case "consent form":
                // The form comes up some frames later, so the test waits for it instead of
                // counting frames.
                Assert.True(bed.StepUntil(() => HouseConsentForm.Shown != null));
                break;
            case "no-internet popup":
                SceneManager.LoadNow(MenuSceneBuilder.SceneName);
                bed.Host.Step(3, Dt);
                // The popup sits on the AdsManager object, so that instance has to exist by now;
                // the launch scene was loaded first.
                AdsManager.Instance!.GetComponent<NoInternetPopup>()!.ShowPopup(true);
                break;
            case "menu":
                Settings.SetInt("policy", 1); // no privacy notice (nor a rating prompt) for Escape to close first
                RateUs.counter = 1;
                SceneManager.LoadNow(MenuSceneBuilder.SceneName);
                bed.Host.Step(3, Dt);
                break;
        }
        // Remembered so that the test can tell that Escape did not change the scene either.
        string scene = SceneManager.GetActiveScene().name;
        bed.Host.Press(KeyCode.Escape);
        bed.Host.Step(2, Dt);
        Assert.False(EngineLoop.QuitRequested);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        if (where == "menu")
        {
            // The menu asks with its own question.
            Assert.True(MenuQuestion()!.activeSelf, "top " + Modal.Top?.gameObject.name + " scene " + SceneManager.GetActiveScene().name);
            Assert.True(MenuQuestion()!.activeSelf);
            Assert.False(QuitAsk.Showing);
            return;
        }
        Assert.True(QuitAsk.Showing);
        // In the menu scene under the no-internet popup both questions may exist; just one may be
        // up.
        if (MenuQuestion() is { } q) Assert.False(q.activeSelf);
        if (where == "consent form") Assert.NotNull(HouseConsentForm.Shown); // the form waits for its answer
        if (where == "no-internet popup") Assert.True(Prompts.NoInternetUp);

        bed.Host.Press(KeyCode.Escape);
        bed.Host.Step(2, Dt);
        Assert.False(QuitAsk.Showing);
        Assert.False(EngineLoop.QuitRequested);

        // The third press opens the question again, this time to answer it with QuitBtn.
        bed.Host.Press(KeyCode.Escape);
        bed.Host.Step(2, Dt);
        var quit = GameObject.FindIncludingInactive("LeaveQuestion")!.transform.Find("Dim")!.Find("Card")!.Find("QuitBtn")!.gameObject;
        // The click goes to the button's centre on screen, so it takes the normal input path and
        // fails if something covers the button.
        var r = quit.rectTransform!.ScreenRect();
        bed.Host.Click(r.center.X, r.center.Y);
        bed.Host.Step(1, Dt);
        Assert.True(EngineLoop.QuitRequested);
    }
}
