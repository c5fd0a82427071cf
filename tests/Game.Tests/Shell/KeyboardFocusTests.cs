/*
 * Tests that keyboard and gamepad can reach and answer what is on screen: the consent form, the
 * leave question, the settings, popups and text fields. Keys and buttons are reported to the
 * headless host and take effect on the next frame, so the helpers Key and Pad step the host
 * themselves. The tests then read the control KeyboardFocus holds, its candidates and whether its
 * ring is shown. While a popup is up, the focus has to stay inside it. The last test computes
 * colour contrast to check that the ring can be seen on different backgrounds.
 */
using Gloop.Engine;
using Gloop.Game.Monetization;
using Gloop.Game.Platform;
using Gloop.Game.Tests.Classic;
using Gloop.Game.Tests.Monetization;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Shell;

public class KeyboardFocusTests
{
    /// <summary>
    /// Needs a KeyboardFocus instance, so a test has to call Ensure or build a scene that has one
    /// before it asks.
    /// </summary>
    static string FocusedName() => KeyboardFocus.instance!.Focused?.gameObject.name ?? "(none)";

    /// <summary>
    /// One key press and the frame that handles it. Shift is down before the press and released
    /// after that frame, with another frame for the release, so it cannot leak into the next key.
    /// </summary>
    static void Key(HeadlessHost host, KeyCode k, bool shift = false)
    {
        if (shift) Input.ReportKey(KeyCode.LeftShift, true);
        host.Press(k);
        host.Step();
        if (shift) { Input.ReportKey(KeyCode.LeftShift, false); host.Step(); }
    }

    /// <summary>
    /// Brings up the consent form over a scene with a button of its own and returns the list that
    /// collects the answers. The list fills later, when the form is answered, so tests can check
    /// that there was exactly one.
    /// </summary>
    static List<(ConsentStatus, string)> ShowConsentForm(MoneyBed bed)
    {
        ThreadDispatcher.Initialize();
        KeyboardFocus.Ensure();
        // A control of the scene under the form, which the keyboard must not reach while the form is up.
        var under = GameObject.CreateUI("UnderCanvas");
        under.AddComponent<Canvas>();
        var b = GameObject.CreateUI("UnderButton", under.transform);
        b.AddComponent<Image>();
        b.rectTransform!.sizeDelta = new System.Numerics.Vector2(200, 100);
        b.AddComponent<Button>();
        var results = new List<(ConsentStatus, string)>();
        ConsentManager.GatherConsent(false, false, (s, m) => results.Add((s, m)));
        Assert.True(bed.StepUntil(() => HouseConsentForm.Shown != null));
        // One more frame after the form appears, so that the focus can settle on it before a test
        // asks for it.
        bed.Host.Step();
        return results;
    }

    [Fact]
    public void The_consent_form_opens_with_its_first_button_focused_and_tab_arrows_and_shift_tab_walk_its_controls_only()
    {
        using var bed = new MoneyBed();
        var results = ShowConsentForm(bed);
        Assert.Equal("Personalized", FocusedName());
        // The focus is set, but the ring waits for the keyboard.
        Assert.False(KeyboardFocus.instance!.RingShown);

        var seen = new List<string>();
        // Four presses on three controls, to show that Tab goes round from the last control to the
        // first.
        for (int i = 0; i < 4; i++) { Key(bed.Host, KeyCode.Tab); seen.Add(FocusedName()); }
        Assert.Equal(new[] { "NotPersonalized", "PrivacyLink", "Personalized", "NotPersonalized" }, seen);
        Assert.True(KeyboardFocus.instance.RingShown);
        Key(bed.Host, KeyCode.Tab, shift: true);
        Assert.Equal("Personalized", FocusedName());
        Key(bed.Host, KeyCode.DownArrow);
        Assert.Equal("NotPersonalized", FocusedName());
        Key(bed.Host, KeyCode.UpArrow);
        Assert.Equal("Personalized", FocusedName());
        Assert.DoesNotContain(KeyboardFocus.instance.Candidates(), s => s.gameObject.name == "UnderButton");
        // Moving the focus must not answer the form.
        Assert.Empty(results);

        // From Personalized, Down leads to NotPersonalized and Space presses it, so the answer
        // shows that the key reached the focused button.
        Key(bed.Host, KeyCode.DownArrow);
        Key(bed.Host, KeyCode.Space);
        bed.Host.Step();
        Assert.Null(HouseConsentForm.Shown);
        Assert.False(HouseConsentSdk.Personalized);
        Assert.Single(results);
        // With the form gone the keyboard reaches the scene again.
        Assert.Contains(KeyboardFocus.instance.Candidates(), s => s.gameObject.name == "UnderButton");
    }

