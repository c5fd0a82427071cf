using System.Collections;

namespace Gloop.Game.Monetization;

/// <summary>The in-play interstitial: every 37 s of play (scaled time) a short pre-roll overlay says an ad is coming,
/// and 2 s later an interstitial is asked for at the placement "InGameAd" (paced by the ad manager). A round that
/// falls while the first-run tour is on screen is left out.</summary>
public sealed class PlayGameAds : Behaviour
{
    public const float Interval = 37f, PreRollSeconds = 2f;
    public GameObject? black;

    /// <summary>Pre-rolls shown so far (tests).</summary>
    public int PreRolls { get; private set; }

    protected override void Start() => StartCoroutine(Schedule());

    IEnumerator Schedule()
    {
        while (true)
        {
            yield return new WaitForSeconds(Interval);
            StartCoroutine(PreRoll());
        }
    }

    IEnumerator PreRoll()
    {
        // The first-run tour is never interrupted by an ad: this round is left out.
        if (Catalogue.DemoManager.TourShowing) yield break;
        PreRolls++;
        if (black != null)
        {
            black.SetActive(true);
            black.GetComponent<PreRollOverlay>()?.Restart();
        }
        yield return new WaitForSeconds(PreRollSeconds);
        AdsManager.Instance?.ShowInterstitial("InGameAd");
    }
}
