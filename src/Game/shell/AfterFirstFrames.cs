namespace Gloop.Game.Shell;

/// <summary>Runs an action a few frames after the scene started, so background work (decoding, synthesis) does not
/// compete with the first frames for the processor.</summary>
public sealed class AfterFirstFrames : Behaviour
{
    public int frames = 2;
    public Action? action;
    int _seen;

    protected override void Update()
    {
        if (++_seen < frames) return;
        enabled = false;
        try { action?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Starting background work failed"); }
    }
}
