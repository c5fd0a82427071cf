using System.Numerics;
using static Gloop.Game.Scenes.UiKit;
using Canvas = Gloop.Engine.Canvas;

namespace Gloop.Game.Scenes;

/// <summary>Builds the menu scene: a header (logo, rate, coin balance, settings gear), four tabs (Slimes, Tickle,
/// My slimes, More fun) over a tab bar, the footer (full screen, privacy, terms), and the popups: settings panel
/// with the sound switch, the ambient mixer and the vibration control, the rating popup, the launch-count rating
/// prompt, the privacy notice and the quit question.</summary>
public static class MenuSceneBuilder
{
    public const string SceneName = "mainScene";

    public const float HeaderHeight = 170f, TabBarHeight = 180f, FooterHeight = 84f, BannerRoom = 150f;

    /// <summary>Built-in slimes behind a rewarded video (the lock's name is its settings key).</summary>
    public static readonly int[] LockedSlimes = { 7, 11, 14, 19, 22, 25 };
    public static readonly int[] LockedTickles = { 205, 206, 207 };
    public const string CoinsHint = "Coins: earned in Coin Rub and with rewards. Spend them to unlock locked slimes.";

    public static string LockKey(int number) => "SlimeLock_" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Side games and picture slime on the "More fun" tab: scene, title, line, picture, colour.</summary>
    public static readonly (string scene, string title, string line, string icon, Color color)[] MoreFun =
    {
        ("BubbleWrap", "Bubble Wrap", "Pop every bubble", ShellArt.Bubble, new Color(0.45f, 0.7f, 1f, 1f)),
        ("SoapBubbles", "Soap Bubbles", "Blow and burst", ShellArt.Fizz, new Color(0.7f, 0.55f, 1f, 1f)),
        ("CoinRub", "Coin Rub", "Rub to find coins", ShellArt.Coin, new Color(1f, 0.7f, 0.3f, 1f)),
        ("Picture Slime", "Picture Slime", "Squish your own photo", ShellArt.Heart, new Color(1f, 0.5f, 0.72f, 1f)),
    };

    public static void Build(Scene scene)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        SceneRig.ClearCamera(new Color(1f, 0.9f, 0.95f, 1f));

        // Opened straight from the command line, the menu brings the ad manager the launch scene would have made.
        if (Monetization.AdsManager.Instance == null || Monetization.AdsManager.Instance.IsDestroyed)
            new GameObject("AdsManager").AddComponent<Monetization.AdsManager>();

        // Sounds of the menu: the click of every button, and the ambient mixer's loops (made on first use).
        var soundGo = new GameObject("SoundManager");
        var sfx = soundGo.AddComponent<AudioSource>();
        var loopMusic = soundGo.AddComponent<AudioSource>();
        loopMusic.loop = true;
        var sm = soundGo.AddComponent<SlimeSoundManager>();
        sm.SoundEffects = sfx;
        sm.LoopMusic = loopMusic;
        sm.audioClips = new[]
        {
            new AudioClips { soundType = SoundType.Click, audioClip = new AudioClip?[] { ShellSounds.Click(0), ShellSounds.Click(1) } },
            new AudioClips { soundType = SoundType.Coins, audioClip = new AudioClip?[] { ShellSounds.Coin() } },
        };
        sm.starClips = new AudioClip?[] { ShellSounds.Star(0), ShellSounds.Star(1), ShellSounds.Star(2), ShellSounds.Star(3), ShellSounds.Star(4) };

        var canvasGo = UiKit.Canvas().gameObject;
        canvasGo.AddComponent<SafeAreaDetection>();

        var backdrop = Icon(canvasGo.transform, "Backdrop", ShellArt.Backdrop);
        backdrop.preserveAspect = false;
        backdrop.rectTransform.Stretch();

