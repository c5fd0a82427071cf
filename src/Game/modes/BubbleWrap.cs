using Gloop.Engine;

namespace Gloop.Game;

/// <summary>One bubble-wrap cell. A pointer that comes onto it while pressing (a finger sliding over it, the mouse
/// dragged over it with a button held) or presses on it pops it: the popped picture shows, the collider switches
/// off so that it cannot pop again, and the sheet plays a pop. <see cref="Reset"/> makes it whole again.</summary>
public sealed class BubbleWrap : Behaviour, IMouseEnterHandler, IMouseDownHandler
{
    public SpriteRenderer? renderer;
    public Collider2D? collider;
    /// <summary>The popped picture.</summary>
    public Sprite? explodedBubble;
    /// <summary>The whole picture, taken from the renderer when the bubble starts.</summary>
    [NonSerialized] public Sprite? bubble;
    [NonSerialized] BubbleWrapParent? _sheet;
    [NonSerialized] bool _ready;

    public bool Popped => collider != null && !collider.enabled;

    protected override void Awake() => Ready();

    void Ready()
    {
        if (_ready) return;
        _ready = true;
        renderer ??= GetComponent<SpriteRenderer>();
        collider ??= GetComponent<Collider2D>();
        bubble = renderer?.sprite;
        for (var t = transform.parent; t != null && _sheet == null; t = t.parent) _sheet = t.gameObject.GetComponent<BubbleWrapParent>();
    }

    public void OnMouseEnter(ColliderPointerEventData e) { if (e.pressed) Pop(); }
    public void OnMouseDown(ColliderPointerEventData e) => Pop();

    /// <summary>Pops the bubble; nothing when it is popped already.</summary>
    public void Pop()
    {
        Ready();
        if (collider == null || !collider.enabled) return;
        if (renderer != null && explodedBubble != null) renderer.sprite = explodedBubble;
        collider.enabled = false;
        _sheet?.BubblePopped(this);
    }

    public void Reset()
    {
        Ready();
        if (renderer != null && bubble != null) renderer.sprite = bubble;
        if (collider != null) collider.enabled = true;
    }
}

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
    /// <summary>Bubbles popped since the last reset.</summary>
    public int PoppedCount => _popped;
    public int TotalPopped { get; private set; }

    protected override void Start() { CountBubbles(); ShowCount(); }

    void CountBubbles()
    {
        _total = 0;
        for (int i = 0; i < transform.childCount; i++) if (transform.GetChild(i).gameObject.GetComponent<BubbleWrap>() != null) _total++;
    }

    public void PlayPopSound()
    {
        if (popSounds.Length == 0) return;
        var s = popSounds[Rng.Range(0, popSounds.Length)];
        if (s == null) return;
        s.pitch = Rng.Range(0.92f, 1.08f);
        s.Play();
    }

    internal void BubblePopped(BubbleWrap b)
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
            countText.text = _popped >= _total ? "All popped!" : $"{_popped} of {_total} popped";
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
