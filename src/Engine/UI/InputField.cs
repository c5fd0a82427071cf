/*
 * Edits one line of text while its object is the event system's selected object. A click or
 * ActivateInputField asks for the selection, OnSelect turns on isFocused, and Update then applies
 * each frame's typing and keys. Text changes all pass through SetText, which enforces the limit,
 * refreshes the visuals and raises onValueChanged. OnDeselect closes the edit and raises
 * onEndEdit.
 */
namespace Gloop.Engine;

/// <summary>A one-line text field. While selected it takes typed text (<see cref="Input.inputString"/>), Backspace,
/// Delete, the arrow keys, Home and End; Return ends the edit. Shows <see cref="placeholder"/> while empty.</summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    string _text = "";
    public Text? textComponent;
    public Graphic? placeholder;
    /// <summary>0 means no limit.</summary>
    public int characterLimit;
    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onEndEdit = new();
    /// <summary>Characters before the caret.</summary>
    public int caretPosition { get; private set; }
    public bool isFocused { get; private set; }

    public string text { get => _text; set => SetText(value, true); }
    public void SetTextWithoutNotify(string v) => SetText(v, false);

    /// <summary>
    /// Null becomes empty and text over the limit loses its end: with a limit of 5, "abcdefg" is
    /// stored as "abcde". Setting an equal text refreshes the visuals but raises no event. The
    /// caret is brought into range before listeners run.
    /// </summary>
    void SetText(string? v, bool notify)
    {
        v ??= "";
        if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
        caretPosition = Math.Clamp(caretPosition, 0, v.Length);
        if (v == _text) { Show(); return; }
        _text = v;
        if (caretPosition > _text.Length) caretPosition = _text.Length;
        Show();
        if (notify) onValueChanged.Invoke(_text);
    }

    void Show()
    {
        if (textComponent != null) textComponent.text = _text;
        if (placeholder != null) placeholder.enabled = _text.Length == 0;
    }

    protected internal override void Awake() { base.Awake(); Show(); }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable() && EventSystem.current != null && EventSystem.current.currentSelectedGameObject != gameObject)
            EventSystem.current.SetSelectedGameObject(gameObject);
    }

    public void OnSelect()
    {
        if (!IsInteractable()) return;
        isFocused = true;
        caretPosition = _text.Length;
    }

    public void OnDeselect()
    {
        // Without focus there is no edit to end, so onEndEdit is raised at most once per focus.
        if (!isFocused) return;
        isFocused = false;
        onEndEdit.Invoke(_text);
    }

    /// <summary>Selects the field for typing.</summary>
    public void ActivateInputField() => EventSystem.current?.SetSelectedGameObject(gameObject);

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // The selection is dropped while isFocused is still set, so an OnDeselect arriving during
        // this call can still raise onEndEdit.
        if (EventSystem.current?.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
        isFocused = false;
    }

    protected internal override void Update()
    {
        if (!isFocused) return;
        // Focus lost this way ends without onEndEdit, which only OnDeselect raises.
        if (!IsInteractable() || EventSystem.current?.currentSelectedGameObject != gameObject) { isFocused = false; return; }
        var s = Input.inputString;
        if (s.Length > 0)
        {
            var typed = new System.Text.StringBuilder();
            foreach (var ch in s) if (!char.IsControl(ch)) typed.Append(ch);
            if (typed.Length > 0)
            {
                // The typed part is cut before insertion, because SetText would cut the end of the
                // existing text instead. With a limit of 10 and 8 characters present, typing "abc"
                // inserts "ab". Room is negative when the limit was lowered below the current
                // length, hence the Max with 0.
                int room = characterLimit > 0 ? characterLimit - _text.Length : int.MaxValue;
                var add = typed.ToString();
                if (add.Length > room) add = add[..Math.Max(0, room)];
                if (add.Length > 0)
                {
                    int at = caretPosition;
                    var nt = _text.Insert(at, add);
                    SetText(nt, true);
                    // An onValueChanged listener may have shortened the text during SetText, so
                    // the caret is capped at the present length.
                    caretPosition = Math.Min(at + add.Length, _text.Length);
                }
            }
        }
        if (Input.GetKeyDown(KeyCode.Backspace) && caretPosition > 0)
        {
            int at = caretPosition;
            // A character outside the basic plane is two UTF-16 units: remove both.
            int n = at >= 2 && char.IsLowSurrogate(_text[at - 1]) && char.IsHighSurrogate(_text[at - 2]) ? 2 : 1;
            SetText(_text.Remove(at - n, n), true);
            caretPosition = at - n;
        }
        if (Input.GetKeyDown(KeyCode.Delete) && caretPosition < _text.Length)
        {
            int at = caretPosition;
            // Looks forward from the caret, so a surrogate pair starting there goes as a whole and
            // the caret stays put.
            int n = at + 1 < _text.Length && char.IsHighSurrogate(_text[at]) && char.IsLowSurrogate(_text[at + 1]) ? 2 : 1;
            SetText(_text.Remove(at, n), true);
            caretPosition = at;
        }
        if (Input.GetKeyDown(KeyCode.LeftArrow)) caretPosition = Math.Max(0, caretPosition - 1);
        if (Input.GetKeyDown(KeyCode.RightArrow)) caretPosition = Math.Min(_text.Length, caretPosition + 1);
        if (Input.GetKeyDown(KeyCode.Home)) caretPosition = 0;
        if (Input.GetKeyDown(KeyCode.End)) caretPosition = _text.Length;
        if (Input.GetKeyDown(KeyCode.Return)) EventSystem.current?.SetSelectedGameObject(null);
    }
}
