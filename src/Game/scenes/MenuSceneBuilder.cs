/*
 * Assembles the menu in code, creating its objects under one canvas and wiring the components that
 * run it. Build works from back to front: backdrop, pages, header, tab bar and footer, then the
 * popups and the loading veil. ScrollGrid makes the list of a card page, and CardFor fills it,
 * putting the lock of a locked slime in a list shared by both card pages. The SelectionObj on the
 * canvas ties the parts together: cards and buttons are given it, and it receives their objects as
 * they are made. Moving a step can therefore break a reference or change what covers what.
 */
using System.Numerics;
using Gloop.Game.Content;
using Gloop.Game.Shell;
using static Gloop.Game.Scenes.UiKit;

namespace Gloop.Game.Scenes;

/// <summary>Builds the menu scene: a header (logo, rate, coin balance, settings gear), four tabs (Slimes, Tickle,
/// My slimes, More fun) over a tab bar, the footer (full screen, privacy, terms), and the popups: settings panel
/// with the sound switch, the ambient mixer and the vibration control, the rating popup, the launch-count rating
/// prompt, the privacy notice and the quit question. The tabs' contents and the popups are built in
/// <c>MenuSceneBuilder.Slimes.cs</c> (the Slimes and Tickle cards), <c>.MySlimes.cs</c>, <c>.MoreFun.cs</c> and
/// <c>.Popups.cs</c>.</summary>
public static partial class MenuSceneBuilder
{
    public const string SceneName = "mainScene";

    /// <summary>
    /// Heights that must agree between the page insets, the bars and MenuLayout. As built, the
    /// pages begin 170 + 16 = 186 below the top of the safe area and end 180 + 84 = 264 above its
    /// bottom. The header reaches down to 166 and the tab bar up to 92 + 156 = 248, which leaves
    /// gaps of 20 and 16.
    /// </summary>
    public const float HeaderHeight = 170f, TabBarHeight = 180f, FooterHeight = 84f, BannerRoom = 150f;

    /// <summary>Built-in slimes behind a rewarded video (the lock's name is its settings key).</summary>
    public static readonly int[] LockedSlimes = { 7, 11, 14, 19, 22, 25 };
    /// <summary>
    /// Build checks this list just for the numbers in SlimeIcons.TickleNumbers, so a number missing
    /// there gets no card and no lock. LockedSlimes works likewise with the indices below
    /// SlimeMaterialLibrary.Count.
    /// </summary>
    public static readonly int[] LockedTickles = { 205, 206, 207 };
    public const string CoinsHint = "Coins: earned in Coin Rub and with rewards. Spend them to unlock locked slimes.";

