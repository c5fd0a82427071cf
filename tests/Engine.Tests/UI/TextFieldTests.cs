using System.Numerics;

namespace Gloop.Engine.Tests;

/// <summary>The text field's desktop editing: keys with repeat, words, selection, clipboard, mouse and composition.
/// Text is measured by the default measure (every character half the font size wide): 40-unit text on a 1080-unit
/// canvas in a 1080-pixel window makes each character 20 pixels.</summary>
public class TextFieldTests
{
    const float Left = 240; // the field is 600 wide, in the middle of the 1080 window; its text is left-aligned

    static (HeadlessHost host, InputField field, NullPlatformServices services) Field(string text, int characterLimit = 0)
    {
        Text.measureWidth = Text.DefaultWidth;
        var (host, canvas) = UiTests.Ui();
        var services = new NullPlatformServices();
        AppPlatform.Services = services;
        var go = UiTests.Box("Field", canvas.transform, new(0.5f, 0.5f), new(600, 100), Vector2.Zero);
        var label = GameObject.CreateUI("Text", go.transform).AddComponent<Text>();
        label.rectTransform.anchorMin = Vector2.Zero; label.rectTransform.anchorMax = Vector2.One; label.rectTransform.sizeDelta = Vector2.Zero;
        label.fontSize = 40; label.alignment = TextAnchor.MiddleLeft; label.wrap = false;
        var field = go.AddComponent<InputField>();
        field.textComponent = label;
        field.characterLimit = characterLimit;
        field.text = text;
        host.Step();
        field.ActivateInputField();
        host.Step();
        Assert.True(field.isFocused);
        return (host, field, services);
    }

    /// <summary>Presses a key with modifiers held ("ctrl+shift+Left"), one frame.</summary>
    static void Keys(HeadlessHost host, string keys)
    {
        foreach (var chord in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = chord.Split('+');
            var mods = new List<KeyCode>();
            foreach (var m in parts[..^1]) mods.Add(m == "ctrl" ? KeyCode.LeftControl : KeyCode.LeftShift);
            foreach (var m in mods) Input.ReportKey(m, true);
            host.Press(Enum.Parse<KeyCode>(parts[^1]));
            host.Step();
            foreach (var m in mods) Input.ReportKey(m, false);
            host.Step();
        }
    }

    [Theory]
    // start text, caret, keys → text, caret, selection anchor
    [InlineData("hello world", 11, "ctrl+LeftArrow", "hello world", 6, 6)]
    [InlineData("hello world", 11, "ctrl+LeftArrow ctrl+LeftArrow", "hello world", 0, 0)]
    [InlineData("hello world", 0, "ctrl+RightArrow", "hello world", 6, 6)]
    [InlineData("hello, world", 0, "ctrl+RightArrow ctrl+RightArrow", "hello, world", 12, 12)]
    [InlineData("hello world", 11, "ctrl+Backspace", "hello ", 6, 6)]
    [InlineData("hello world", 0, "ctrl+Delete", "world", 0, 0)]
    [InlineData("hello world", 11, "shift+LeftArrow shift+LeftArrow shift+LeftArrow", "hello world", 8, 11)]
    [InlineData("hello world", 11, "ctrl+shift+LeftArrow Backspace", "hello ", 6, 6)]
    [InlineData("hello world", 5, "shift+Home Delete", " world", 0, 0)]
    [InlineData("hello world", 5, "shift+End", "hello world", 11, 5)]
    [InlineData("hello world", 11, "shift+Home LeftArrow", "hello world", 0, 0)] // Left ends a selection at its start
    [InlineData("hello world", 0, "shift+End RightArrow", "hello world", 11, 11)]
    [InlineData("hello world", 3, "ctrl+A", "hello world", 11, 0)]
    [InlineData("hello world", 3, "Home shift+RightArrow shift+RightArrow End", "hello world", 11, 11)]
    // A grapheme cluster is one caret step: e + combining acute, a thumb with a skin tone (four UTF-16 units).
    [InlineData("ae\u0301b", 4, "LeftArrow LeftArrow", "ae\u0301b", 1, 1)]
    [InlineData("ae\u0301b", 3, "Backspace", "ab", 1, 1)]
    [InlineData("x\U0001F44D\U0001F3FDy", 1, "RightArrow", "x\U0001F44D\U0001F3FDy", 5, 5)]
    [InlineData("x\U0001F44D\U0001F3FDy", 5, "Backspace", "xy", 1, 1)]
    [InlineData("x\U0001F44D\U0001F3FDy", 1, "Delete", "xy", 1, 1)]
    public void Editing_keys(string start, int caret, string keys, string text, int wantCaret, int wantAnchor)
    {
        var (host, field, _) = Field(start);
        field.caretPosition = caret;
        Keys(host, keys);
        Assert.Equal(text, field.text);
        Assert.Equal(wantCaret, field.caretPosition);
        Assert.Equal(wantAnchor, field.selectionAnchorPosition);
    }

