namespace Gloop.Game.Shell;

/// <summary>Keeps a prompt from opening on top of anything else: shown while another panel is open, or while the
/// consent form, a full-screen ad or the no-internet popup is up (<see cref="Prompts.SomethingOver"/>), it steps
/// back and opens once the way is clear (two questions never stand on each other).</summary>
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
        return Prompts.SomethingOver || Modal.AnyOpenBesides(_mine);
    }

    /// <summary>Checks once a frame, from the scene's menu back handler, whether a waiting popup may open.</summary>
    public static void Tick()
    {
        for (int i = Waiting.Count - 1; i >= 0; i--)
        {
            var w = Waiting[i];
            if (w.IsDestroyed) { Waiting.RemoveAt(i); continue; }
            if (w._mine == null) continue;
            if (w.Blocked()) continue;
            Waiting.RemoveAt(i);
            w.gameObject.SetActive(true);
        }
    }
}
