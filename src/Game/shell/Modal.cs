
namespace Gloop.Game.Shell;

/// <summary>Marks a popup or panel that sits over the rest: while it is shown, the keyboard focus stays inside it
/// and Escape closes it (through <see cref="close"/>, or by hiding it) before anything else happens.</summary>
public sealed class Modal : Behaviour
{
    /// <summary>How the panel closes (its own close animation); hiding the object when not set.</summary>
    public Action? close;
    /// <summary>Higher levels are above lower ones when several are open.</summary>
    public int level;

    static readonly List<Modal> Open = new();
    long _openedAt;
    static long _counter;

    protected override void OnEnable() { _openedAt = ++_counter; if (!Open.Contains(this)) Open.Add(this); }
    protected override void OnDisable() => Open.Remove(this);
    protected override void OnDestroy() => Open.Remove(this);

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
        if (close != null) close();
        else gameObject.SetActive(false);
    }
}
