using System.Collections;
using Gloop.Game.Monetization;

namespace Gloop.Game.Shell;

/// <summary>The tap-to-continue overlay: the medium rectangle shows while it is up; after 2 s (scaled) its text
/// says "Tap To Continue" and its button works; the button cleans up memory, hides the overlay's parent and asks
/// for the banner.</summary>
public sealed class LoadingHandeler_CB : Behaviour
{
    public Text? _text;

    public bool Ready { get; private set; }

    protected override void OnEnable() => Ads(a => a.ShowMREC());
    protected override void OnDisable() => Ads(a => a.HideMREC());

    protected override void Start()
    {
        if (GetComponent<Button>() is { } b) b.interactable = false;
        StartCoroutine(WaitThenReady());
        Ads(a => a.HideBanner());
    }

    IEnumerator WaitThenReady()
    {
        yield return new WaitForSeconds(2f);
        if (_text != null) _text.text = "Tap To Continue";
        if (GetComponent<Button>() is { } b) b.interactable = true;
        Ready = true;
    }

    public void LoadNextScene()
    {
        Ads(a => a.ShowBanner());
        StartCoroutine(CleanUp());
    }

    public void CallToNextScene() => LoadNextScene();

    IEnumerator CleanUp()
    {
        GC.Collect();
        Assets.UnloadUnusedAssets();
        yield return null;
        transform.parent?.gameObject.SetActive(false);
        Ads(a => a.ShowBanner());
    }

    static void Ads(Action<AdsManager> a)
    {
        var m = AdsManager.Instance;
        if (m == null) return;
        try { a(m); }
        catch (Exception e) { Log.Exception(e, "Ad request failed"); }
    }
}
