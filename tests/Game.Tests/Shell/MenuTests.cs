/*
 * Loads the menu scene in a headless kit and checks what a player would meet there: popups, cards
 * and locks, tabs, keyboard focus, scrolling, layout and the coin counter. A scene test opens a
 * ShellKit at some window size, writes the Settings keys the menu reads while opening, and only
 * then calls Menu, which loads the scene and hands back its SelectionObj. Settings, Prompts and
 * RateUs.counter are static and outlast a scene load, so calling Menu again plays another visit of
 * the same run, and Prompts.NewVisit begins the next run. Time moves only by stepped frames, 60 to
 * the second.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Monetization;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Shell;

public class MenuTests
{
    /// <summary>
    /// A load builds the scene anew, so a test that comes back to the menu must take the
    /// SelectionObj returned here; one kept from an earlier call belongs to the scene that was
    /// left.
    /// </summary>
    static SelectionObj Menu(ShellKit k, int frames = 2)
    {
        k.Load(MenuSceneBuilder.SceneName, frames);
        return SceneQuery.Find<SelectionObj>();
    }

    [Fact]
    public void First_visit_with_nothing_stored_opens_no_popup_counts_one_starts_at_the_top_and_shows_the_rate_button()
    {
        using var k = new ShellKit(540, 960);
        var s = Menu(k);
        // The visit itself is counted while the menu opens, so the counter already reads 1 here
        // and not 0.
        Assert.Equal(1, Settings.GetInt("RandomPop"));
        Assert.False(s._RateUsPop!.activeSelf);
        Assert.False(s._MainPanel!.activeSelf);
        Assert.True(s.RateBtn!.activeSelf);
        Assert.Equal(0f, s._Container!.anchoredPosition.Y);
        // The privacy notice of the menu asks once, until accepted.
        Assert.True(s._PrivacePop!.activeSelf);
        // 200 is the number of the first tickle card (they run from 200 to 207), not of the first
        // slime, which is 0.
        Assert.Equal(200, Settings.GetInt("PlayingSlimeIndex"));
    }

    /// <summary>(RandomPop, policy, RatePref) before the visit → whether the rating popup opens, RandomPop after.</summary>
    [Theory]
    [InlineData(0, 0, 0, false, 1)]
    [InlineData(1, 1, 0, false, 2)]
    [InlineData(2, 1, 0, true, 3)]
    [InlineData(2, 0, 0, false, 3)]
    [InlineData(2, 1, 1, false, 3)]
    [InlineData(3, 1, 0, false, 1)]
    [InlineData(3, 0, 0, false, 4)]
    [InlineData(4, 1, 0, false, 5)]
    [InlineData(7, 0, 0, false, 8)]
    public void The_popup_rotation_follows_its_table(int r, int policy, int ratePref, bool opens, int after)
    {
        // RandomPop holds the count before this visit. The popup opens only at 2, with the policy
        // accepted and RatePref not 1. The visit then adds one, except that 3 with the policy
        // accepted goes back to 1, which closes a round of three. Without the policy 3 becomes 4,
        // and from there the count only climbs.
        using var k = new ShellKit(540, 960);
        Settings.SetInt("RandomPop", r); Settings.SetInt("policy", policy); Settings.SetInt("RatePref", ratePref);
        var s = Menu(k);
        Assert.Equal(opens, s._RateUsPop!.activeSelf);
        Assert.Equal(opens, s._MainPanel!.activeSelf);
        Assert.Equal(after, Settings.GetInt("RandomPop"));
        // The button depends on RatePref alone; neither the rotation nor the policy hides it.
        Assert.Equal(ratePref != 1, s.RateBtn!.activeSelf);
    }

    /// <summary>
    /// Seven visits from an empty store leave the counter at 1, 2, 3, 1, 2, 3, 1. The rotation's
    /// turn is the visit that finds a 2, so the third and the sixth; the sixth stays shut because
    /// Prompts remembers that the rating question was asked in this run.
    /// </summary>
    [Fact]
    public void With_the_policy_accepted_the_rating_popup_opens_every_third_menu_visit_once_a_run_until_rated()
    {
        using var k = new ShellKit(540, 960);
        Settings.SetInt("policy", 1);
        // The counter carries over from one call to the next, so each expected array depends on
        // the visits played before it.
        List<bool> Visits(int n)
        {
            var opened = new List<bool>();
            for (int visit = 0; visit < n; visit++)
            {
                var s = Menu(k);
                // The rotation's popup and the launch-count prompt ask the same question, so
                // either one being open counts as asked.
                bool any = s._RateUsPop!.activeSelf || ShellKit.Find("RatePrompt").activeSelf;
                opened.Add(any);
            }
            return opened;
        }
        // Its turn comes again at the sixth visit, but the rating question was asked in this run already.
        Assert.Equal(new[] { false, false, true, false, false, false, false }, Visits(7));
        // The next run asks at the rotation's next turn.
        Prompts.NewVisit();
        // The launch count starts from a value at which its own prompt stays shut, so the opening
        // below is the rotation's: the counter was left at 1, the first visit makes it 2 and the
        // second finds that 2.
        RateUs.counter = 1;
        Assert.Equal(new[] { false, true }, Visits(2));
        Prompts.NewVisit();
        // The counter stands at 3 and goes to 1, 2, 3, 1 over the four visits below. The third of
        // them would be the rotation's turn, and only the remembered rating keeps it shut.
        Settings.SetInt("RatePref", 1);
        Settings.SetInt("RateUs", 1);
        Assert.Equal(new[] { false, false, false, false }, Visits(4));
    }

    [Fact]
    public void Without_the_policy_the_counter_grows_past_three_and_the_popup_never_comes_back()
    {
        using var k = new ShellKit(540, 960);
        for (int visit = 0; visit < 5; visit++) Menu(k);
        Assert.Equal(5, Settings.GetInt("RandomPop"));
        // Accepting the policy now comes too late: the counter is at 5, past both the 2 that opens
        // the popup and the 3 that starts a new round. Six more visits just take it to 11.
        Settings.SetInt("policy", 1);
        for (int visit = 0; visit < 6; visit++) Assert.False(Menu(k)._RateUsPop!.activeSelf);
        Assert.Equal(11, Settings.GetInt("RandomPop"));
    }

    [Fact]
    public void The_rating_popup_shows_its_close_button_only_after_the_delay_every_time()
    {
        using var k = new ShellKit(540, 960);
        var s = Menu(k);
        var pop = s._RateUsPop!.GetComponent<RateUsPopObj>()!;
        // The popup is opened by hand, since a first visit does not bring it. The second round
        // shows that closing puts the button back to its hidden state, so the delay runs again.
        for (int round = 0; round < 2; round++)
        {
            s._MainPanel!.SetActive(true);
            s._RateUsPop.SetActive(true);
            // Still inside the 0.8 s wait, so the button must not have begun to grow.
            k.Host.Step(40); // 0.67 s
            Assert.Equal(Vector3.Zero, pop.CrossBtn!.localScale);
            k.Host.Step(20); // 1.0 s: 0.8 s wait and most of the 0.2 s scale
            // 70 frames in all, about 1.17 s, is past the wait and the scaling together, so the
            // scale can be compared exactly.
            k.Host.Step(10);
            Assert.Equal(Vector3.One, pop.CrossBtn.localScale);
            Assert.Equal(0f, ((RectTransform)pop.transform).anchoredPosition.Y, 2);
            pop.CrossClick();
            // Half a second is left for the popup to close. The button's scale has to be zero
            // again by then, or the next opening would show it at once.
            k.Host.Step(30);
            Assert.False(s._RateUsPop.activeSelf);
            Assert.False(s._MainPanel.activeSelf);
            Assert.Equal(Vector3.Zero, pop.CrossBtn.localScale);
        }
    }

    [Fact]
    public void Rating_from_the_popup_remembers_it_and_opens_the_store_page()
    {
        using var k = new ShellKit(540, 960);
        var s = Menu(k);
        s._RateUsPop!.SetActive(true);
        // The click writes the same RatePref key that hides the menu's rate button and silences
        // the rotation on later visits.
        s._RateUsPop.GetComponent<RateUsPopObj>()!.RateUs_Click();
        Assert.Equal(1, Settings.GetInt("RatePref"));
        Assert.Contains(k.Services.OpenedUrls, u => u.Contains("store", StringComparison.Ordinal));
    }

    [Fact]
    public void The_list_position_is_kept_between_visits()
    {
        using var k = new ShellKit(540, 960);
        var s = Menu(k);
        s._Container!.anchoredPosition = new Vector2(0, 321f);
        // Loading another scene makes the menu go away, and by then its list position has to be in
        // Settings. The next Menu call builds a new list, so the 321 read from it can only come
        // from the stored value.
        k.Load(LaunchSceneBuilder.SceneName, 1);
        Assert.Equal(321f, Settings.GetFloat("_Container"));
        s = Menu(k);
        Assert.Equal(321f, s._Container!.anchoredPosition.Y, 1);
    }

    [Fact]
    public void A_card_stores_its_slime_and_opens_the_slime_scene_with_it()
    {
        using var k = new ShellKit(540, 960);
        Settings.SetInt("policy", 1);
        Settings.SetInt("DemoDone", 1); // the first-run demo shows a slime of its own
        Menu(k);
        k.Click(ShellKit.Find("Card_4"));
        // The number is stored by the click itself, before the slime scene is up, because that
        // scene learns from Settings which slime to show.
        Assert.Equal(4, Settings.GetInt("PlayingSlimeIndex"));
        Assert.True(k.Host.StepUntil(() => k.Active == SlimeSceneBuilder.SceneName, 120));
        // The launcher starts the chosen slime after half a second.
        bool shown = k.Host.StepUntil(() => Slimer.instance?.currentSlime == 4, 120);
        Assert.True(shown, $"slime {Slimer.instance?.currentSlime}, launcher {Gloop.Game.Catalogue.SlimeTypeHandler.instance?.startedNumber}, " + string.Join(" | ", k.Host.LogLines.Select(l => l.text).Where(t => !t.Contains("stand-in"))));
    }

    [Fact]
    public void Tickle_cards_carry_the_numbers_from_two_hundred()
    {
        using var k = new ShellKit(540, 960);
        Menu(k);
        // Taken while the Slimes tab is open, so the cards of the closed Tickle tab have to be
        // found as well. The order counts too: the slimes from 0 up to the library's count, then
        // 200 to 207.
        var cards = SceneManager.FindAll<SlimeCard>(true).Select(c => c.number).ToList();
        Assert.Equal(Enumerable.Range(0, Gloop.Game.Content.SlimeMaterialLibrary.Count).Concat(Enumerable.Range(200, 8)), cards);
        SceneQuery.Find<MenuTabs>().Select(1);
        var card = ShellKit.Find("Card_203");
        // The tab gets two frames to show and lay out its cards before one of them is clicked.
        k.Host.Step(2);
        k.Click(card);
        Assert.Equal(203, Settings.GetInt("PlayingSlimeIndex"));
    }

    [Fact]
    public void A_lock_stays_until_its_key_is_one_and_a_rewarded_video_unlocks_it_for_good()
    {
        using var k = new ShellKit(540, 960);
        // Three states are covered: slime 11 holds a 1 and is open, slime 14 holds another number
        // and is locked, and slime 7 has no key at all and is locked too.
        Settings.SetInt(SettingKeys.SlimeLock(11), 1);
        Settings.SetInt(SettingKeys.SlimeLock(14), 2); // anything but 1 keeps it locked
        var s = Menu(k);
        Assert.False(ShellKit.Find(SettingKeys.SlimeLock(11)).activeSelf);
        Assert.True(ShellKit.Find("Card_11").GetComponent<Button>()!.interactable);
        Assert.True(ShellKit.Find(SettingKeys.SlimeLock(14)).activeSelf);
        var card7 = ShellKit.Find("Card_7");
        Assert.False(card7.GetComponent<Button>()!.interactable);

        // The rewarded ad's reward (the ad itself is the ad layer's to test).
        ShellKit.Find(SettingKeys.SlimeLock(7)).GetComponent<Gloop.Game.Monetization.RewardedAdAdapter>()!.OnComp();
        // The reward has to act on the menu that is already open: the key is stored, the lock
        // disappears and the same card becomes clickable. The reload after it shows that the
        // unlock is read back from Settings.
        Assert.Equal(1, Settings.GetInt(SettingKeys.SlimeLock(7)));
        Assert.False(ShellKit.Find(SettingKeys.SlimeLock(7)).activeSelf);
        Assert.True(card7.GetComponent<Button>()!.interactable);
        s = Menu(k);
        Assert.False(ShellKit.Find(SettingKeys.SlimeLock(7)).activeSelf);
    }

    [Fact]
    public void Buttons_to_scenes_not_in_the_build_say_coming_soon_and_stay()
    {
        using var k = new ShellKit(540, 960);
        Menu(k);
        Assert.False(ShellLinks.IsRegistered("NoSuchGame"));
        Assert.False(ShellLinks.LoadIfRegistered("NoSuchGame"));
        Assert.Contains("Coming soon", k.Services.Toasts);
        // A scene change that had been asked for would have taken effect within these frames, so
        // the menu still being active means that none was.
        k.Host.Step(3);
        Assert.Equal(MenuSceneBuilder.SceneName, k.Active);
    }

    [Fact]
    public void The_more_fun_tab_has_a_button_for_every_side_game_and_the_picture_slime()
    {
        using var k = new ShellKit(540, 960);
        Menu(k);
        // The buttons sit in a tab that is not open, so inactive ones are searched too. The
        // comparison includes their order, so a side game added to the tab must be added here in
        // the same place.
        var scenes = SceneManager.FindAll<SceneButton>(true).Select(b => b.scene).ToArray();
        Assert.Equal(new[] { "BubbleWrap", "SoapBubbles", "CoinRub", "Picture Slime" }, scenes);
        Assert.NotNull(GameObject.FindIncludingInactive("MySlimesContent")?.GetComponent<GridLayoutGroup>());
    }

    [Fact]
    public void Escape_closes_the_panel_on_top_first_and_then_asks_before_quitting()
    {
        using var k = new ShellKit(540, 960);
        Settings.SetInt("policy", 1);
        Menu(k);
        var settings = ShellKit.Find("SettingsPanel");
        var quit = ShellKit.Find("QuitConfirm");
        // Escape goes through four steps: it closes the settings, opens the quit question, closes
        // that question without quitting, and opens it again for the click below.
        settings.SetActive(true);
        k.Host.Press(KeyCode.Escape); k.Host.Step(2);
        Assert.False(settings.activeSelf);
        Assert.False(quit.activeSelf);
        Assert.False(EngineLoop.QuitRequested);
        k.Host.Press(KeyCode.Escape); k.Host.Step(2);
        Assert.True(quit.activeSelf);
        k.Host.Press(KeyCode.Escape); k.Host.Step(2);
        Assert.False(quit.activeSelf);
        Assert.False(EngineLoop.QuitRequested);
        k.Host.Press(KeyCode.Escape); k.Host.Step(2);
        // The name alone may lead to another button, so the one found is used only if its parent
        // is named Card; otherwise the button is looked up inside the quit question itself.
        k.Click(ShellKit.Find("QuitBtn") is var q && q.transform.parent!.name == "Card" ? q : quit.transform.Find("Card")!.Find("QuitBtn")!.gameObject);
        Assert.True(EngineLoop.QuitRequested);
    }

    [Fact]
    public void The_keyboard_moves_a_visible_focus_between_cards_and_enter_opens_one()
    {
        using var k = new ShellKit(540, 960);
        Settings.SetInt("policy", 1);
        Menu(k);
        var focus = SceneQuery.Find<KeyboardFocus>();
        k.Host.Press(KeyCode.Tab); k.Host.Step(2);
        Assert.NotNull(focus.Focused);
        Assert.True(ShellKit.Find("FocusRing").activeSelf);
        // Walk to the first card, then one to the right and one down: the card below the second one.
        while (focus.Focused!.gameObject.name != "Card_0") { k.Host.Press(KeyCode.Tab); k.Host.Step(1); }
        // At this width a row holds three cards, so right goes from 0 to 1 and down adds three,
        // from 1 to 4.
        k.Host.Press(KeyCode.RightArrow); k.Host.Step(1);
        Assert.Equal("Card_1", focus.Focused!.gameObject.name);
        k.Host.Press(KeyCode.DownArrow); k.Host.Step(1);
        Assert.Equal("Card_4", focus.Focused!.gameObject.name);
        // Enter does what a click on the focused card does: it stores the card's number.
        k.Host.Press(KeyCode.Return); k.Host.Step(1);
        Assert.Equal(4, Settings.GetInt("PlayingSlimeIndex"));
    }

    [Fact]
    public void Focus_stays_inside_an_open_panel()
    {
        using var k = new ShellKit(540, 960);
        Settings.SetInt("policy", 1);
        Menu(k);
        ShellKit.Find("SettingsPanel").SetActive(true);
        k.Host.Step(1);
        var focus = SceneQuery.Find<KeyboardFocus>();
        var panel = ShellKit.Find("SettingsPanel").transform;
        foreach (var s in focus.Candidates())
        {
            bool inside = false;
            // Climbs the parents from the candidate up to the root. The start counts as well, so
            // the panel itself would pass as inside.
            for (var t = s.transform; t != null; t = t.parent) if (t == panel) inside = true;
            Assert.True(inside, s.gameObject.name + " is outside the open panel");
        }
        // Without this an empty candidate list would pass, as the loop above would have checked
        // nothing.
        Assert.NotEmpty(focus.Candidates());
    }

    [Fact]
    public void The_wheel_scrolls_the_slime_list()
    {
        using var k = new ShellKit(540, 960);
        Settings.SetInt("policy", 1);
        var s = Menu(k);
        // The pointer is put over the middle of the list first, as the wheel acts on what lies
        // under it. A negative turn moves towards the later cards, which raises the container's Y
        // from 0.
        k.Host.MouseMove(270, 500);
        k.Host.Wheel(-3);
        k.Host.Step(2);
        Assert.True(s._Container!.anchoredPosition.Y > 100f);
    }

    [Theory]
    [InlineData(200, 200)]
    [InlineData(3000, 1000)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void Odd_window_sizes_build_a_usable_menu_without_errors(int w, int h)
    {
        using var k = new ShellKit(w, h);
        Settings.SetInt("policy", 1);
        Menu(k, 5);
        Assert.Empty(k.Errors());
        // Every tab button lies inside the window.
        foreach (var name in new[] { "SlimesTab", "TickleTab", "MySlimesTab", "MoreFunTab", "SettingsBtn" })
        {
            var r = ShellKit.Find(name).rectTransform!.ScreenRect();
            // One pixel of slack on each side absorbs rounding in the scaled layout.
            Assert.InRange(r.x, -1, w + 1); Assert.InRange(r.xMax, -1, w + 1);
            Assert.InRange(r.y, -1, h + 1); Assert.InRange(r.yMax, -1, h + 1);
        }
        // Swaps the sides while the menu is open, for example 1280 by 720 to 720 by 1280, so the
        // layout has to follow a live resize and not only a fresh load.
        Screen.SetSize(h, w);
        k.Host.Step(3);
        Assert.Empty(k.Errors());
    }

    /// <summary>The Slimes and the Tickle tab lay their cards out alike: the same card size, column count and
    /// left and right edges of the grid, upright and wide.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_slimes_and_the_tickle_tab_share_one_grid_width(int w, int h)
    {
        using var k = new ShellKit(w, h);
        Settings.SetInt("policy", 1);
        Menu(k, 3);
        var slimes = ShellKit.Find("_Container");
        (Vector2 cell, int columns, float left, float right) Grid(GameObject content)
        {
            // The edges are those of the card area, with the padding taken off, so two containers
            // with different padding are compared by where their cards begin and end.
            var g = content.GetComponent<GridLayoutGroup>()!;
            var r = content.rectTransform!.ScreenRect();
            return (g.cellSize, g.columns, r.x + g.padding.left, r.xMax - g.padding.right);
        }
        var a = Grid(slimes);
        // The Slimes grid was measured while its tab was open. The Tickle grid is measured only
        // after its tab has been opened and three frames have passed, so that its rectangle comes
        // from a finished layout.
        k.Click(ShellKit.Find("TickleTab"));
        k.Host.Step(3);
        Assert.True(ShellKit.Find("TickleContainer").activeInHierarchy);
        var b = Grid(ShellKit.Find("TickleContainer"));
        Assert.Equal(a.columns, b.columns);
        Assert.Equal(a.cell.X, b.cell.X, 0.5f);
        Assert.Equal(a.cell.Y, b.cell.Y, 0.5f);
        Assert.Equal(a.left, b.left, 1f);
        Assert.Equal(a.right, b.right, 1f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1100, 720)]
    [InlineData(1920, 1080)]
    public void The_more_fun_cards_keep_their_texts_between_the_disc_and_the_play_arrow(int w, int h)
    {
        using var k = new ShellKit(w, h);
        Settings.SetInt("policy", 1);
        Menu(k, 3);
        k.Click(ShellKit.Find("MoreFunTab"));
        k.Host.Step(3);
        foreach (var (scene, title, line, _, _) in MenuSceneBuilder.MoreFun)
        {
            // Card objects are named after their scene without the spaces, so Picture Slime is
            // found as Fun_PictureSlime.
            var card = ShellKit.Find("Fun_" + scene.Replace(" ", "", StringComparison.Ordinal)).transform;
            var disc = card.Find("Disc")!.GetComponent<RectTransform>()!.ScreenRect();
            var go = card.Find("Go")!.GetComponent<RectTransform>()!.ScreenRect();
            var box = card.GetComponent<RectTransform>()!.ScreenRect();
            foreach (var (name, text) in new[] { ("Title", title), ("Line", line) })
            {
                var label = card.Find(name)!.GetComponent<Text>()!;
                var r = label.rectTransform.ScreenRect();
                Assert.True(r.x >= disc.xMax, $"{scene} {name} starts over the disc");
                Assert.True(r.xMax <= go.x, $"{scene} {name} runs under the arrow");
                Assert.True(r.xMax <= box.xMax && r.x >= box.x, $"{scene} {name} leaves the card");
                // The text at its size fits its box (in the box's own units).
                float width = label.rectTransform.LayoutRect().width;
                Assert.True(ShrinkToWidth.Needed(text, label.fontSize) <= width + 0.5f,
                    $"{scene} {name}: '{text}' at {label.fontSize} needs {ShrinkToWidth.Needed(text, label.fontSize)}, has {width}");
                // Fitting must not be bought with tiny letters: a title keeps at least size 30 and
                // the line below it at least 19.
                Assert.True(label.fontSize >= (name == "Title" ? 30 : 19), $"{scene} {name} shrank to {label.fontSize}");
            }
        }
    }

    /// <summary>
    /// Enough room keeps the size as it is, and both narrow boxes give 19, half of 38, even at a
    /// width of 10. An empty text needs no room, so it keeps its size even in a box of width 0.
    /// </summary>
    [Theory]
    [InlineData("Soap Bubbles", 60, 1000, 60)]
    [InlineData("Squish your own photo", 38, 1000, 38)]
    [InlineData("Squish your own photo", 38, 223.44f, 19)]
    [InlineData("Squish your own photo", 38, 10, 19)]
    [InlineData("", 38, 0, 38)]
    public void A_label_shrinks_in_proportion_to_its_box_but_never_below_half(string text, float size, float width, float expected)
        => Assert.Equal(expected, ShrinkToWidth.SizeFor(text, size, width), 2);

    [Fact]
    public void Settings_values_of_the_wrong_kind_fall_back_to_their_defaults()
    {
        using var k = new ShellKit(540, 960);
        // Text is stored under keys that the menu reads as numbers. Each has to read as its
        // default: RandomPop counts from 0 to 1, the lock on slime 7 stays because its value is
        // not 1, and the coins show 0.
        foreach (var key in new[] { "RandomPop", "policy", "RatePref", "RateUs", "Audio", "PlayingSlimeIndex", "coins", SettingKeys.SlimeLock(7) })
            Settings.SetString(key, "lots");
        Settings.SetString("_Container", "up");
        var s = Menu(k, 3);
        Assert.Equal(0f, s._Container!.anchoredPosition.Y);
        Assert.Equal(1, Settings.GetInt("RandomPop"));
        Assert.True(ShellKit.Find(SettingKeys.SlimeLock(7)).activeSelf);
        Assert.Equal("0", ShellKit.Find("CoinText").GetComponent<Text>()!.text);
        Assert.Empty(k.Errors());
    }

    [Fact]
    public void The_coin_counter_counts_up_to_the_stored_balance()
    {
        using var k = new ShellKit(540, 960);
        Settings.SetInt("coins", 40);
        Menu(k);
        var text = ShellKit.Find("CoinText").GetComponent<Text>()!;
        // The balance found on opening is shown at once; counting up is only for a change made
        // while the menu is open.
        Assert.Equal("40", text.text);
        Settings.SetInt("coins", 1040);
        k.Host.Step(2);
        // The shown text groups thousands with a comma, which has to go before parsing. Two frames
        // after the change the number must lie strictly between 40 and 1040, which proves that it
        // runs and does not jump.
        int shown = int.Parse(text.text.Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, 41, 1039);
        k.Host.Step(120);
        Assert.Equal("1,040", text.text);
    }
}