    [Theory]
    [InlineData(KeyCode.Return, true)]   // Enter on the first (focused) button
    [InlineData(KeyCode.Escape, false)]  // Escape gives the answer that shares nothing
    public void The_consent_form_answers_from_the_keyboard(KeyCode key, bool personalized)
    {
        using var bed = new MoneyBed();
        var results = ShowConsentForm(bed);
        Key(bed.Host, key);
        bed.Host.Step();
        Assert.Null(HouseConsentForm.Shown);
        Assert.Equal(personalized, HouseConsentSdk.Personalized);
        Assert.Single(results);
        // The game must not be left paused once the form is answered.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_leave_question_takes_the_focus_and_answers_to_arrows_enter_and_escape()
    {
        using var kit = new ClassicKit();
        var maker = kit.Maker();
        Key(kit.Host, KeyCode.Escape);
        Assert.True(maker.ClosePanel!.activeSelf);
        // The first button has the focus as soon as the question opens, without a Tab.
        Assert.Equal("CloseYes", FocusedName());
        Key(kit.Host, KeyCode.RightArrow);
        Assert.Equal("CloseNo", FocusedName());
        Assert.True(KeyboardFocus.instance!.RingShown);
        // CloseNo has the focus, so Enter closes the question and the maker stays. Hidden buttons
        // must then be out of the keyboard's reach.
        Key(kit.Host, KeyCode.Return);
        Assert.False(maker.ClosePanel.activeSelf);
        Assert.DoesNotContain(KeyboardFocus.instance.Candidates(), s => s.gameObject.name is "CloseYes" or "CloseNo");

        // Open again from the keyboard: the first button has the focus again; Escape closes the question only.
        Key(kit.Host, KeyCode.Escape);
        Assert.True(maker.ClosePanel.activeSelf);
        Assert.Equal("CloseYes", FocusedName());
        Key(kit.Host, KeyCode.Escape);
        Assert.False(maker.ClosePanel.activeSelf);
        Assert.Equal(CreateSlimeBuilder.SceneName, SceneManager.GetActiveScene().name);

        // Escape opens the question with CloseYes focused and Space presses it, which leads to the
        // menu.
        Key(kit.Host, KeyCode.Escape);
        Key(kit.Host, KeyCode.Space);
        kit.Host.Step(2);
        Assert.Equal(MenuSceneBuilder.SceneName, SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// Press and release get a frame each, so two calls in a row count as two presses.
    /// </summary>
    static void Pad(HeadlessHost host, Gamepad.Button b)
    {
        Gamepad.ReportButton(b, true); host.Step();
        Gamepad.ReportButton(b, false); host.Step();
    }

    [Fact]
    public void A_gamepad_walks_the_consent_form_with_the_d_pad_and_the_stick_and_answers_with_A()
    {
        using var bed = new MoneyBed();
        var results = ShowConsentForm(bed);
        Pad(bed.Host, Gamepad.Button.DpadDown);
        Assert.Equal("NotPersonalized", FocusedName());
        Assert.True(KeyboardFocus.instance!.RingShown);
        // The stick at -1 moves the focus up, from NotPersonalized back to Personalized. It then
        // returns to 0, so that it does not go on moving the focus.
        Gamepad.ReportAxis(Gamepad.Axis.LeftY, -1f); bed.Host.Step();
        Gamepad.ReportAxis(Gamepad.Axis.LeftY, 0f); bed.Host.Step();
        Assert.Equal("Personalized", FocusedName());
        Pad(bed.Host, Gamepad.Button.DpadDown);
        // South is the A button; it presses NotPersonalized, which the D-pad has just reached.
        Pad(bed.Host, Gamepad.Button.South);
        bed.Host.Step();
        Assert.Null(HouseConsentForm.Shown);
        Assert.False(HouseConsentSdk.Personalized);
        Assert.Single(results);
    }

    [Fact]
    public void Start_opens_the_menus_settings_with_the_focus_inside_and_B_goes_back()
    {
        using var k = new ShellKit(540, 960);
        // Marks the privacy notice as seen, so that it does not cover the menu and take the focus.
        Settings.SetInt("policy", 1);
        k.Load(MenuSceneBuilder.SceneName, 2);
        var panel = ShellKit.Find("SettingsPanel");
        Assert.False(panel.activeInHierarchy);
        Pad(k.Host, Gamepad.Button.Start);
        Assert.True(panel.activeInHierarchy);
        k.Host.Step();
        var focused = KeyboardFocus.instance!.Focused;
        Assert.NotNull(focused);
        bool inside = false;
        // Climbs from the focused control to the root; the panel has to be among its parents, or
        // be the control itself.
        for (var t = focused!.transform; t != null; t = t.parent) inside |= t == panel.transform;
        Assert.True(inside, focused.gameObject.name + " is outside the settings");
        Pad(k.Host, Gamepad.Button.East);
        // Closing is given 30 frames, and B must close the settings and not ask the game to quit.
        k.Host.Step(30);
        Assert.False(panel.activeInHierarchy);
        Assert.False(EngineLoop.QuitRequested);
    }

    [Fact]
    public void Where_left_and_right_switch_slimes_they_leave_the_focus_alone_until_a_popup_opens()
    {
        using var k = new ShellKit(540, 960);
        KeyboardFocus.Ensure();
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<EventSystem>();
        var b = GameObject.CreateUI("Button", canvas.transform);
        b.AddComponent<Image>();
        b.rectTransform!.sizeDelta = new System.Numerics.Vector2(200, 100);
        b.AddComponent<Button>();
        // With a switcher in the scene, Left and Right belong to the slimes. Down is not taken and
        // still moves the focus to the button.
        new GameObject("Switcher").AddComponent<Gloop.Game.Catalogue.SlimeSwitcher>();
        k.Host.Step();
        Key(k.Host, KeyCode.RightArrow);
        Assert.Null(KeyboardFocus.instance!.Focused);
        Key(k.Host, KeyCode.DownArrow);
        Assert.Equal("Button", FocusedName());
        var (popup, card) = UiKit.ModalCard(canvas.transform, "Popup", new System.Numerics.Vector2(600, 400), 1);
        // Yes and No sit at the same height, at 0.3 and 0.7 of the card's width, so Right has a
        // clear neighbour to go to. With the popup up, the arrow moves the focus again.
        var yes = UiKit.Panel(card, "Yes", Color.white, 10).At(new System.Numerics.Vector2(0.3f, 0.5f), new System.Numerics.Vector2(150, 80), System.Numerics.Vector2.Zero);
        yes.gameObject.AddComponent<Button>();
        var no = UiKit.Panel(card, "No", Color.white, 10).At(new System.Numerics.Vector2(0.7f, 0.5f), new System.Numerics.Vector2(150, 80), System.Numerics.Vector2.Zero);
        no.gameObject.AddComponent<Button>();
        k.Host.Step();
        Assert.Equal("Yes", FocusedName());
        Key(k.Host, KeyCode.RightArrow);
        Assert.Equal("No", FocusedName());
    }

    [Fact]
    public void Tab_reaches_a_text_field_enter_edits_it_and_the_return_that_ends_the_edit_does_not_start_another()
    {
        using var k = new ShellKit(540, 960);
        KeyboardFocus.Ensure();
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<EventSystem>();
        var (popup, card) = UiKit.ModalCard(canvas.transform, "Popup", new System.Numerics.Vector2(700, 500), 1);
        var box = UiKit.Panel(card, "Field", Color.white, 10).At(new System.Numerics.Vector2(0.5f, 0.7f), new System.Numerics.Vector2(500, 100), System.Numerics.Vector2.Zero);
        var label = UiKit.Label(box.transform, "Text", "", 40, Color.black);
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = label;
        var ok = UiKit.Panel(card, "Ok", Color.white, 10).At(new System.Numerics.Vector2(0.5f, 0.2f), new System.Numerics.Vector2(200, 80), System.Numerics.Vector2.Zero);
        int oks = 0;
        ok.gameObject.AddComponent<Button>().onClick.AddListener(() => oks++);
        k.Host.Step();
        Assert.Equal("Field", FocusedName());
        // The first Enter starts the edit. The second, after the typing, ends it, and the two
        // frames that follow show that the same press does not open the field again.
        Key(k.Host, KeyCode.Return);
        Assert.True(field.isFocused);
        k.Host.TypeText("ab "); k.Host.Step(); // the space is typed, not a press
        Key(k.Host, KeyCode.Return);
        Assert.False(field.isFocused);
        k.Host.Step(2);
        Assert.False(field.isFocused);
        Assert.Equal("ab ", field.text);
        // Tab from inside an edit leaves the field for the next control.
        Key(k.Host, KeyCode.Return);
        Assert.True(field.isFocused);
        Key(k.Host, KeyCode.Tab);
        Assert.False(field.isFocused);
        Assert.Equal("Ok", FocusedName());
        Key(k.Host, KeyCode.Space);
        // Exactly one press: the space typed into the field earlier did not reach the button.
        Assert.Equal(1, oks);
    }

    /// <summary>
    /// Relative luminance as WCAG defines it: the sRGB channels are made linear, then weighted.
    /// Black gives 0, white 1 and a grey of 0.5 about 0.21. Alpha plays no part.
    /// </summary>
    static double Luminance(Color c)
    {
        static double Lin(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.r) + 0.7152 * Lin(c.g) + 0.0722 * Lin(c.b);
    }

    /// <summary>
    /// The contrast ratio of WCAG, the lighter colour over the darker, so the order of the
    /// arguments does not matter. It runs from 1 for equal colours to 1.05 / 0.05 = 21 for black
    /// and white.
    /// </summary>
    static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void One_band_of_the_ring_stands_out_at_least_three_to_one_from_any_colour_behind_it()
    {
        _ = new HeadlessHost();
        var f = KeyboardFocus.Ensure();
        var worst = double.MaxValue;
        for (int r = 0; r <= 16; r++)
            for (int g = 0; g <= 16; g++)
                for (int b = 0; b <= 16; b++)
                {
                    var bg = new Color(r / 16f, g / 16f, b / 16f, 1f);
                    // For a background the better of the two bands counts, and the worst
                    // background decides. The grid has 17 steps per channel, 4913 colours. With a
                    // black and a white band the lowest value possible would be the root of 21,
                    // about 4.6.
                    worst = Math.Min(worst, Math.Max(Contrast(f.ringColor, bg), Contrast(f.ringInnerColor, bg)));
                }
        Assert.True(worst >= 3.0, $"worst contrast {worst:F2}");
        Assert.True(Contrast(f.ringColor, f.ringInnerColor) >= 3.0);
        // Contrast ignores alpha, so the figures hold just for bands that let nothing of the
        // background through.
        Assert.Equal(1f, f.ringColor.a);
        Assert.Equal(1f, f.ringInnerColor.a);
    }
}
