
namespace Gloop.Game.Shell;

/// <summary>Escape in the menu: closes the panel or popup on top first; with none open it asks before quitting.</summary>
public sealed class MenuBack : Behaviour
{
    public GameObject? quitConfirm;

    protected override void Update()
    {
        WaitYourTurn.Tick();
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        // Over the no-internet popup the leave question is the one that answers Escape.
        if (QuitAsk.Showing || Prompts.NoInternetUp) return;
        Back();
    }

    public void Back()
    {
        if (Modal.Top is { } top) { top.Close(); return; }
        if (quitConfirm != null) quitConfirm.SetActive(true);
        else EngineLoop.Quit();
    }

    public void ConfirmQuit()
    {
        Log.Info("Quit from the menu");
        Settings.Save();
        EngineLoop.Quit();
    }
}
