using System.Collections;

namespace Gloop.Game.Shell;

/// <summary>Reveals an object some real seconds after being enabled. On a locked panel it also unmutes the
/// video's sound and pulses the animator flag "OverView" for 0.1 s; when the animator leaves its overview
/// state, the animator is switched off.</summary>
public sealed class ShowObjectAfterDelay : Behaviour
{
    public GameObject? ObjectToShow;
    public float delayInterval = 2f;
    public bool IsLockedPanel;
    public ManageVideoAudio? videoAudio;
    public Animator? ContentAnimator;

    protected override void OnEnable()
    {
        ExitOverView.OnExitOverView += AfterExitAnimator;
        ObjectToShow?.SetActive(false);
        StartCoroutine(Reveal());
        if (IsLockedPanel)
        {
            videoAudio?.UnMuteNow();
            ContentAnimator?.SetBool("OverView", true);
            StartCoroutine(ResetFlag());
        }
    }

    protected override void OnDisable() => ExitOverView.OnExitOverView -= AfterExitAnimator;

    IEnumerator Reveal()
    {
        yield return new WaitForSecondsRealtime(delayInterval);
        ObjectToShow?.SetActive(true);
    }

    IEnumerator ResetFlag()
    {
        yield return new WaitForSecondsRealtime(0.1f);
        ContentAnimator?.SetBool("OverView", false);
    }

    public void AfterExitAnimator()
    {
        if (ContentAnimator != null) ContentAnimator.enabled = false;
    }
}
