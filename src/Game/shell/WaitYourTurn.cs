
namespace Gloop.Game.Shell;

/// <summary>Keeps a popup from opening on top of another of the same rank: shown while another is open, it steps
/// back and opens once that one has closed (two rating questions never stand on each other).</summary>
public sealed class WaitYourTurn : Behaviour
{
    Modal? _mine;

    static readonly List<WaitYourTurn> Waiting = new();

    protected override void Awake() => _mine = GetComponent<Modal>();

    protected override void OnEnable()
    {
        if (_mine == null || !Blocked()) return;
        if (!Waiting.Contains(this)) Waiting.Add(this);
        gameObject.SetActive(false);
    }

    bool Blocked()
    {
        var top = Modal.Top;
        return top != null && top != _mine && top.level >= _mine!.level;
    }

    /// <summary>Checks once a frame, from the scene's menu back handler, whether a waiting popup may open.</summary>
    public static void Tick()
    {
        for (int i = Waiting.Count - 1; i >= 0; i--)
        {
            var w = Waiting[i];
            if (w.IsDestroyed) { Waiting.RemoveAt(i); continue; }
            if (w._mine == null) continue;
            var top = Modal.Top;
            if (top != null && top.level >= w._mine.level) continue;
            Waiting.RemoveAt(i);
            w.gameObject.SetActive(true);
        }
    }
}
