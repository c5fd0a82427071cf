using Gloop.Game.Monetization;


namespace Gloop.Game.Shell;

/// <summary>Lets the user skip the logo splash: a click, a tap, Space or Enter goes on to the menu at once.
/// While a consent form holds the time (time scale 0) the presses belong to the form, and the frame after it
/// closes is ignored too, so the press that closed the form does not also skip; the same holds for the leave
/// question. The hint under the splash says "Click to skip", or "Tap to skip" when the last press was a touch.</summary>
public sealed class SplashSkip : Behaviour
{
    public const string ClickWords = "Click to skip", TapWords = "Tap to skip";
    public Text? hint;
    int _heldFrame = -10;
    bool _done;

    protected override void Start() => Words();

    void Words()
    {
        var words = Input.touchInUse ? TapWords : ClickWords;
        if (hint != null && hint.text != words) hint.text = words;
    }

    protected override void Update()
    {
        Words();
        if (_done) return;
        // Presses belong to the consent form while it holds the time, and to the leave question while it asks.
        if (Time.timeScale <= 0f || QuitAsk.Showing) { _heldFrame = Time.frameCount; return; }
        if (Time.frameCount - _heldFrame <= 1) return;
        if (!Pressed()) return;
        _done = true;
        Log.Info("Splash skipped");
        // The policy notice counts as accepted from the first frame on (the splash's first sequence).
        if (!AdConstants.PolicyAccepted) AdConstants.AcceptPolicy();
        loading.GoOn();
    }

    static bool Pressed()
    {
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return) || Input.GetMouseButtonDown(0)) return true;
        var fs = Input.fingers;
        for (int i = 0; i < fs.Count; i++) if (fs[i].Down) return true;
        return false;
    }
}
