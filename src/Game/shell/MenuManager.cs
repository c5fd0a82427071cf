namespace Gloop.Game.Shell;

/// <summary>The footer bar: the full-screen button (it really switches the window, like F11, and its picture
/// follows the window's state however it changed) and the legal links.</summary>
public sealed class MenuManager : Behaviour
{
    public Sprite? FullScreen;
    public Sprite? ExitFullScreen;
    public Image? ButtonFS;
    public Animator? FooterAnim;

    protected override void Start() => ShowState(Screen.fullScreen);

    protected override void Update()
    {
        // F11 or the window manager may change the state too: the picture follows.
        bool showsFull = ButtonFS != null && ButtonFS.sprite == ExitFullScreen;
        if (ButtonFS != null && showsFull != Screen.fullScreen) ShowState(Screen.fullScreen);
    }

    void ShowState(bool full)
    {
        if (ButtonFS != null) ButtonFS.sprite = full ? ExitFullScreen : FullScreen;
    }

    public void ManageFullScreen()
    {
        if (ButtonFS == null || ButtonFS.sprite == FullScreen)
        {
            Log.Info("in full screen");
            if (ButtonFS != null) ButtonFS.sprite = ExitFullScreen;
            FooterAnim?.Play("Exit");
            Screen.fullScreen = true;
        }
        else
        {
            Log.Info("in exit full screen");
            ButtonFS.sprite = FullScreen;
            FooterAnim?.Play("In");
            Screen.fullScreen = false;
        }
    }

    public void ResetFullScreen()
    {
        FooterAnim?.Play("Idle");
        if (ButtonFS != null) ButtonFS.sprite = FullScreen;
    }

    public void PrivacyPolicy() => ShellLinks.Open(ShellLinks.FooterPrivacy);
    public void TermsOfUse() => ShellLinks.Open(ShellLinks.TermsOfUse);
}
