namespace Gloop.Game.Monetization;

/// <summary>A button that opens the privacy page (and keeps the app-open ad from greeting the user on the way back).</summary>
public sealed class PrivacyPolicyBtn : Behaviour
{
    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(VisitWebsite);

    public void VisitWebsite()
    {
        var ads = AdsManager.Instance;
        if (ads == null) { Log.Warning("PrivacyPolicyBtn: no ad manager, no privacy link"); return; }
        ads.VisitWebsite();
    }
}
