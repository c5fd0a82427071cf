using System.Collections;
using Gloop.Game.Monetization;
using Gloop.Game.Scenes;

namespace Gloop.Game.Shell;

#pragma warning disable CS8981 // the component keeps its lower-case name
/// <summary>The loading indicator of the splash: 3 s (scaled) after it starts, the menu scene replaces the
/// launch scene and the banner is asked for.</summary>
public sealed class loading : Behaviour
{
    public const float Delay = 3f;

    protected override void Start() => StartCoroutine(Go());

    IEnumerator Go()
    {
        yield return new WaitForSeconds(Delay);
        GoOn();
    }

    /// <summary>Loads the menu now and asks for the banner (also used when the user skips the splash).</summary>
    public static void GoOn()
    {
        // The launch flow is over: the first-run tour may end with its end card (as after the policy scene).
        Settings.SetInt(SettingKeys.CurrentPhase, 3);
        SceneManager.LoadScene(MenuSceneBuilder.SceneName);
        try { AdsManager.Instance?.ShowBanner(); }
        catch (Exception e) { Log.Exception(e, "Asking for the banner failed"); }
    }
}
#pragma warning restore CS8981
