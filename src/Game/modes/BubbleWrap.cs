namespace Gloop.Game.Modes;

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
