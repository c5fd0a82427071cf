using Gloop.Engine;

namespace Gloop.Game.Shell;

/// <summary>The slime scene's way back: the home button and Escape go to the launch scene (the splash replays).</summary>
public sealed class SlimeSceneHeader : Behaviour
{
    bool _leaving;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Home();
    }

    public void Home()
    {
        if (_leaving) return;
        _leaving = true;
        Log.Info("Home from the slime scene");
        Settings.Save();
        SceneManager.LoadSceneAsync(0);
    }
}
