namespace Gloop.Game.Shell;

/// <summary>Shows a loading panel on accept and a fill bar for the progress.</summary>
public sealed class SplashLoadingDummy : SplashBase
{
    public GameObject? LoadingPanel;
    public Image? LoadingSlider;

    public override void OnAccept() => LoadingPanel?.SetActive(true);

    public override void OnLoadingLevel(float value)
    {
        if (LoadingSlider != null) LoadingSlider.fillAmount = value;
    }
}
