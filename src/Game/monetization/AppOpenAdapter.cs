namespace Gloop.Game.Monetization;

/// <summary>Lets the app-open ad show as soon as it has loaded, on every start but the very first.</summary>
public sealed class AppOpenAdapter : Behaviour
{
    protected override void Start()
    {
        if (AdConstants.ShowAppOpenAfterwards && AdsManager.Instance?.DirectNetwork is { } direct) direct.ShowAppOpenOnLoad = true;
    }

    protected override void OnDisable()
    {
        if (AdsManager.Instance?.DirectNetwork is { } direct) direct.ShowAppOpenOnLoad = false;
    }
}
