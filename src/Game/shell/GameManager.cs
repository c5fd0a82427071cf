using System.Collections;
using Gloop.Game.Scenes;

namespace Gloop.Game.Shell;

/// <summary>The header of the classic play scene and of the side games: the coin counter (refreshed every 0.1 s),
/// the home button (going home asks for a paced interstitial on the way) and the screenshot button. On a tall screen the header moves down out of the notch. Escape does
/// what the home button does (an open dialog closes first).</summary>
public sealed class GameManager : Behaviour
{
    public Text? coinsText;
    public GameObject? headerPanel;
    /// <summary>The app badge shown only while a screenshot is taken, so that the picture carries it.</summary>
    public GameObject? icon;
    /// <summary>The scene the home button opens.</summary>
    public string homeScene = MenuSceneBuilder.SceneName;
    /// <summary>Popups Escape closes before it leaves the scene.</summary>
    public GameObject?[] popups = Array.Empty<GameObject?>();

    public static GameManager? instance { get => Singleton<GameManager>.Value; set => Singleton<GameManager>.Value = value; }
    [NonSerialized] int _shown = -1;

    protected override void Awake() => Singleton<GameManager>.LastWins(this);
    protected override void OnDestroy() => Singleton<GameManager>.Release(this);

    protected override void Start()
    {
        TallScreen.Apply(headerPanel?.rectTransform, Screen.width, Screen.height);
        StartCoroutine(RefreshCoins());
    }

    IEnumerator RefreshCoins()
    {
        var wait = new WaitForSeconds(0.1f);
        while (true)
        {
            RefreshNow();
            yield return wait;
        }
    }

    /// <summary>Shows the balance now (the counter also follows it by itself).</summary>
    public void RefreshNow()
    {
        int b = Coins.Balance;
        if (b == _shown || coinsText == null) return;
        _shown = b;
        coinsText.text = Coins.Short(b);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        foreach (var p in popups)
            if (p != null && p.activeSelf) { p.SetActive(false); return; }
        ClickOnHomeButton();
    }

    public void ClickOnHomeButton()
    {
        Content.GameSounds.Play(Content.GameSounds.ClickName);
        string home = homeScene;
        if (home == MenuSceneBuilder.SceneName) Shell.GamePlayObj.GoHomeThroughInterstitial(() => SceneManager.LoadScene(home));
        else SceneManager.LoadScene(home);
    }

    /// <summary>Takes a screenshot without the header and with the app badge, saves it in the Pictures folder and
    /// puts it on the clipboard.</summary>
    public void OnScreenShotClick()
    {
        var share = GeneralScript._instance;
        if (share == null || share.IsDestroyed) share = gameObject.AddComponent<GeneralScript>();
        Content.GameSounds.Play(Content.GameSounds.ClickName);
        share.TakeScreenShot(headerPanel, icon);
    }
}
