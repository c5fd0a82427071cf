namespace Gloop.Game.Shell;

/// <summary>Escape in the menu (B on a gamepad): closes the panel or popup on top first; with none open it asks
/// before quitting. A gamepad's Start opens the settings, or closes them again.</summary>
public sealed class MenuBack : Behaviour
{
    public GameObject? quitConfirm;
    public SettingManager? settings;

    protected override void Update()
    {
        WaitYourTurn.Tick();
        if (Input.GetKeyDown(KeyCode.GamepadStart)) { ToggleSettings(); return; }
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        // Over the no-internet popup the leave question is the one that answers Escape.
        if (QuitAsk.Showing || Prompts.NoInternetUp) return;
        Back();
    }

    void ToggleSettings()
    {
        if (settings == null) return;
        if (settings.gameObject.activeInHierarchy) { if (settings.GetComponent<Modal>() is { } m) m.Close(); else settings.gameObject.SetActive(false); }
        else if (Modal.Top == null) settings.Show();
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
