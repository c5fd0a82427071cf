using System.Collections;
using Gloop.Game.Monetization;

namespace Gloop.Game.Shell;

/// <summary>A policy popup with simulated progress: once the notice is accepted, the next scene loads in the
/// background with its activation held back while a timer rises by the scaled frame time over
/// <see cref="LoadingDuration"/>; the scene activates on the first frame the timer has reached 1.</summary>
public sealed class SplashPopup : Behaviour
{
    public GameObject? PolicyPanel;
    public SplashBase? m_SplashBase;
    public int LevelToLoadIndex = 1;
    public float LoadingDuration = 2f;

    protected override void Start()
    {
        if (AdConstants.PolicyAccepted) OnPolicyAccepted();
        else PolicyPanel?.SetActive(true);
    }

    public void Accept()
    {
        AdConstants.AcceptPolicy();
        OnPolicyAccepted();
    }

    public void OnPolicyAccepted()
    {
        m_SplashBase?.OnAccept();
        StartCoroutine(LoadLevel());
        PolicyPanel?.SetActive(false);
        try { AdsManager.Instance?.Initialize_Consent(); }
        catch (Exception e) { Log.Exception(e, "Starting consent failed"); }
    }

    IEnumerator LoadLevel()
    {
        var op = SceneManager.LoadSceneAsync(LevelToLoadIndex);
        if (op != null) op.allowSceneActivation = false;
        float duration = LoadingDuration > 0 ? LoadingDuration : 0.0001f;
        float timer = 0f;
        timer += Time.deltaTime / duration;
        m_SplashBase?.OnLoadingLevel(timer);
        yield return null;
        while (true)
        {
            if (timer >= 1f)
            {
                if (op != null) op.allowSceneActivation = true;
                yield break;
            }
            timer += Time.deltaTime / duration;
            m_SplashBase?.OnLoadingLevel(timer);
            yield return null;
        }
    }

    public void VisitWebsite()
    {
        var ads = AdsManager.Instance;
        // The ad manager's own rule pushes its app-open timer on before the browser opens.
        if (ads != null) ads.VisitWebsite();
        else ShellLinks.Open(ShellLinks.DefaultPrivacy);
    }
}
