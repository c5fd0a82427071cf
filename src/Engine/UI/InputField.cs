using System.Globalization;
using System.Numerics;

namespace Gloop.Engine;

/// <summary>A one-line text field that edits as fields do on a desktop. While selected it takes typed text
/// (<see cref="Input.inputString"/>) and, with the held keys repeating: Backspace and Delete (Ctrl: a word), Left and
/// Right (by character, that is by whole grapheme cluster; Ctrl: by word), Home and End, each with Shift to select;
/// Ctrl+A selects all, Ctrl+C, Ctrl+X and Ctrl+V copy, cut and paste through the system clipboard. The mouse places
/// the caret and a drag (or Shift and a click) selects. Text being composed in an input method shows underlined at
/// the caret, and the field tells the backend where it is (<see cref="Input.textInputArea"/>) so the candidate
/// window opens there. Return ends the edit. Shows <see cref="placeholder"/> while empty.</summary>
public sealed class InputField : Selectable, IPointerClickHandler, IPointerDownHandler, IDragHandler, ISelectHandler, IDeselectHandler
{
    string _text = "";
    public Text? textComponent;
    public Graphic? placeholder;
    /// <summary>0 means no limit (in UTF-16 units).</summary>
    public int characterLimit;
    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onEndEdit = new();
    public Color caretColor = new(0.2f, 0.12f, 0.3f, 1f);
    public Color selectionColor = new(0.35f, 0.55f, 1f, 0.38f);

    int _caret, _anchor;
    int _selectedFrame = -1;
    bool _placedByPointer;
    float _blink;
    Image? _caretImage, _compositionLine;
    readonly List<Image> _selectionImages = new();

    /// <summary>Characters (UTF-16 units) before the caret.</summary>
    public int caretPosition { get => _caret; set { _caret = _anchor = Math.Clamp(value, 0, _text.Length); } }
    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public int selectionAnchorPosition => _anchor;
    public int selectionStart => Math.Min(_caret, _anchor);
    public int selectionEnd => Math.Max(_caret, _anchor);
    public string selectedText => _text.Substring(selectionStart, selectionEnd - selectionStart);
    public bool isFocused { get; private set; }
    /// <summary>The frame an edit last ended (Return, a click elsewhere): that frame's Return is the field's.</summary>
    public int endEditFrame { get; private set; } = -1;

    public string text { get => _text; set => SetText(value, true); }
    public void SetTextWithoutNotify(string v) => SetText(v, false);

    /// <summary>Selects from <paramref name="anchor"/> to <paramref name="caret"/> (both clamped to the text).</summary>
    public void Select(int anchor, int caret)
    {
        _anchor = Math.Clamp(anchor, 0, _text.Length);
        _caret = Math.Clamp(caret, 0, _text.Length);
    }

    void SetText(string? v, bool notify)
    {
        v ??= "";
        if (characterLimit > 0 && v.Length > characterLimit) v = Cut(v, characterLimit);
        if (v == _text) { _caret = Math.Clamp(_caret, 0, v.Length); _anchor = Math.Clamp(_anchor, 0, v.Length); Show(); return; }
        _text = v;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        _anchor = Math.Clamp(_anchor, 0, _text.Length);
        Show();
        if (notify) onValueChanged.Invoke(_text);
    }

    /// <summary>At most <paramref name="n"/> UTF-16 units of <paramref name="s"/>, never half a character.</summary>
    static string Cut(string s, int n)
    {
        if (n <= 0) return "";
        if (n >= s.Length) return s;
        int end = 0;
        while (end < s.Length)
        {
            int next = end + StringInfo.GetNextTextElementLength(s, end);
            if (next > n) break;
            end = next;
        }
        return s[..end];
    }

    string Shown => Input.compositionString.Length > 0 && isFocused ? _text.Insert(_caret, Input.compositionString) : _text;

    void Show()
    {
        var shown = Shown;
        if (textComponent != null) textComponent.text = shown;
        if (placeholder != null) placeholder.enabled = shown.Length == 0;
    }

