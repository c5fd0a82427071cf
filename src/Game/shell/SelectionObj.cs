using System.Collections;
using System.Numerics;
using Gloop.Game.Monetization;
using Gloop.Game.Scenes;

namespace Gloop.Game.Shell;

/// <summary>The slime selection menu: the card lists of built-in and tickle slimes, their locks, the list
/// position kept between visits, the popup rotation (privacy notice, rating popup) and the blinking add badge.</summary>
public sealed class SelectionObj : Behaviour
{
    public RectTransform? _Container;
    public Image? HomeBtn;
    public GameObject[] _EnableWork = Array.Empty<GameObject>();
    public GameObject? TickleObj;
    public GameObject? SlimeOj;
    public GameObject? UnlockBtn;
    public GameObject? _PrivacePop;
    public GameObject? _RateUsPop;
    public GameObject? _MainPanel;
    public GameObject? CreateSlimeObj;
    public GameObject? RateBtn;
    public GameObject[] VideosLocks = Array.Empty<GameObject>();

    protected override void Awake() => Settings.SetInt(SettingKeys.PlayingSlimeIndex, 200);

    protected override void Start() => StartUp();

    /// <summary>The start-up sequence: banner, locks, list position, popup rotation, rate button, badge blink.</summary>
    public void StartUp()
    {
        ShowBanner();
        ApplyLocks();
        if (_Container != null)
        {
            float y = Settings.GetFloat(SettingKeys.MenuScroll);
            if (!float.IsFinite(y)) y = 0f;
            _Container.anchoredPosition = new Vector2(0, y);
        }
        PopupRotation();
        if (Settings.GetInt(SettingKeys.RatePref) == 1) RateBtn?.SetActive(false);
        StartCoroutine(BadgeBlink());
        ShowBanner();
    }

    /// <summary>Unlocks the cards whose lock key is 1; other locks stay as the scene made them.</summary>
    public void ApplyLocks()
    {
        foreach (var lockObj in VideosLocks)
        {
            if (lockObj == null) continue;
            if (Settings.GetInt(lockObj.name) != 1) continue;
            if (lockObj.transform.parent?.gameObject.GetComponent<Button>() is { } b) b.interactable = true;
            lockObj.SetActive(false);
        }
    }

    /// <summary>The rotating counter: the rating popup opens when it is 2 with the policy accepted and no rating
    /// given; at 3 (policy accepted) it starts over; then it counts on by one.</summary>
    public void PopupRotation()
    {
        int r = Settings.GetInt(SettingKeys.RandomPop);
        int p = Settings.GetInt(SettingKeys.MenuPrivacyAccepted);
        if (r == 2 && p == 1 && Settings.GetInt(SettingKeys.RatePref) == 0 && Prompts.TryAsk(Prompts.Rating))
        {
            _MainPanel?.SetActive(true);
            _RateUsPop?.SetActive(true);
        }
        if (r == 3 && p == 1) Settings.SetInt(SettingKeys.RandomPop, 0);
        Settings.SetInt(SettingKeys.RandomPop, Settings.GetInt(SettingKeys.RandomPop) + 1);
    }

    IEnumerator BadgeBlink()
    {
        yield return new WaitForSeconds(1f);
        CreateSlimeObj?.SetActive(false);
        yield return new WaitForSeconds(0.2f);
        CreateSlimeObj?.SetActive(true);
    }

    public void PlaySlime(int index)
    {
        Settings.SetInt(SettingKeys.PlayingSlimeIndex, index);
        Log.Info($"Opening slime {index}");
        SceneManager.LoadSceneAsync(SlimeSceneBuilder.SceneName);
    }

    public void ClickOnAddSlimeButton() => ShellLinks.LoadIfRegistered(CreateSlimeBuilder.SceneName, async: false);

    public void HomeClick()
    {
        if (HomeBtn != null) HomeBtn.color = new Color(1f, 1f, 1f, 0.5f);
        foreach (var o in _EnableWork) o?.SetActive(true);
        TickleObj?.SetActive(false);
        SlimeOj?.SetActive(false);
        UnlockBtn?.SetActive(false);
        StopAllCoroutines();
        StartCoroutine(BadgeBlink());
    }

    public void VisitSiteBtnClick() => ShellLinks.Open(ShellLinks.MenuPrivacy);

    public void AcceptBtnClick()
    {
        _PrivacePop?.SetActive(false);
        _MainPanel?.SetActive(false);
        Settings.SetInt(SettingKeys.MenuPrivacyAccepted, 1);
    }

    public void RateUs_Click()
    {
        ShellLinks.Open(ShellLinks.RateUsLink);
        Settings.SetInt(SettingKeys.RatePref, 1);
        RateBtn?.SetActive(false);
    }

    public void MoreGames_Click() => ShellLinks.Open(ShellLinks.MoreGames);

    protected override void OnDisable()
    {
        try
        {
            // During a scene change the list may already be taken down; its position is still there to read.
            if (_Container != null) Settings.SetFloat(SettingKeys.MenuScroll, _Container.anchoredPosition.Y);
        }
        catch (Exception) { /* the scene is being torn down: the position is simply not kept */ }
    }

    static void ShowBanner()
    {
        try { AdsManager.Instance?.ShowBanner(); }
        catch (Exception e) { Log.Exception(e, "Asking for the banner failed"); }
    }
}
