namespace Gloop.Game.Shell;

/// <summary>Marks a popup or panel that sits over the rest: while it is shown, the keyboard focus stays inside it
/// and Escape closes it (through <see cref="close"/>, or by hiding it) before anything else happens.</summary>
public sealed class Modal : Behaviour
{
    /// <summary>How the panel closes (its own close animation); hiding the object when not set.</summary>
    public Action? close;
    /// <summary>Higher levels are above lower ones when several are open.</summary>
    public int level;
    /// <summary>The control that takes the keyboard focus when the panel opens; its first control when not set
    /// (a question whose first button destroys something names the safe one here).</summary>
    public Selectable? firstFocus;

    static readonly List<Modal> Open = new();
    long _openedAt;
    static long _counter;

    static int _changedFrame = -1;

    protected override void OnEnable() { _openedAt = ++_counter; _changedFrame = Time.frameCount; if (!Open.Contains(this)) Open.Add(this); }
    protected override void OnDisable() { if (Open.Remove(this)) _changedFrame = Time.frameCount; }
    protected override void OnDestroy() { if (Open.Remove(this)) _changedFrame = Time.frameCount; }

    /// <summary>Tells one opening of a popup from the next (a panel closed and opened again is a new opening).</summary>
    public long Opening => _openedAt;

    /// <summary>A popup opened or closed during this frame (so this frame's Escape has been used already).</summary>
    public static bool ChangedThisFrame => _changedFrame == Time.frameCount;

    /// <summary>The open panel on top (highest level, then the latest opened), or null.</summary>
    public static Modal? Top
    {
        get
        {
            Modal? best = null;
            foreach (var m in Open)
            {
                if (m.IsDestroyed || !m.isActiveAndEnabled) continue;
                if (best == null || m.level > best.level || (m.level == best.level && m._openedAt > best._openedAt)) best = m;
            }
            return best;
        }
    }

    /// <summary>Another panel than <paramref name="mine"/> is open.</summary>
    public static bool AnyOpenBesides(Modal? mine)
    {
        foreach (var m in Open)
            if (m != mine && !m.IsDestroyed && m.isActiveAndEnabled) return true;
        return false;
    }

    public void Close()
    {
        _changedFrame = Time.frameCount;
        if (close != null) close();
        else gameObject.SetActive(false);
    }
}