    protected internal override void Awake() { base.Awake(); Show(); }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable() && EventSystem.current != null && EventSystem.current.currentSelectedGameObject != gameObject)
            EventSystem.current.SetSelectedGameObject(gameObject);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        int at = IndexAt(e.position);
        if (isFocused && Input.shift) _caret = at;
        else _caret = _anchor = at;
        _placedByPointer = true;
        _blink = 0;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsInteractable() || !isFocused) return;
        _caret = IndexAt(e.position);
        _blink = 0;
    }

    public void OnSelect()
    {
        if (!IsInteractable()) return;
        isFocused = true;
        _selectedFrame = Time.frameCount;
        // A press inside the field placed the caret already; the keyboard or the game selecting it puts it at the end.
        if (!_placedByPointer) _caret = _anchor = _text.Length;
        _placedByPointer = false;
        _blink = 0;
    }

    public void OnDeselect()
    {
        _placedByPointer = false;
        if (!isFocused) return;
        isFocused = false;
        endEditFrame = Time.frameCount;
        _anchor = _caret;
        Input.textInputArea = null;
        Show();
        Decorate();
        onEndEdit.Invoke(_text);
    }

    /// <summary>Selects the field for typing.</summary>
    public void ActivateInputField() => EventSystem.current?.SetSelectedGameObject(gameObject);

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (EventSystem.current?.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
        if (isFocused) Input.textInputArea = null;
        isFocused = false;
        Decorate();
    }

    protected internal override void Update()
    {
        if (!isFocused) return;
        if (!IsInteractable() || EventSystem.current?.currentSelectedGameObject != gameObject)
        {
            isFocused = false; Input.textInputArea = null; Decorate(); return;
        }
        _blink += Time.unscaledDeltaTime;
        bool composing = Input.compositionString.Length > 0;
        // The key that selected the field this frame (Enter on a focused field) is not an edit of it.
        bool justSelected = _selectedFrame == Time.frameCount;
        if (Input.inputString.Length > 0 && !justSelected) Type(Input.inputString);
        // While the input method composes, the keys are its own.
        if (!composing && !justSelected) Keys();
        if (!isFocused) return; // Return ended the edit
        Show();
        Decorate();
        TellInputArea();
    }

    void Keys()
    {
        bool ctrl = Input.control, shift = Input.shift;
        if (ctrl && Input.GetKeyDown(KeyCode.A)) { _anchor = 0; _caret = _text.Length; }
        if (ctrl && Input.GetKeyDown(KeyCode.C)) Copy();
        if (ctrl && Input.GetKeyDown(KeyCode.X)) { Copy(); DeleteSelection(); }
        for (int n = ctrl ? Input.GetKeyPresses(KeyCode.V) : 0; n > 0; n--) Paste();
        for (int n = Input.GetKeyPresses(KeyCode.Backspace); n > 0; n--)
        {
            if (_caret != _anchor) { DeleteSelection(); continue; }
            int from = ctrl ? WordLeft(_text, _caret) : PreviousStop(_text, _caret);
            if (from < _caret) Replace(from, _caret, "");
        }
        for (int n = Input.GetKeyPresses(KeyCode.Delete); n > 0; n--)
        {
            if (_caret != _anchor) { DeleteSelection(); continue; }
            int to = ctrl ? WordRight(_text, _caret) : NextStop(_text, _caret);
            if (to > _caret) Replace(_caret, to, "");
        }
        // The arrows move the caret the way they point: in a right-to-left run Left goes forward in the text.
        for (int n = Input.GetKeyPresses(KeyCode.LeftArrow); n > 0; n--) Arrow(!LineCarets.RightToLeftAt(Clusters(_text), _caret), shift, ctrl);
        for (int n = Input.GetKeyPresses(KeyCode.RightArrow); n > 0; n--) Arrow(LineCarets.RightToLeftAt(Clusters(_text), _caret), shift, ctrl);
        if (Input.GetKeyDown(KeyCode.Home)) Move(0, shift);
        if (Input.GetKeyDown(KeyCode.End)) Move(_text.Length, shift);
        if (Input.GetKeyDown(KeyCode.Return)) EventSystem.current?.SetSelectedGameObject(null);
    }

    /// <summary>One arrow press: back in the text or forward, by a character or (Ctrl) a word; without Shift a
    /// selection collapses to its end on that side.</summary>
    void Arrow(bool back, bool shift, bool ctrl)
    {
        if (!shift && _caret != _anchor && !ctrl) { _caret = _anchor = back ? selectionStart : selectionEnd; return; }
        if (back) Move(ctrl ? WordLeft(_text, _caret) : PreviousStop(_text, _caret), shift);
        else Move(ctrl ? WordRight(_text, _caret) : NextStop(_text, _caret), shift);
    }

    void Move(int to, bool extend)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _caret;
        _blink = 0;
    }

    /// <summary>Puts typed text in place of the selection (control characters left out, the limit kept).</summary>
    void Type(string s)
    {
        var typed = new System.Text.StringBuilder(s.Length);
        foreach (var ch in s) if (!char.IsControl(ch)) typed.Append(ch);
        if (typed.Length > 0) Insert(typed.ToString());
    }

    void Insert(string add)
    {
        int from = selectionStart, to = selectionEnd;
        if (characterLimit > 0)
        {
            int room = characterLimit - (_text.Length - (to - from));
            add = Cut(add, Math.Max(0, room));
        }
        if (add.Length == 0 && from == to) return;
        Replace(from, to, add);
    }

    void Replace(int from, int to, string with)
    {
        var nt = _text[..from] + with + _text[to..];
        _caret = _anchor = from + with.Length;
        SetText(nt, true);
        _caret = _anchor = Math.Min(from + with.Length, _text.Length);
        _blink = 0;
    }

    void DeleteSelection() { if (_caret != _anchor) Replace(selectionStart, selectionEnd, ""); }

    void Copy()
    {
        if (_caret == _anchor) return;
        if (!AppPlatform.Services.SetClipboardText(selectedText)) Log.Warning("The text could not be copied to the clipboard");
    }

    void Paste()
    {
        var clip = AppPlatform.Services.GetClipboardText();
        if (string.IsNullOrEmpty(clip)) return;
        // One line: line breaks and tabs become spaces.
        Type(clip.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ').Replace('\t', ' '));
    }

    // ---- where the caret may stop ----

    /// <summary>The next caret stop after <paramref name="i"/>: the end of the grapheme cluster there.</summary>
    public static int NextStop(string s, int i) => i >= s.Length ? s.Length : i + StringInfo.GetNextTextElementLength(s, i);

    /// <summary>The caret stop before <paramref name="i"/>: the start of the grapheme cluster that ends there.</summary>
    public static int PreviousStop(string s, int i)
    {
        if (i <= 0) return 0;
        int at = 0;
        while (at < s.Length)
        {
            int next = at + StringInfo.GetNextTextElementLength(s, at);
            if (next >= i) return at;
            at = next;
        }
        return at;
    }

    static bool IsWordChar(string s, int i) => char.IsLetterOrDigit(s, i) || CharUnicodeInfo.GetUnicodeCategory(s, i) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.ConnectorPunctuation;

    /// <summary>Ctrl+Left: the start of the word before the caret (over any blanks and marks first).</summary>
    public static int WordLeft(string s, int i)
    {
        while (i > 0 && !IsWordChar(s, PreviousStop(s, i))) i = PreviousStop(s, i);
        while (i > 0 && IsWordChar(s, PreviousStop(s, i))) i = PreviousStop(s, i);
        return i;
    }

    /// <summary>Ctrl+Right: the start of the next word (past the rest of this one and the blanks after it).</summary>
    public static int WordRight(string s, int i)
    {
        while (i < s.Length && IsWordChar(s, i)) i = NextStop(s, i);
        while (i < s.Length && !IsWordChar(s, i)) i = NextStop(s, i);
        return i;
    }

    // ---- where things are on screen ----

    /// <summary>The left edge of the shown text in the text's layout space, and its font size.</summary>
    float LineStart(string shown, out float size, out Rect r)
    {
        r = default; size = 0;
        if (textComponent == null) return 0;
        r = textComponent.rectTransform.LayoutRect();
        size = textComponent.fontSize;
        float w = Text.measureWidth(shown, size);
        return textComponent.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.x,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.xMax - w,
            _ => r.x + (r.width - w) / 2,
        };
    }

    /// <summary>The caret stop nearest to a screen point.</summary>
    public int IndexAt(Vector2 screen)
    {
        if (textComponent == null || _text.Length == 0) return _text.Length;
        float x0 = LineStart(_text, out float size, out _);
        float x = textComponent.rectTransform.ScreenToLayout(screen).X - x0;
        var clusters = Clusters(_text);
        int best = 0;
        float bestD = MathF.Abs(LineCarets.X(clusters, 0) - x);
        for (int i = NextStop(_text, 0); ; i = NextStop(_text, i))
        {
            float d = MathF.Abs(LineCarets.X(clusters, i) - x);
            if (d < bestD) { bestD = d; best = i; }
            if (i >= _text.Length) break;
        }
        return best;
    }

    string? _clustersOf;
    float _clustersSize;
    IReadOnlyList<TextCluster> _clusters = Array.Empty<TextCluster>();

    /// <summary>The clusters of a line of this field as drawn (the last answer kept: it is asked every frame).</summary>
    IReadOnlyList<TextCluster> Clusters(string line)
    {
        float size = textComponent?.fontSize ?? 0;
        if (line == _clustersOf && size == _clustersSize) return _clusters;
        _clusters = (Text.lineClusters?.Invoke(line, size)) ?? LineCarets.LeftToRight(line, size, NextStop);
        _clustersOf = line; _clustersSize = size;
        return _clusters;
    }

    /// <summary>Distance of the caret at a place in the shown text from its left edge, in layout units.</summary>
    float XOf(string shown, int index) => LineCarets.X(Clusters(shown), Math.Clamp(index, 0, shown.Length));

    Image Mark(ref Image? img, string name, Color c)
    {
        if (img != null && !img.IsDestroyed) return img;
        var go = GameObject.CreateUI(name, textComponent!.transform);
        img = go.AddComponent<Image>();
        img.raycastTarget = false;
        img.color = c;
        var rt = go.rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
        rt.pivot = new Vector2(0, 0.5f);
        return img;
    }

    static void Put(Image img, bool on, float x, float width, float height, float y = 0)
    {
        if (img.gameObject.activeSelf != on) img.gameObject.SetActive(on);
        if (!on) return;
        var rt = img.rectTransform;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(width, height);
    }

    /// <summary>The caret (blinking), the selection and the composition's underline.</summary>
    void Decorate()
    {
        if (textComponent == null) return;
        bool show = isFocused && IsInteractable();
        if (!show && _caretImage == null) return;
        var shown = Shown;
        float start = LineStart(shown, out float size, out var r) - r.x;
        float h = size * 1.15f;
        var comp = show ? Input.compositionString : "";
        int caretAt = _caret + (comp.Length > 0 ? Input.compositionCursor : 0);
        float cx = start + XOf(shown, caretAt);
        Put(Mark(ref _caretImage, "Caret", caretColor), show && (_blink % 1.06f) < 0.53f, cx - size * 0.03f, MathF.Max(2f, size * 0.06f), h);
        bool selecting = show && _caret != _anchor && comp.Length == 0;
        // A selection across a change of direction shows as several stretches.
        var spans = selecting ? LineCarets.Selection(Clusters(shown), selectionStart, selectionEnd) : new List<(float x0, float x1)>();
        for (int i = 0; i < Math.Max(spans.Count, _selectionImages.Count); i++)
        {
            if (i == _selectionImages.Count) { Image? img = null; _selectionImages.Add(Mark(ref img, i == 0 ? "Selection" : "Selection" + i, selectionColor)); }
            var mark = _selectionImages[i];
            if (mark.IsDestroyed) { Image? img = null; _selectionImages[i] = mark = Mark(ref img, i == 0 ? "Selection" : "Selection" + i, selectionColor); }
            bool on = i < spans.Count;
            Put(mark, on, on ? start + spans[i].x0 : 0, on ? spans[i].x1 - spans[i].x0 : 0, h);
        }
        float ux = start + XOf(shown, _caret);
        Put(Mark(ref _compositionLine, "Composition", caretColor), comp.Length > 0, ux, start + XOf(shown, _caret + comp.Length) - ux, MathF.Max(2f, size * 0.05f), -size * 0.55f);
    }

    void TellInputArea()
    {
        if (textComponent == null) { Input.textInputArea = ((RectTransform)transform).ScreenRect(); Input.textInputCaret = 0; return; }
        var rect = textComponent.rectTransform.ScreenRect();
        var lr = textComponent.rectTransform.LayoutRect();
        float k = lr.width > 0 ? rect.width / lr.width : 1f;
        var shown = Shown;
        float start = LineStart(shown, out float size, out var r) - r.x;
        int caretAt = _caret + (Input.compositionString.Length > 0 ? Input.compositionCursor : 0);
        Input.textInputArea = rect;
        Input.textInputCaret = (start + XOf(shown, caretAt)) * k;
    }
}
