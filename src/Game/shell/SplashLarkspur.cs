using System.Collections;
using Gloop.Game.Monetization;

namespace Gloop.Game.Shell;

/// <summary>The logo splash of the launch scene. Two sequences start together: one asks the ad manager to gather
/// consent and marks the policy notice accepted; the other animates the brand words (all waits in scaled time,
/// so a consent form that stops time also holds the splash) and finally shows the loading indicator, whose
/// <see cref="loading"/> goes on to the menu.</summary>
public sealed class SplashLarkspur : Behaviour
{
    public GameObject[] FirstWord = Array.Empty<GameObject>();
    public GameObject[] SecondWord = Array.Empty<GameObject>();
    /// <summary>The loading indicator (carries a <see cref="loading"/>).</summary>
    public GameObject? load;
    public RectTransform? SecondWordParent;

    /// <summary>True once the animation reached its last step (tests and the skip check).</summary>
    public bool AnimationDone { get; private set; }

    protected override void Start()
    {
        StartCoroutine(ConsentStart());
        StartCoroutine(LogoAnimation());
    }

    IEnumerator ConsentStart()
    {
        try { AdsManager.Instance?.Initialize_Consent(); }
        catch (Exception e) { Log.Exception(e, "Starting consent failed"); }
        AdConstants.AcceptPolicy();
        yield return new WaitForSeconds(1f);
    }

    IEnumerator LogoAnimation()
    {
        if (SecondWordParent != null)
            Tweens.AnchorPosY(SecondWordParent, 209f, 1.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        yield return new WaitForSeconds(3f);
        foreach (var letter in FirstWord)
        {
            if (letter == null) continue;
            if (letter.GetComponent<Image>() is { } img) Tweens.Fade(img, 1f, 0.3f);
            Shake(letter);
            yield return new WaitForSeconds(0.1f);
        }
        foreach (var letter in SecondWord)
        {
            if (letter == null) continue;
            letter.SetActive(true);
            if (letter.rectTransform is { } rt)
                Tweens.AnchorPosX(rt, rt.anchoredPosition.X + 60f, 0.3f).SetEase(Ease.OutBack);
            yield return new WaitForSeconds(0.2f);
        }
        foreach (var letter in SecondWord)
        {
            if (letter == null) continue;
            Shake(letter);
            yield return new WaitForSeconds(0.1f);
        }
        if (AdConstants.PolicyAccepted) load?.SetActive(true);
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(false);
        AnimationDone = true;
    }

    /// <summary>The endless gentle shake of a letter (0.4 s, strength 1, vibrato 10, back and forth).</summary>
    static void Shake(GameObject letter) =>
        Tweens.Shake(letter.transform, 0.4f, 1f, 10).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

    /// <summary>Seconds from the start to the menu with no consent form on screen: 3 s, 0.1 s per letter of the
    /// first word, 0.3 s per letter of the second, then the 3 s of the loading indicator.</summary>
    public static float TotalSeconds(int firstLetters, int secondLetters) => 3f + 0.1f * firstLetters + 0.3f * secondLetters + 3f;
}
