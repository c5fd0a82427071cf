using System.Collections;
using System.Numerics;
using Gloop.Game.Scenes;
using AdsManager = Gloop.Game.Monetization.AdsManager;

namespace Gloop.Game.Modes;

/// <summary>The classic menu: the user's slime jars and the more-fun games, the loading screen, the info panel,
/// the coin balance, the privacy notice and the rating prompt. Every field may be left empty by a scene that shows
/// the piece elsewhere.</summary>
public sealed class mainMenuScript : Behaviour
{
    public GameObject? SlimeListPanel, MoreFunPanel, LoadingScreen, InfoPanel, PrivayPolicy, rateUsPanel, slimeObj;
    public Text? coinsText;
    public RectTransform? header;
    /// <summary>The loaded flag: when raised, the list panel and the loading screen are hidden.</summary>
    public static bool dataLoaded;


    protected override void Start()
    {
        // Multi-touch is switched per deformer input here (one finger unless the play scene's button says all).
        Screen.sleepTimeout = -1;
        dataLoaded = false;
        LoadingScreen?.SetActive(true);
        if (PrivayPolicy != null) PrivayPolicy.SetActive(Settings.GetInt(SettingKeys.MenuPrivacyAccepted, 0) == 0);
        float ratio = MathF.Round((float)Screen.height / Math.Max(1, Screen.width), 2, MidpointRounding.ToEven);
        if (ratio >= 2.0f && header != null) header.anchoredPosition -= new Vector2(0, 108.58f);
        StartCoroutine(ShowList());
    }

    IEnumerator ShowList()
    {
        yield return new WaitForSeconds(0.2f);
        SlimeListPanel?.SetActive(true);
    }

    protected override void Update()
    {
        if (dataLoaded)
        {
            dataLoaded = false;
            SlimeListPanel?.SetActive(false);
            LoadingScreen?.SetActive(false);
        }
        if (coinsText != null) coinsText.text = Settings.GetInt(SettingKeys.Coins, 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void ClickOnHomeButton() { slimeObj?.SetActive(false); SlimeListPanel?.SetActive(true); MoreFunPanel?.SetActive(false); }
    public void ClickOnMoreFunButton() { slimeObj?.SetActive(false); SlimeListPanel?.SetActive(false); MoreFunPanel?.SetActive(true); }
    public void ClickOnAddSlimeButton() => SceneManager.LoadScene(CreateSlimeBuilder.SceneName);
    public void OnPictureSlime() => SceneManager.LoadScene(PictureSlimeScene.SceneName);
    public void OnInformationButtonClick() => InfoPanel?.SetActive(true);
    public void OnInformationCloseButtonClick() => InfoPanel?.SetActive(false);
    public void OnMoreGamesLink() => Open(AdsManager.Instance?.MoreGames, "the developer page");
    public void OnRateUsLink() { rateUsPanel?.SetActive(false); Settings.SetInt(SettingKeys.Rate, 1); Open(Gloop.Game.Shell.ShellLinks.RateUsLink, "the store page"); }
    public void RemindMeLater() => rateUsPanel?.SetActive(false);
    public void VisitSiteBtnClick() => Open(AdsManager.Instance?.PrivacyPolicy, "the privacy policy");
    public void AcceptBtnClick() { PrivayPolicy?.SetActive(false); Settings.SetInt(SettingKeys.MenuPrivacyAccepted, 1); }

    /// <summary>The addresses are the ad manager's settings; without it the link is logged and nothing opens.</summary>
    static void Open(string? url, string what)
    {
        if (string.IsNullOrEmpty(url)) { Log.Warning($"No address for {what}"); return; }
        if (!AdsManager.OpenLink(url)) Log.Warning($"Could not open {what}");
    }
}