    public static void Build(Scene scene)
    {
        // Started before any other work, so that the time handed to the LoadTimer at the end
        // covers the whole build.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        SceneRig.ClearCamera(new Color(1f, 0.9f, 0.95f, 1f));

        // Opened straight from the command line, the menu brings the ad manager the launch scene would have made.
        if (Monetization.AdsManager.Instance == null || Monetization.AdsManager.Instance.IsDestroyed)
            new GameObject("AdsManager").AddComponent<Monetization.AdsManager>();

        // Sounds of the menu: the click of every button, and the ambient mixer's loops (made on first use).
        var soundGo = new GameObject("SoundManager");
        // Looping is a setting of the whole source, so the ambient loops get a source of their own
        // and the clicks and coin sounds still play once.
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

        // This object also carries the components that serve the whole menu, such as SelectionObj,
        // MenuTabs, IconProgress and MenuBack, so they do not depend on one page or popup being
        // active.
        var canvasGo = UiKit.Canvas().gameObject;
        canvasGo.AddComponent<SafeAreaDetection>();

        // The first child of the canvas, so everything made later is drawn over it. It hangs on
        // the canvas and not on the safe area, so it also fills the margins outside that area.
        var backdrop = Icon(canvasGo.transform, "Backdrop", ShellArt.Backdrop);
        backdrop.preserveAspect = false;
        backdrop.rectTransform.Stretch();

        // The safe area keeps room for the banner at the bottom.
        var safe = UI("SafeArea", canvasGo.transform).Stretch();
        var bannerPlace = Panel(canvasGo.transform, "BannerPlaceBottom", new Color(1f, 1f, 1f, 0.35f), 0);
        bannerPlace.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, BannerRoom), Vector2.Zero, new Vector2(0.5f, 0f));
        // Place has pinned the strip to the middle of the bottom edge with a width of 0. Spreading
        // the anchors from 0 to 1 afterwards makes that 0 mean "as wide as the canvas", while the
        // height stays 150.
        bannerPlace.rectTransform.anchorMin = new Vector2(0, 0); bannerPlace.rectTransform.anchorMax = new Vector2(1, 0);
        bannerPlace.raycastTarget = false;
        // SafeAreaPanel is given a place for either edge. With the banner at the bottom, the top
        // one is an empty, inactive object.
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
        // Needed before the first card, because CardFor stores it in each SlimeCard. Its own
        // fields are filled further down, as the objects they point to come into being.
        var selection = canvasGo.AddComponent<SelectionObj>();

        var slimesPage = UI("SlimesPage", pagesRt).Stretch();
        var (slimeScroll, slimeContent) = ScrollGrid(slimesPage, "SlimeScroll", "_Container");
        // Collects the lock objects of both card pages: the built-in slimes in index order first,
        // then the tickle slimes in the order of TickleNumbers.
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
        // ToArray takes a copy, so this has to come after both loops; a lock added to the list
        // later would not reach the menu.
        selection.VideosLocks = locks.ToArray();

        // The add-a-slime badge of the slime list (it blinks once when the menu opens).
        var badge = RoundButton(slimesPage, "CreateSlimeObj", ShellArt.Plus, ShellColors.Pink, 150, selection.ClickOnAddSlimeButton);
        ((RectTransform)badge.transform).Place(new Vector2(1f, 0f), new Vector2(150, 150), new Vector2(-12, 40));
        Breathe(badge.gameObject, 0.05f);
        selection.CreateSlimeObj = badge.gameObject;

        // No click handler is passed here; the UnlockNext component on the same object is given
        // the menu and the hint it needs.
        var unlock = RoundButton(slimesPage, "UnlockBtn", ShellArt.Lock, ShellColors.Lilac, 130, null);
        ((RectTransform)unlock.transform).Place(new Vector2(1f, 0f), new Vector2(130, 130), new Vector2(-22, 210));
        var unlockNext = unlock.gameObject.AddComponent<UnlockNext>();
        unlockNext.menu = selection;
        // Its hint sits to its left (the button is at the right edge) and names the slime a press unlocks.
        unlockNext.hint = HoverHint.Add((RectTransform)unlock.transform, "Watch a video to unlock a slime", 560);
        var unlockHint = (RectTransform)unlockNext.hint.hint!.transform;
        unlockHint.Place(new Vector2(0f, 0.5f), new Vector2(560, 130), new Vector2(-16, 0), new Vector2(1f, 0.5f));
        // The text is looked up by the child name "Text" that HoverHint gives it. The exclamation
        // marks only quiet the compiler: a renamed child would end the build with a null reference
        // here.
        unlockNext.hintText = unlockHint.Find("Text")!.GetComponent<Text>();
        selection.UnlockBtn = unlock.gameObject;

        var progress = Panel(slimesPage, "IconProgress", new Color(1f, 1f, 1f, 0.92f), 36);
        progress.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760, 76), new Vector2(0, -8), new Vector2(0.5f, 1f));
        progress.raycastTarget = false;
        var bar = Panel(progress.transform, "Fill", new Color(1f, 0.6f, 0.8f, 0.6f), 36);
        // The fill covers the whole pill and shows the share given by fillAmount from one side, so
        // 0 starts it empty and 0.5 would colour half the width.
        bar.type = ImageType.Filled; bar.fillMethod = FillMethod.Horizontal; bar.fillAmount = 0f; bar.raycastTarget = false;
        bar.rectTransform.Stretch();
        var progText = Label(progress.transform, "Text", "", 34, ShellColors.Ink, bold: true);
        progText.rectTransform.Stretch();
        // Placed on the canvas and not on the pill, so that the component's own object stays
        // active while the pill, its root, is hidden as it is at the start.
        var ip = canvasGo.AddComponent<IconProgress>();
        ip.label = progText; ip.fill = bar; ip.root = progress.gameObject;
        progress.gameObject.SetActive(false);

        var mineRt = UI("MySlimesPage", pagesRt).Stretch();
        BuildMySlimes(mineRt);
        var funRt = UI("MoreFunPage", pagesRt).Stretch();
        BuildMoreFun(funRt);

        // ---- header ----
        var header = Panel(safe, "Header", new Color(1f, 1f, 1f, 0.9f), 56);
        // Anchored to both top corners, so the width of -40 below means 40 less than the safe
        // area, 20 on each side. With the pivot on the top edge, -16 is the gap above the header.
        header.rectTransform.anchorMin = new Vector2(0, 1); header.rectTransform.anchorMax = new Vector2(1, 1);
        header.rectTransform.pivot = new Vector2(0.5f, 1f);
        header.rectTransform.sizeDelta = new Vector2(-40, HeaderHeight - 20);
        header.rectTransform.anchoredPosition = new Vector2(0, -16);
        var logoIcon = Icon(header.transform, "LogoBlob", ShellArt.Blob);
        logoIcon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(120, 120), new Vector2(24, 0));
        var logo = Label(header.transform, "Logo", "Gloop", 78, ShellColors.Pink, TextAnchor.MiddleLeft, bold: true);
        logo.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(300, 120), new Vector2(150, 0), new Vector2(0, 0.5f));
        logo.wrap = false;

        // Made without a handler because the settings panel does not exist yet; its Show is
        // attached once the panel is built among the popups.
        var gear = RoundButton(header.transform, "SettingsBtn", ShellArt.Gear, ShellColors.Lilac, 118, null);
        ((RectTransform)gear.transform).Place(new Vector2(1f, 0.5f), new Vector2(118, 118), new Vector2(-20, 0));
        // Pink, so the gold star reads on it.
        var rate = RoundButton(header.transform, "RateBtn", ShellArt.Star, ShellColors.Pink, 118, selection.RateUs_Click);
        ((RectTransform)rate.transform).Place(new Vector2(1f, 0.5f), new Vector2(118, 118), new Vector2(-152, 0));
        selection.RateBtn = rate.gameObject;

        // The right-hand items step leftwards from the header's edge. The gear takes 20 to 138,
        // the rate button 152 to 270 and this pill 290 to 580, so a wider item means moving those
        // to its left.
        var coinPill = Panel(header.transform, "CoinPill", new Color(1f, 0.95f, 0.82f, 1f), 50);
        coinPill.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(290, 100), new Vector2(-290, 0));
        var coinIcon = Icon(coinPill.transform, "CoinIcon", ShellArt.Coin);
        coinIcon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(84, 84), new Vector2(10, 0));
        var coinText = Label(coinPill.transform, "CoinText", "0", 50, new Color(0.72f, 0.45f, 0.08f, 1f), TextAnchor.MiddleRight, bold: true);
        // The left inset of 100 clears the coin picture, which ends at 10 + 84 = 94. The text is
        // right-aligned, so a longer balance grows towards the coin.
        coinText.rectTransform.Stretch(100, 0, 26, 0);
        coinText.wrap = false;
        var coins = coinPill.gameObject.AddComponent<CoinBalance>();
        coins.key = SettingKeys.Coins; coins.label = coinText; coins.pop = coinPill.transform;
        HoverHint.Add(coinPill.rectTransform, CoinsHint);

        // ---- tab bar ----
        var tabBar = Panel(safe, "TabBar", new Color(1f, 1f, 1f, 0.86f), 60);
        tabBar.rectTransform.anchorMin = new Vector2(0, 0); tabBar.rectTransform.anchorMax = new Vector2(1, 0);
        tabBar.rectTransform.pivot = new Vector2(0.5f, 0f);
        tabBar.rectTransform.sizeDelta = new Vector2(-40, TabBarHeight - 24);
        tabBar.rectTransform.anchoredPosition = new Vector2(0, FooterHeight + 8);
        var tabs = canvasGo.AddComponent<MenuTabs>();
        // The order here sets the order on the bar and the index of each button, and the pages
        // array given to MenuTabs must follow it.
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
            // Each tab takes an equal share of the bar: with four tabs, the second spans 0.25 to
            // 0.5. The cast to float matters, since integer division would give 0 for every left
            // edge.
            rt.anchorMin = new Vector2(i / (float)tabDefs.Length, 0); rt.anchorMax = new Vector2((i + 1) / (float)tabDefs.Length, 1);
            rt.sizeDelta = new Vector2(-20, -20); rt.anchoredPosition = Vector2.Zero;
            var btn = b.gameObject.AddComponent<Button>();
            b.gameObject.AddComponent<ClickSound>();
            var ic = Icon(b.transform, "Icon", tabDefs[i].icon);
            // The picture has the upper 58% of the tab and the word the lower 42%, so both scale
            // with the bar without overlapping anchors.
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
            // These repeat the insets the pages were stretched with, 186 at the top and 180 + 84
            // at the bottom. Change them together, or the layout and the initial build disagree.
            layout.header = HeaderHeight + 16; layout.tabBarHeight = TabBarHeight; layout.footer = FooterHeight;
            // Both card lists keep the gutter of the slimes' round buttons, so their cards have one width and column count.
            layout.gutterLists = new[] { (RectTransform)slimeScroll.transform, (RectTransform)tickleScroll.transform };
        });
        // Same order as tabDefs, so that button i belongs to page i: Slimes, Tickle, My slimes,
        // More fun.
        tabs.pages = new[] { slimesPage.gameObject, ticklePage.gameObject, mineRt.gameObject, funRt.gameObject };

        // ---- footer ----
        var footer = UI("Footer", safe);
        footer.anchorMin = new Vector2(0, 0); footer.anchorMax = new Vector2(1, 0); footer.pivot = new Vector2(0.5f, 0f);
        footer.sizeDelta = new Vector2(-40, FooterHeight - 8); footer.anchoredPosition = new Vector2(0, 4);
        // Made before the footer's buttons because their handlers are methods of this instance.
        var menu = footer.gameObject.AddComponent<MenuManager>();
        var fsBtn = Button(footer, "FullScreenBtn", "Full screen", ShellArt.FullScreen, new Color(0.62f, 0.5f, 0.9f, 1f), 36, menu.ManageFullScreen, 30);
        var fsRt = (RectTransform)fsBtn.transform;
        fsRt.Place(new Vector2(0f, 0.5f), new Vector2(330, FooterHeight - 16), new Vector2(0, 0), new Vector2(0, 0.5f));
        // Found by the child name "Icon". If there is no such child, ButtonFS is simply null and
        // the build goes on.
        menu.ButtonFS = fsBtn.transform.Find("Icon")?.gameObject.GetComponent<Image>();
        menu.FullScreen = ShellArt.Get(ShellArt.FullScreen);
        menu.ExitFullScreen = ShellArt.Get(ShellArt.ExitFullScreen);
        var anim = footer.gameObject.AddComponent<Animator>();
        anim.AddState("Idle", 0f);
        // Half a sine wave, so the button starts and ends at its normal size: the scale is 1 at k
        // = 0, 1.08 at k = 0.5 and 1 again at k = 1. The Exit state mirrors it, shrinking to 0.92.
        anim.AddState("In", 0.3f, (a, k) => fsRt.localScale = new Vector3(1f + 0.08f * MathF.Sin(k * MathF.PI), 1f + 0.08f * MathF.Sin(k * MathF.PI), 1f));
        anim.AddState("Exit", 0.3f, (a, k) => fsRt.localScale = new Vector3(1f - 0.08f * MathF.Sin(k * MathF.PI), 1f - 0.08f * MathF.Sin(k * MathF.PI), 1f));
        // Both pulses fall back to Idle when they finish, so they play once per trigger and do not
        // stay in their last state.
        anim.AddExitTransition("In", "Idle");
        anim.AddExitTransition("Exit", "Idle");
        menu.FooterAnim = anim;
        var terms = Button(footer, "TermsBtn", "Terms", null, new Color(1f, 1f, 1f, 0.75f), 36, menu.TermsOfUse, 30, ShellColors.Ink);
        ((RectTransform)terms.transform).Place(new Vector2(1f, 0.5f), new Vector2(200, FooterHeight - 16), Vector2.Zero, new Vector2(1, 0.5f));
        // Terms fills the 200 at the right end, so an offset of -220 leaves a gap of 20 between
        // the two buttons.
        var privacy = Button(footer, "PrivacyBtn", "Privacy", null, new Color(1f, 1f, 1f, 0.75f), 36, menu.PrivacyPolicy, 30, ShellColors.Ink);
        ((RectTransform)privacy.transform).Place(new Vector2(1f, 0.5f), new Vector2(200, FooterHeight - 16), new Vector2(-220, 0), new Vector2(1, 0.5f));

        // ---- popups (drawn above everything, in this order) ----
        var mainPanel = Panel(canvasGo.transform, "MainPanel", ShellColors.Dim, 0);
        // Created before the popups, so it covers the menu but is drawn beneath them. It starts
        // hidden, and both the SelectionObj and the rating popup hold a reference to it.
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
        // Has to run after every page is built, as it reaches just the play components that exist
        // by now. Inactive objects are included, or cards on a hidden page would be left without
        // the veil.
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
        // Stretched across the view and hung from its top edge, with the pivot there too, so the
        // content grows downwards and the first row stays in place as its height changes.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0, 400); content.anchoredPosition = Vector2.Zero;
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        // At these sizes three columns need 3 x 300 + 2 x 34 + 60 = 1028 of width.
        grid.cellSize = new Vector2(300, 366);
        grid.spacing = new Vector2(34, 34);
        // The deep bottom padding lets the last row scroll clear of the round buttons over the
        // slime list, the higher of which ends at 210 + 130 = 340.
        grid.padding = new RectOffset(30, 30, 30, 360);
        grid.fitContent = true;
        Add<ResponsiveGrid>(content.gameObject, rg => rg.grid = grid);
        sr.content = content;
        // The scroll view is its own viewport, so the visible window is the full page.
        sr.viewport = view;
        return (sr, content);
    }
}