    [Fact]
    public void A_held_key_repeats_as_often_as_the_system_repeats_it_and_only_while_held()
    {
        var (host, field, _) = Field("abcdefgh");
        Input.ReportKey(KeyCode.Backspace, true);
        host.Step();
        Assert.Equal("abcdefg", field.text);
        for (int i = 0; i < 3; i++) Input.ReportKeyRepeat(KeyCode.Backspace);
        host.Step();
        Assert.Equal("abcd", field.text);
        Input.ReportKey(KeyCode.Backspace, false);
        host.Step();
        Input.ReportKeyRepeat(KeyCode.Backspace); // a stray repeat after the key went up
        host.Step();
        Assert.Equal("abcd", field.text);
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_system_clipboard()
    {
        var (host, field, services) = Field("slime time", characterLimit: 12);
        field.Select(0, 5);
        Keys(host, "ctrl+C");
        Assert.Equal("slime", services.GetClipboardText());
        Assert.Equal("slime time", field.text);
        Keys(host, "End ctrl+V");
        Assert.Equal("slime timesl", field.text); // the limit of 12 keeps only what fits
        Keys(host, "ctrl+A ctrl+X");
        Assert.Equal("", field.text);
        Assert.Equal("slime timesl", services.GetClipboardText());
        // A pasted line break becomes a space; a character outside the basic plane is never cut in half.
        services.SetClipboardText("a\nb\U0001F600\U0001F600");
        field.characterLimit = 5;
        Keys(host, "ctrl+V");
        Assert.Equal("a b\U0001F600", field.text);
        // Pasting over a selection replaces it.
        field.characterLimit = 0;
        services.SetClipboardText("Z");
        field.Select(1, 2);
        Keys(host, "ctrl+V");
        Assert.Equal("aZb\U0001F600", field.text);
        Assert.Equal(2, field.caretPosition);
    }

    [Fact]
    public void The_mouse_places_the_caret_a_drag_selects_and_shift_click_extends()
    {
        var (host, field, _) = Field("abcdefghij");
        const float y = 960;
        host.Click(Left + 20 * 3 + 6, y);
        Assert.Equal(3, field.caretPosition);
        Assert.Equal(3, field.selectionAnchorPosition);
        host.MouseMove(Left + 20 * 1 - 4, y); host.MouseButton(0, true); host.Step();
        host.MouseMove(Left + 20 * 3, y); host.Step();
        host.MouseMove(Left + 20 * 6 + 8, y); host.Step();
        host.MouseButton(0, false); host.Step();
        Assert.Equal((1, 6), (field.selectionStart, field.selectionEnd));
        Assert.Equal("bcdef", field.selectedText);
        Input.ReportKey(KeyCode.LeftShift, true); host.Step();
        host.Click(Left + 20 * 9, y);
        Input.ReportKey(KeyCode.LeftShift, false); host.Step();
        Assert.Equal((1, 9), (field.selectionAnchorPosition, field.caretPosition));
        // Past the end of the text: the caret goes to the end.
        host.Click(Left + 500, y);
        Assert.Equal(10, field.caretPosition);
    }

    [Fact]
    public void Composition_shows_at_the_caret_keeps_the_keys_and_commits_as_typed_text()
    {
        var (host, field, _) = Field("ab");
        field.caretPosition = 1;
        Input.ReportComposition("にほ", 2);
        host.Step();
        Assert.Equal("ab", field.text);
        Assert.Equal("aにほb", field.textComponent!.text);
        // The candidate window goes to the field, at the caret (after the composed text's cursor).
        var area = Assert.NotNull(Input.textInputArea);
        Assert.Equal(Left, area.x, 1);
        Assert.Equal(20 * 3, Input.textInputCaret, 1);
        // Backspace while composing is the input method's.
        host.Press(KeyCode.Backspace); host.Step();
        Assert.Equal("ab", field.text);
        Input.ReportComposition("", 0);
        Input.ReportText("日本");
        host.Step();
        Assert.Equal("a日本b", field.text);
        Assert.Equal("a日本b", field.textComponent.text);
        Assert.Equal(3, field.caretPosition);
        host.Press(KeyCode.Return); host.Step();
        Assert.False(field.isFocused);
        Assert.Null(Input.textInputArea);
    }

    [Fact]
    public void The_caret_and_the_selection_are_drawn_where_the_characters_are()
    {
        var (host, field, _) = Field("abcdef");
        field.Select(1, 4);
        host.Step();
        var sel = field.textComponent!.transform.Find("Selection")!.GetComponent<Image>()!;
        Assert.True(sel.gameObject.activeSelf);
        var r = sel.rectTransform.ScreenRect();
        Assert.Equal(Left + 20, r.x, 1);
        Assert.Equal(60, r.width, 1);
        var caret = field.textComponent.transform.Find("Caret")!.GetComponent<Image>()!;
        Assert.Equal(Left + 80, caret.rectTransform.ScreenRect().center.X, 2);
        host.Press(KeyCode.Return); host.Step();
        Assert.False(sel.gameObject.activeSelf);
        Assert.False(caret.gameObject.activeSelf);
    }

    /// <summary>A stand-in for a shaping backend: every character one cluster 20 pixels wide (at size 40), Hebrew
    /// letters (and spaces between them) in right-to-left runs drawn reversed.</summary>
    static IReadOnlyList<TextCluster> FakeBidi(string s, float size)
    {
        float w = size * 0.5f;
        bool Heb(int i) => s[i] >= '\u05D0' && s[i] <= '\u05EA';
        var rtl = new bool[s.Length];
        for (int i = 0; i < s.Length; i++) rtl[i] = Heb(i) || (s[i] == ' ' && i > 0 && i < s.Length - 1 && Heb(i - 1) && Heb(i + 1));
        var order = new List<int>();
        for (int i = 0; i < s.Length;)
        {
            if (!rtl[i]) { order.Add(i++); continue; }
            int j = i;
            while (j < s.Length && rtl[j]) j++;
            for (int k = j - 1; k >= i; k--) order.Add(k);
            i = j;
        }
        return order.Select((idx, v) => new TextCluster(idx, idx + 1, v * w, (v + 1) * w, rtl[idx])).ToList();
    }

    // "ab אבג cd": a b ' ' then the Hebrew run drawn ג ב א (cells 3 to 5), then ' ' c d.
    const string Mixed = "ab \u05D0\u05D1\u05D2 cd";

    static float CaretX(InputField field) => field.textComponent!.transform.Find("Caret")!.GetComponent<Image>()!.rectTransform.ScreenRect().center.X;

    [Theory]
    // caret, keys → caret and where it stands (pixels right of the text's left edge)
    [InlineData(3, "", 3, 120)]                                  // before alef: at alef's right edge
    [InlineData(3, "LeftArrow", 4, 100)]                         // Left moves on through the run, leftwards
    [InlineData(3, "LeftArrow LeftArrow", 5, 80)]
    [InlineData(5, "RightArrow", 4, 100)]                        // and Right back, rightwards
    [InlineData(1, "RightArrow", 2, 40)]                         // Latin as before
    [InlineData(9, "LeftArrow", 8, 160)]
    public void In_a_right_to_left_run_the_arrows_move_the_caret_the_way_they_point(int caret, string keys, int want, float x)
    {
        Text.lineClusters = FakeBidi;
        var (host, field, _) = Field(Mixed);
        try
        {
            field.caretPosition = caret;
            Keys(host, keys);
            host.Step();
            Assert.Equal(want, field.caretPosition);
            Assert.Equal(Left + x, CaretX(field), 2);
        }
        finally { Text.lineClusters = null; }
    }

    [Fact]
    public void A_selection_in_mixed_text_covers_the_characters_it_holds_and_a_click_finds_the_cluster()
    {
        Text.lineClusters = FakeBidi;
        var (host, field, _) = Field(Mixed);
        try
        {
            List<Rect> Shown()
            {
                host.Step();
                var list = new List<Rect>();
                foreach (var t in field.textComponent!.transform.Children)
                    if (t.gameObject.name.StartsWith("Selection", StringComparison.Ordinal) && t.gameObject.activeSelf)
                        list.Add(((RectTransform)t).ScreenRect());
                return list.OrderBy(r => r.x).ToList();
            }
            // alef and bet: the two rightmost cells of the run.
            field.Select(3, 5);
            var one = Assert.Single(Shown());
            Assert.Equal(Left + 80, one.x, 1); Assert.Equal(40, one.width, 1);
            // b, the space and alef: the Latin part, and alef apart at the run's right end.
            field.Select(1, 4);
            var two = Shown();
            Assert.Equal(2, two.Count);
            Assert.Equal(Left + 20, two[0].x, 1); Assert.Equal(40, two[0].width, 1);
            Assert.Equal(Left + 100, two[1].x, 1); Assert.Equal(20, two[1].width, 1);
            field.Select(0, 0);
            Assert.Empty(Shown());
            // A click on the left part of bet (cells 80 to 100) puts the caret after it, on the left of the letter.
            host.Click(Left + 84, 960);
            Assert.Equal(5, field.caretPosition);
            host.Click(Left + 97, 960);
            Assert.Equal(4, field.caretPosition);
        }
        finally { Text.lineClusters = null; }
    }
}
