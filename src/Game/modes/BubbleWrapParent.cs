using Gloop.Game.Content;


namespace Gloop.Game.Modes;

/// <summary>The bubble-wrap sheet: plays a pop (one of its sounds at random) for each bubble popped, counts them, and
/// resets every bubble on it.</summary>
public sealed class BubbleWrapParent : Behaviour
{
    public AudioSource[] popSounds = System.Array.Empty<AudioSource>();
    /// <summary>Shows "popped of total" (optional).</summary>
    public Text? countText;
    /// <summary>Shown once every bubble is popped (optional).</summary>
    public GameObject? donePanel;

    [NonSerialized] int _popped, _total = -1, _shownPopped = -1;
    [NonSerialized] string[]? _countTexts;
    /// <summary>Bubbles popped since the last reset.</summary>
    public int PoppedCount => _popped;
    public int TotalPopped { get; private set; }

    protected override void Start() { CountBubbles(); ShowCount(); }

    void CountBubbles()
    {
        _total = 0;
        for (int i = 0; i < transform.childCount; i++) if (transform.GetChild(i).gameObject.GetComponent<BubbleWrap>() != null) _total++;
        // The counter's texts are made once, so popping makes no garbage.
        _countTexts = new string[_total + 1];
        for (int k = 0; k < _total; k++) _countTexts[k] = $"{k} of {_total} popped";
        _countTexts[_total] = "All popped!";
    }

    public void PlayPopSound() => SoundPick.PlayOne(popSounds, 0.92f, 1.08f);

    internal void BubblePopped(BubbleWrap _)
    {
        _popped++;
        TotalPopped++;
        PlayPopSound();
        ShowCount();
    }

    void ShowCount()
    {
        if (_total < 0) CountBubbles();
        if (countText != null && _shownPopped != _popped)
        {
            _shownPopped = _popped;
            countText.text = _countTexts![Math.Min(_popped, _total)];
        }
        if (donePanel != null) donePanel.SetActive(_total > 0 && _popped >= _total);
    }

    /// <summary>Makes every bubble on the sheet whole again, in child order.</summary>
    public void Reset()
    {
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.GetComponent<BubbleWrap>()?.Reset();
        _popped = 0;
        ShowCount();
    }
}
