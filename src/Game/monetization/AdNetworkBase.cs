namespace Gloop.Game.Monetization;

/// <summary>What the ad manager asks of an ad adapter.</summary>
public abstract class AdNetworkBase : Behaviour
{
    /// <summary>False until the SDK reported that it started.</summary>
    public bool isInitialized;

    public virtual void Initialize() { }
    public virtual bool HasInterstitial(bool doRequest) => false;
    public virtual bool HasRewarded(bool doRequest) => false;

    /// <summary>Queues work for the main thread, dropped if this adapter is gone by then (a late SDK answer).</summary>
    protected void Queue(Action work) => ThreadDispatcher.Enqueue(() => { if (!IsDestroyed) work(); });

    /// <summary>Runs an SDK call, logging (not throwing) when it fails.</summary>
    protected static void Safe(string what, Action call)
    {
        try { call(); }
        catch (Exception e) { MonetizationLogger.LogError($"{what} failed: {e.GetType().Name}: {e.Message}"); }
    }
}
