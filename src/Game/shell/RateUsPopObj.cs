using System.Collections;
using System.Numerics;

namespace Gloop.Game.Shell;

/// <summary>The rating popup: slides in from below (0.6 s, out-back) with its close button appearing 0.8 s after
/// every opening; slides out (0.3 s, in-back) and then hides itself and the backdrop.</summary>
public sealed class RateUsPopObj : Behaviour
{
    public RectTransform? CrossBtn;
    public GameObject? _MainPanel;

    public const float HiddenY = -1500f;
    public bool Closing { get; private set; }

    protected override void OnEnable()
    {
        Closing = false;
        if (transform is RectTransform rt)
        {
            Tweens.Kill(rt);
            Tweens.AnchorPosY(rt, 0f, 0.6f).SetEase(Ease.OutBack);
        }
        if (CrossBtn != null) CrossBtn.localScale = Vector3.Zero;
        StartCoroutine(ShowCross());
    }

    /// <summary>Hidden by any means, the popup waits below the screen for its next slide-in.</summary>
    protected override void OnDisable()
    {
        if (transform is RectTransform rt)
        {
            Tweens.Kill(rt);
            rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, HiddenY);
        }
        if (CrossBtn != null) { Tweens.Kill(CrossBtn); CrossBtn.localScale = Vector3.Zero; }
        Closing = false;
    }

    IEnumerator ShowCross()
    {
        yield return new WaitForSeconds(0.8f);
        if (CrossBtn != null) Tweens.Scale(CrossBtn, Vector3.One, 0.2f);
    }

    public void CrossClick()
    {
        if (Closing) return;
        Closing = true;
        if (transform is not RectTransform rt) { Closed(); return; }
        Tweens.Kill(rt);
        Tweens.AnchorPosY(rt, HiddenY, 0.3f).SetEase(Ease.InBack).OnComplete(Closed);
    }

    void Closed()
    {
        if (CrossBtn != null) { Tweens.Kill(CrossBtn); CrossBtn.localScale = Vector3.Zero; }
        _MainPanel?.SetActive(false);
        gameObject.SetActive(false);
    }

    public void RateUs_Click()
    {
        Settings.SetInt(SettingKeys.RatePref, 1);
        ShellLinks.Open(ShellLinks.RateUsLink);
        CrossClick();
    }
}