        // The safe area keeps room for the banner at the bottom.
        var safe = UI("SafeArea", canvasGo.transform).Stretch();
        var bannerPlace = Panel(canvasGo.transform, "BannerPlaceBottom", new Color(1f, 1f, 1f, 0.35f), 0);
        bannerPlace.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, BannerRoom), Vector2.Zero, new Vector2(0.5f, 0f));
        bannerPlace.rectTransform.anchorMin = new Vector2(0, 0); bannerPlace.rectTransform.anchorMax = new Vector2(1, 0);
        bannerPlace.raycastTarget = false;
        var bannerTop = UI("BannerPlaceTop", canvasGo.transform);
        bannerTop.gameObject.SetActive(false);
        Add<SafeAreaPanel>(safe.gameObject, sap =>
        {
            sap.bannerPosition = BannerPosition.Bottom;
            sap.size = BannerRoom;
            sap.BannerPlaceBottom = bannerPlace.gameObject;
            sap.BannerPlaceTop = bannerTop.gameObject;
        });

        // ---- pages ----
        var pagesRt = UI("Pages", safe).Stretch(0, TabBarHeight + FooterHeight, 0, HeaderHeight + 16);
        var selection = canvasGo.AddComponent<SelectionObj>();

        var slimesPage = UI("SlimesPage", pagesRt).Stretch();
        var (slimeScroll, slimeContent) = ScrollGrid(slimesPage, "SlimeScroll", "_Container");
        var locks = new List<GameObject>();
        for (int i = 0; i < SlimeMaterialLibrary.Count; i++)
            CardFor(slimeContent, i, selection, Array.IndexOf(LockedSlimes, i) >= 0, locks);
        selection._Container = slimeContent;
        selection.SlimeOj = slimesPage.gameObject;

        var ticklePage = UI("TicklePage", pagesRt).Stretch();
        var (tickleScroll, tickleContent) = ScrollGrid(ticklePage, "TickleScroll", "TickleContainer");
        foreach (var n in SlimeIcons.TickleNumbers)
            CardFor(tickleContent, n, selection, Array.IndexOf(LockedTickles, n) >= 0, locks);
        selection.TickleObj = ticklePage.gameObject;
        selection.VideosLocks = locks.ToArray();

        // The add-a-slime badge of the slime list (it blinks once when the menu opens).
        var badge = RoundButton(slimesPage, "CreateSlimeObj", ShellArt.Plus, ShellColors.Pink, 150, selection.ClickOnAddSlimeButton);
        ((RectTransform)badge.transform).Place(new Vector2(1f, 0f), new Vector2(150, 150), new Vector2(-12, 40));
        Breathe(badge.gameObject, 0.05f);
        selection.CreateSlimeObj = badge.gameObject;

        var unlock = RoundButton(slimesPage, "UnlockBtn", ShellArt.Lock, ShellColors.Lilac, 130, null);
        ((RectTransform)unlock.transform).Place(new Vector2(1f, 0f), new Vector2(130, 130), new Vector2(-22, 210));
        var unlockNext = unlock.gameObject.AddComponent<UnlockNext>();
        unlockNext.menu = selection;
        // Its hint sits to its left (the button is at the right edge) and names the slime a press unlocks.
        unlockNext.hint = HoverHint.Add((RectTransform)unlock.transform, "Watch a video to unlock a slime", 560);
        var unlockHint = (RectTransform)unlockNext.hint.hint!.transform;
        unlockHint.Place(new Vector2(0f, 0.5f), new Vector2(560, 130), new Vector2(-16, 0), new Vector2(1f, 0.5f));
        unlockNext.hintText = unlockHint.Find("Text")!.GetComponent<Text>();
        selection.UnlockBtn = unlock.gameObject;

        var progress = Panel(slimesPage, "IconProgress", new Color(1f, 1f, 1f, 0.92f), 36);
        progress.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760, 76), new Vector2(0, -8), new Vector2(0.5f, 1f));
        progress.raycastTarget = false;
        var bar = Panel(progress.transform, "Fill", new Color(1f, 0.6f, 0.8f, 0.6f), 36);
        bar.type = ImageType.Filled; bar.fillMethod = FillMethod.Horizontal; bar.fillAmount = 0f; bar.raycastTarget = false;
        bar.rectTransform.Stretch();
        var progText = Label(progress.transform, "Text", "", 34, ShellColors.Ink, bold: true);
        progText.rectTransform.Stretch();
        var ip = canvasGo.AddComponent<IconProgress>();
        ip.label = progText; ip.fill = bar; ip.root = progress.gameObject;
        progress.gameObject.SetActive(false);

        var mineRt = UI("MySlimesPage", pagesRt).Stretch();
        BuildMySlimes(mineRt);
        var funRt = UI("MoreFunPage", pagesRt).Stretch();
        BuildMoreFun(funRt);

        // ---- header ----
        var header = Panel(safe, "Header", new Color(1f, 1f, 1f, 0.9f), 56);
        header.rectTransform.anchorMin = new Vector2(0, 1); header.rectTransform.anchorMax = new Vector2(1, 1);
        header.rectTransform.pivot = new Vector2(0.5f, 1f);
        header.rectTransform.sizeDelta = new Vector2(-40, HeaderHeight - 20);
        header.rectTransform.anchoredPosition = new Vector2(0, -16);
        var logoIcon = Icon(header.transform, "LogoBlob", ShellArt.Blob);
        logoIcon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(120, 120), new Vector2(24, 0));
        var logo = Label(header.transform, "Logo", "Gloop", 78, ShellColors.Pink, TextAnchor.MiddleLeft, bold: true);
        logo.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(300, 120), new Vector2(150, 0), new Vector2(0, 0.5f));
        logo.wrap = false;

        var gear = RoundButton(header.transform, "SettingsBtn", ShellArt.Gear, ShellColors.Lilac, 118, null);
        ((RectTransform)gear.transform).Place(new Vector2(1f, 0.5f), new Vector2(118, 118), new Vector2(-20, 0));
        // Pink, so the gold star reads on it.
        var rate = RoundButton(header.transform, "RateBtn", ShellArt.Star, ShellColors.Pink, 118, selection.RateUs_Click);
        ((RectTransform)rate.transform).Place(new Vector2(1f, 0.5f), new Vector2(118, 118), new Vector2(-152, 0));
        selection.RateBtn = rate.gameObject;

        var coinPill = Panel(header.transform, "CoinPill", new Color(1f, 0.95f, 0.82f, 1f), 50);
        coinPill.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(290, 100), new Vector2(-290, 0));
        var coinIcon = Icon(coinPill.transform, "CoinIcon", ShellArt.Coin);
        coinIcon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(84, 84), new Vector2(10, 0));
        var coinText = Label(coinPill.transform, "CoinText", "0", 50, new Color(0.72f, 0.45f, 0.08f, 1f), TextAnchor.MiddleRight, bold: true);
        coinText.rectTransform.Stretch(100, 0, 26, 0);
        coinText.wrap = false;
        var coins = coinPill.gameObject.AddComponent<CoinBalance>();
        coins.key = "coins"; coins.label = coinText; coins.pop = coinPill.transform;
        HoverHint.Add(coinPill.rectTransform, CoinsHint);

        // ---- tab bar ----
        var tabBar = Panel(safe, "TabBar", new Color(1f, 1f, 1f, 0.86f), 60);
        tabBar.rectTransform.anchorMin = new Vector2(0, 0); tabBar.rectTransform.anchorMax = new Vector2(1, 0);
        tabBar.rectTransform.pivot = new Vector2(0.5f, 0f);
        tabBar.rectTransform.sizeDelta = new Vector2(-40, TabBarHeight - 24);
        tabBar.rectTransform.anchoredPosition = new Vector2(0, FooterHeight + 8);
        var tabs = canvasGo.AddComponent<MenuTabs>();
        var tabDefs = new (string name, string word, string icon)[]
        {
            ("SlimesTab", "Slimes", ShellArt.Blob), ("TickleTab", "Tickle", ShellArt.Feather),
            ("MySlimesTab", "My slimes", ShellArt.Jar), ("MoreFunTab", "More fun", ShellArt.Star),
        };
        var tabButtons = new Button[tabDefs.Length];
        for (int i = 0; i < tabDefs.Length; i++)
        {
            var b = Panel(tabBar.transform, tabDefs[i].name, Color.white, 44);
            var rt = b.rectTransform;
            rt.anchorMin = new Vector2(i / (float)tabDefs.Length, 0); rt.anchorMax = new Vector2((i + 1) / (float)tabDefs.Length, 1);
            rt.sizeDelta = new Vector2(-20, -20); rt.anchoredPosition = Vector2.Zero;
            var btn = b.gameObject.AddComponent<Button>();
            b.gameObject.AddComponent<ClickSound>();
            var ic = Icon(b.transform, "Icon", tabDefs[i].icon);
            ic.rectTransform.anchorMin = new Vector2(0, 0.42f); ic.rectTransform.anchorMax = new Vector2(1, 1);
            ic.rectTransform.sizeDelta = new Vector2(0, -14); ic.rectTransform.anchoredPosition = new Vector2(0, -4);
            var t = Label(b.transform, "Text", tabDefs[i].word, 36, ShellColors.Ink, bold: true);
            t.wrap = false;
            t.rectTransform.anchorMin = new Vector2(0, 0); t.rectTransform.anchorMax = new Vector2(1, 0.42f);
            t.rectTransform.sizeDelta = new Vector2(-8, 0); t.rectTransform.anchoredPosition = new Vector2(0, 6);
            tabButtons[i] = btn;
        }
        tabs.buttons = tabButtons;
        Add<MenuLayout>(safe.gameObject, layout =>
        {
            layout.tabBar = tabBar.rectTransform; layout.pages = pagesRt;
            layout.tabs = tabButtons.Select(b => (RectTransform)b.transform).ToArray();
            layout.header = HeaderHeight + 16; layout.tabBarHeight = TabBarHeight; layout.footer = FooterHeight;
            // Both card lists keep the gutter of the slimes' round buttons, so their cards have one width and column count.
            layout.gutterLists = new[] { (RectTransform)slimeScroll.transform, (RectTransform)tickleScroll.transform };
        });
        tabs.pages = new[] { slimesPage.gameObject, ticklePage.gameObject, mineRt.gameObject, funRt.gameObject };

        // ---- footer ----
        var footer = UI("Footer", safe);
        footer.anchorMin = new Vector2(0, 0); footer.anchorMax = new Vector2(1, 0); footer.pivot = new Vector2(0.5f, 0f);
        footer.sizeDelta = new Vector2(-40, FooterHeight - 8); footer.anchoredPosition = new Vector2(0, 4);
        var menu = footer.gameObject.AddComponent<MenuManager>();
        var fsBtn = Button(footer, "FullScreenBtn", "Full screen", ShellArt.FullScreen, new Color(0.62f, 0.5f, 0.9f, 1f), 36, menu.ManageFullScreen, 30);
        var fsRt = (RectTransform)fsBtn.transform;
        fsRt.Place(new Vector2(0f, 0.5f), new Vector2(330, FooterHeight - 16), new Vector2(0, 0), new Vector2(0, 0.5f));
        menu.ButtonFS = fsBtn.transform.Find("Icon")?.gameObject.GetComponent<Image>();
        menu.FullScreen = ShellArt.Get(ShellArt.FullScreen);
        menu.ExitFullScreen = ShellArt.Get(ShellArt.ExitFullScreen);
        var anim = footer.gameObject.AddComponent<Animator>();
        anim.AddState("Idle", 0f);
        anim.AddState("In", 0.3f, (a, k) => fsRt.localScale = new Vector3(1f + 0.08f * MathF.Sin(k * MathF.PI), 1f + 0.08f * MathF.Sin(k * MathF.PI), 1f));
        anim.AddState("Exit", 0.3f, (a, k) => fsRt.localScale = new Vector3(1f - 0.08f * MathF.Sin(k * MathF.PI), 1f - 0.08f * MathF.Sin(k * MathF.PI), 1f));
        anim.AddExitTransition("In", "Idle");
        anim.AddExitTransition("Exit", "Idle");
        menu.FooterAnim = anim;
        var terms = Button(footer, "TermsBtn", "Terms", null, new Color(1f, 1f, 1f, 0.75f), 36, menu.TermsOfUse, 30, ShellColors.Ink);
        ((RectTransform)terms.transform).Place(new Vector2(1f, 0.5f), new Vector2(200, FooterHeight - 16), Vector2.Zero, new Vector2(1, 0.5f));
        var privacy = Button(footer, "PrivacyBtn", "Privacy", null, new Color(1f, 1f, 1f, 0.75f), 36, menu.PrivacyPolicy, 30, ShellColors.Ink);
        ((RectTransform)privacy.transform).Place(new Vector2(1f, 0.5f), new Vector2(200, FooterHeight - 16), new Vector2(-220, 0), new Vector2(1, 0.5f));

        // ---- popups (drawn above everything, in this order) ----
        var mainPanel = Panel(canvasGo.transform, "MainPanel", ShellColors.Dim, 0);
        mainPanel.rectTransform.Stretch();
        mainPanel.gameObject.SetActive(false);
        selection._MainPanel = mainPanel.gameObject;

        selection._PrivacePop = BuildPrivacyPop(canvasGo.transform, selection);
        selection._RateUsPop = BuildRatePopup(canvasGo.transform, selection, mainPanel.gameObject);
        BuildRatePrompt(canvasGo.transform, canvasGo);

        var settings = SettingsPanelBuilder.Build(canvasGo.transform, canvasGo);
        gear.onClick.AddListener(settings.Show);

        CoinShopBuilder.Build(canvasGo.transform, coinPill.gameObject);
        var quit = BuildQuitConfirm(canvasGo.transform, canvasGo);
        var back = canvasGo.AddComponent<MenuBack>();
        back.quitConfirm = quit;
        back.settings = settings;
        KeyboardFocus.Ensure();

        // The loading veil of the slime cards, above everything else of the menu.
        var loading = CatalogueSetup.BuildLoading(canvasGo.transform);
        foreach (var play in canvasGo.GetComponentsInChildren<Catalogue.PlaySlimeWithIndex>(includeInactive: true)) play.loading = loading;

        var studio = new GameObject("IconStudio").AddComponent<IconStudio>();
        studio.frameBudgetMs = 10f;
        new GameObject("LoadTimer").AddComponent<LoadTimer>().Begin("Menu", clock);
    }

    /// <summary>A vertical scroll view with a grid content that fits its cards.</summary>
    public static (ScrollRect scroll, RectTransform content) ScrollGrid(RectTransform page, string name, string contentName)
    {
        var view = UI(name, page).Stretch();
        var sr = view.gameObject.AddComponent<ScrollRect>();
        // A see-through image so that drags and the wheel anywhere over the list reach the scroll view.
        var catcher = view.gameObject.AddComponent<Image>();
        catcher.color = new Color(1f, 1f, 1f, 0f);
        sr.horizontal = false;
        sr.scrollSensitivity = 90f;
        var content = UI(contentName, view);
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0, 400); content.anchoredPosition = Vector2.Zero;
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(300, 366);
        grid.spacing = new Vector2(34, 34);
        grid.padding = new RectOffset(30, 30, 30, 360);
        grid.fitContent = true;
        Add<ResponsiveGrid>(content.gameObject, rg => rg.grid = grid);
        sr.content = content;
        sr.viewport = view;
        return (sr, content);
    }

    /// <summary>A rounded card with the slime's picture and name, and a lock for the slimes a video unlocks.</summary>
    static void CardFor(RectTransform content, int number, SelectionObj selection, bool locked, List<GameObject> locks)
    {
        var bg = Panel(content, "Card_" + number, ShellColors.Card, 46);
        var go = bg.gameObject;
        var btn = go.AddComponent<Button>();
        btn.disabledColor = new Color(0.92f, 0.88f, 0.96f, 0.9f);
        go.AddComponent<ClickSound>();
        var iconRt = UI("Icon", go.transform);
        iconRt.anchorMin = new Vector2(0.08f, 0.25f); iconRt.anchorMax = new Vector2(0.92f, 0.95f);
        iconRt.sizeDelta = Vector2.Zero;
        var icon = iconRt.gameObject.AddComponent<RawImage>();
        icon.raycastTarget = false;
        icon.texture = Placeholder();
        icon.color = new Color(1f, 1f, 1f, 0.8f);
        iconRt.gameObject.AddComponent<SquareInParent>();
        var name = Label(go.transform, "Name", SlimeIcons.NameOf(number), 40, ShellColors.Ink, bold: true);
        name.rectTransform.anchorMin = new Vector2(0, 0.03f); name.rectTransform.anchorMax = new Vector2(1, 0.25f);
        name.rectTransform.sizeDelta = new Vector2(-16, 0);
        name.wrap = false;
        var card = go.AddComponent<SlimeCard>();
        card.number = number; card.icon = icon; card.menu = selection;
        // The card opens its slime through the catalogue's play component (the veil is given once the menu is built).
        go.AddComponent<Catalogue.PlaySlimeWithIndex>().sceneName = ShellLinks.SlimeScene;
        if (!locked) return;
        btn.interactable = false;
        var lockBg = Panel(go.transform, LockKey(number), new Color(0.45f, 0.3f, 0.65f, 0.55f), 46);
        lockBg.rectTransform.Stretch();
        var lockBtn = lockBg.gameObject.AddComponent<Button>();
        lockBg.gameObject.AddComponent<ClickSound>();
        var lockIcon = Icon(lockBg.transform, "LockIcon", ShellArt.Lock);
        lockIcon.rectTransform.Place(new Vector2(0.5f, 0.62f), new Vector2(120, 120), Vector2.Zero);
        var watch = Panel(lockBg.transform, "Watch", new Color(1f, 1f, 1f, 0.95f), 30);
        watch.raycastTarget = false;
        watch.rectTransform.Place(new Vector2(0.5f, 0.27f), new Vector2(200, 64), Vector2.Zero);
        var wIcon = Icon(watch.transform, "Play", ShellArt.Play, new Color(0.55f, 0.35f, 0.85f, 1f));
        wIcon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(14, 0), new Vector2(0, 0.5f));
        var wText = Label(watch.transform, "Text", "Unlock", 30, ShellColors.Ink, bold: true);
        wText.rectTransform.Stretch(54, 0, 8, 0);
        var reward = lockBg.gameObject.AddComponent<Gloop.Game.Monetization.RewardedAdAdapter>();
        reward.PlacementName = "UnlockSlime";
        reward.RewardName = SlimeIcons.NameOf(number);
        lockBg.gameObject.AddComponent<CoinLock>().number = number;
        _ = lockBtn;
        locks.Add(lockBg.gameObject);
    }

    static Texture2D? _placeholder;

    /// <summary>A soft round shimmer shown on a card until its picture is ready.</summary>
    static Texture2D Placeholder()
    {
        if (_placeholder != null) return _placeholder;
        const int N = 64;
        var t = new Texture2D(N, N) { name = "CardPlaceholder", wrapMode = TextureWrapMode.Clamp };
        var px = t.RawArray;
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                float u = (x + 0.5f) / N * 2 - 1, v = (y + 0.5f) / N * 2 - 1;
                float d = MathF.Sqrt(u * u + v * v);
                int i = (y * N + x) * 4;
                px[i] = 240; px[i + 1] = 226; px[i + 2] = 250;
                px[i + 3] = (byte)(255 * Math.Clamp((0.98f - d) * N / 2, 0, 1));
            }
        t.Apply();
        return _placeholder = t;
    }

    static void BuildMySlimes(RectTransform page)
    {
        var (_, content) = ScrollGrid(page, "MySlimesScroll", "MySlimesContent");
        ClassicMenuBuilder.BuildInto(content);
        // The slimes made in the slime scene, and the way to mix one there.
        content.gameObject.AddComponent<StoredSlimeShelf>();
        var empty = Panel(page, "EmptyHint", new Color(1f, 1f, 1f, 0.85f), 50);
        empty.raycastTarget = false;
        empty.rectTransform.Place(new Vector2(0.5f, 0.62f), new Vector2(820, 300), Vector2.Zero);
        var jar = Icon(empty.transform, "Jar", ShellArt.Jar);
        jar.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(200, 200), new Vector2(40, 0), new Vector2(0, 0.5f));
        var t = Label(empty.transform, "Text", "Your own slimes live here. Make one with the button below!", 40, ShellColors.Ink, TextAnchor.MiddleLeft);
        t.rectTransform.Stretch(270, 20, 40, 20);
        empty.gameObject.AddComponent<EmptyHint>().content = content;
        var add = Button(page, "AddSlimeBtn", "Make a slime", ShellArt.Plus, ShellColors.Pink, 60, () => ShellLinks.LoadIfRegistered(ShellLinks.CreateSlime, async: false), 46);
        ((RectTransform)add.transform).Place(new Vector2(0.5f, 0f), new Vector2(560, 130), new Vector2(0, 40), new Vector2(0.5f, 0f));
        Breathe(add.gameObject, 0.03f);
    }

    /// <summary>Card width the texts of a "More fun" card leave to the disc (left) and the play arrow (right).</summary>
    public const float FunTextInset = 360f;

    static void BuildMoreFun(RectTransform page)
    {
        var view = UI("MoreFunScroll", page).Stretch();
        var sr = view.gameObject.AddComponent<ScrollRect>();
        var catcher = view.gameObject.AddComponent<Image>();
        catcher.color = new Color(1f, 1f, 1f, 0f);
        sr.horizontal = false;
        var content = UI("MoreFunContent", view);
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.spacing = new Vector2(40, 40);
        grid.padding = new RectOffset(40, 40, 40, 60);
        grid.fitContent = true;
        Add<ResponsiveGrid>(content.gameObject, rg => { rg.grid = grid; rg.minWidth = 700; rg.maxWidth = 1000; rg.aspect = 0.26f; rg.minColumns = 1; });
        sr.content = content; sr.viewport = view;
        foreach (var (sceneName, title, line, icon, color) in MoreFun)
        {
            var b = Panel(content, "Fun_" + sceneName.Replace(" ", "", StringComparison.Ordinal), color, 70);
            b.gameObject.AddComponent<Button>();
            b.gameObject.AddComponent<ClickSound>();
            b.gameObject.AddComponent<SceneButton>().scene = sceneName;
            var disc = Panel(b.transform, "Disc", new Color(1f, 1f, 1f, 0.35f), 85);
            disc.raycastTarget = false;
            disc.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(170, 170), new Vector2(36, 0), new Vector2(0, 0.5f));
            var ic = Icon(disc.transform, "Icon", icon);
            ic.rectTransform.Stretch(18, 18, 18, 18);
            // The texts run from beside the disc (230) to short of the play arrow (130 from the right), shrinking
            // on narrow cards instead of running under the arrow or out of the card.
            var t = Label(b.transform, "Title", title, 60, Color.white, TextAnchor.LowerLeft, bold: true);
            t.wrap = false;
            t.rectTransform.anchorMin = new Vector2(0, 0.5f); t.rectTransform.anchorMax = new Vector2(1, 1);
            t.rectTransform.sizeDelta = new Vector2(-FunTextInset, -16); t.rectTransform.anchoredPosition = new Vector2(50, -8);
            t.gameObject.AddComponent<ShrinkToWidth>();
            var l = Label(b.transform, "Line", line, 38, new Color(1f, 1f, 1f, 0.92f), TextAnchor.UpperLeft);
            l.wrap = false;
            l.rectTransform.anchorMin = new Vector2(0, 0); l.rectTransform.anchorMax = new Vector2(1, 0.5f);
            l.rectTransform.sizeDelta = new Vector2(-FunTextInset, -16); l.rectTransform.anchoredPosition = new Vector2(50, 0);
            l.gameObject.AddComponent<ShrinkToWidth>();
            var go = Icon(b.transform, "Go", ShellArt.Play);
            go.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(70, 70), new Vector2(-40, 0), new Vector2(1, 0.5f));
        }
    }

    static GameObject BuildPrivacyPop(Transform canvas, SelectionObj selection)
    {
        var card = Panel(canvas, "PrivacePop", new Color(1f, 0.98f, 1f, 1f), 50);
        card.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1000, 330), new Vector2(0, BannerRoom + TabBarHeight + FooterHeight + 20), new Vector2(0.5f, 0f));
        card.gameObject.AddComponent<FitInside>().margin = 20;
        card.gameObject.AddComponent<Modal>().level = 1;
        var shield = Icon(card.transform, "Shield", ShellArt.Shield, ShellColors.Mint);
        shield.rectTransform.Place(new Vector2(0, 1), new Vector2(120, 120), new Vector2(36, -30), new Vector2(0, 1));
        var t = Label(card.transform, "Text", "Gloop keeps your slimes and settings on this computer. Read how we look after your privacy.", 38, ShellColors.Ink, TextAnchor.UpperLeft);
        t.rectTransform.Stretch(180, 120, 40, 36);
        var read = Button(card.transform, "ReadBtn", "Read", null, new Color(0.93f, 0.88f, 0.98f, 1f), 40, selection.VisitSiteBtnClick, 40, ShellColors.Ink);
        ((RectTransform)read.transform).Place(new Vector2(1, 0), new Vector2(230, 90), new Vector2(-300, 26), new Vector2(1, 0));
        var ok = Button(card.transform, "AcceptBtn", "OK", null, ShellColors.Pink, 40, selection.AcceptBtnClick, 44);
        ((RectTransform)ok.transform).Place(new Vector2(1, 0), new Vector2(230, 90), new Vector2(-40, 26), new Vector2(1, 0));
        card.gameObject.AddComponent<PrivacyPopStart>();
        card.gameObject.AddComponent<WaitYourTurn>();
        return card.gameObject;
    }

    static GameObject BuildRatePopup(Transform canvas, SelectionObj selection, GameObject mainPanel)
    {
        var card = Panel(canvas, "RateUsPop", new Color(1f, 0.98f, 1f, 1f), 60);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(860, 820), new Vector2(0, RateUsPopObj.HiddenY));
        card.gameObject.AddComponent<FitInside>().margin = 40;
        var pop = card.gameObject.AddComponent<RateUsPopObj>();
        pop._MainPanel = mainPanel;
        var modal = card.gameObject.AddComponent<Modal>();
        modal.level = 2; modal.close = pop.CrossClick;
        var heart = Icon(card.transform, "Heart", ShellArt.Heart);
        heart.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(220, 220), new Vector2(0, -50), new Vector2(0.5f, 1f));
        Breathe(heart.gameObject, 0.06f);
        var title = Label(card.transform, "Title", "Do you love Gloop?", 62, ShellColors.Pink, bold: true);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(780, 90), new Vector2(0, -290), new Vector2(0.5f, 1f));
        var line = Label(card.transform, "Line", "A few stars help other slime fans find us.", 40, ShellColors.Ink);
        line.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760, 120), new Vector2(0, -390), new Vector2(0.5f, 1f));
        var stars = UI("Stars", card.transform).Place(new Vector2(0.5f, 0f), new Vector2(600, 110), new Vector2(0, 200), new Vector2(0.5f, 0f));
        for (int i = 0; i < 5; i++)
        {
            var s = Icon(stars, "Star" + i, ShellArt.Star);
            s.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2((i - 2) * 115, 0));
        }
        var rateBtn = Button(card.transform, "RateBtn", "Rate Gloop", ShellArt.Star, ShellColors.Pink, 50, pop.RateUs_Click, 46);
        ((RectTransform)rateBtn.transform).Place(new Vector2(0.5f, 0f), new Vector2(520, 120), new Vector2(0, 50), new Vector2(0.5f, 0f));
        var cross = RoundButton(card.transform, "CrossBtn", ShellArt.Close, new Color(0.75f, 0.6f, 0.95f, 1f), 100, pop.CrossClick);
        ((RectTransform)cross.transform).Place(new Vector2(1f, 1f), new Vector2(100, 100), new Vector2(-24, -24));
        pop.CrossBtn = (RectTransform)cross.transform;
        cross.transform.localScale = Vector3.Zero;
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    static void BuildRatePrompt(Transform canvas, GameObject host)
    {
        var (root, card) = ModalCard(canvas, "RatePrompt", new Vector2(820, 560), 2);
        var rateUs = host.AddComponent<RateUs>();
        rateUs.oth = root;
        var stars = UI("Stars", card).Place(new Vector2(0.5f, 1f), new Vector2(500, 100), new Vector2(0, -50), new Vector2(0.5f, 1f));
        for (int i = 0; i < 5; i++)
        {
            var s = Icon(stars, "Star" + i, ShellArt.Star);
            s.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(90, 90), new Vector2((i - 2) * 100, 0));
        }
        var title = Label(card, "Title", "Enjoying your slimes?", 56, ShellColors.Pink, bold: true);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760, 90), new Vector2(0, -170), new Vector2(0.5f, 1f));
        var line = Label(card, "Line", "Tell us with a rating in the store.", 40, ShellColors.Ink);
        line.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(740, 80), new Vector2(0, -260), new Vector2(0.5f, 1f));
        var later = Button(card, "LaterBtn", "Later", null, new Color(0.93f, 0.88f, 0.98f, 1f), 46, rateUs.HideAllPanel, 44, ShellColors.Ink);
        ((RectTransform)later.transform).Place(new Vector2(0.5f, 0f), new Vector2(320, 110), new Vector2(-180, 50), new Vector2(0.5f, 0f));
        var go = Button(card, "StoreBtn", "Rate", ShellArt.Star, ShellColors.Pink, 46, rateUs.GoingToStore, 44);
        ((RectTransform)go.transform).Place(new Vector2(0.5f, 0f), new Vector2(320, 110), new Vector2(180, 50), new Vector2(0.5f, 0f));
        root.GetComponent<Modal>()!.close = rateUs.HideAllPanel;
        root.SetActive(false);
        // Added while hidden: it wakes when the prompt is first asked to open, never while the menu is being built.
        root.AddComponent<WaitYourTurn>();
    }

    static GameObject BuildQuitConfirm(Transform canvas, GameObject host)
    {
        var (root, card) = ModalCard(canvas, "QuitConfirm", new Vector2(800, 520), 5);
        var blob = Icon(card, "Blob", ShellArt.Blob);
        blob.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(170, 170), new Vector2(0, -40), new Vector2(0.5f, 1f));
        var title = Label(card, "Title", "Leave Gloop?", 60, ShellColors.Pink, bold: true);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(700, 90), new Vector2(0, -220), new Vector2(0.5f, 1f));
        var stay = Button(card, "StayBtn", "Stay", null, ShellColors.Mint, 46, () => root.SetActive(false), 46);
        ((RectTransform)stay.transform).Place(new Vector2(0.5f, 0f), new Vector2(300, 110), new Vector2(-170, 50), new Vector2(0.5f, 0f));
        var quit = Button(card, "QuitBtn", "Quit", null, ShellColors.Pink, 46, () => host.GetComponent<MenuBack>()?.ConfirmQuit(), 46);
        ((RectTransform)quit.transform).Place(new Vector2(0.5f, 0f), new Vector2(300, 110), new Vector2(170, 50), new Vector2(0.5f, 0f));
        root.SetActive(false);
        return root;
    }
}
