using Gloop.Game.Slimes;


namespace Gloop.Game.Shell;

/// <summary>The slime scene's way back: the home button and Escape go to the launch scene (the splash replays).</summary>
public sealed class SlimeSceneHeader : Behaviour
{
    bool _leaving;

    protected override void Update()
    {
        // With the launcher in the scene its keys handle Escape (the demo's panels first, then this home).
        if (Input.GetKeyDown(KeyCode.Escape) && Catalogue.SlimeTypeHandler.instance == null) Home();
    }

    public void Home()
    {
        if (_leaving) return;
        _leaving = true;
        Log.Info("Home from the slime scene");
        // The slime's own Home hides it, saves the settings and loads the launch scene.
        if (Slimer.instance is { IsDestroyed: false } slime) { slime.Home(); return; }
        Settings.Save();
        SceneManager.LoadSceneAsync(0);
    }
}
