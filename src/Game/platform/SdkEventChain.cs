namespace Gloop.Game.Platform;

/// <summary>Events of one ad, raised on worker threads one after another in the order they happened (an ad's
/// "closed" never overtakes its "opened").</summary>
public sealed class SdkEventChain
{
    readonly object _gate = new();
    Task _last = Task.CompletedTask;

    public void Post(Action callback)
    {
        lock (_gate)
        {
            _last = _last.ContinueWith(_ =>
            {
                try { callback(); }
                catch (Exception e) { Gloop.Engine.Log.Exception(e, "An SDK callback failed on its thread"); }
            }, TaskScheduler.Default);
        }
    }
}
