using Gloop.Game.Platform;


namespace Gloop.Game.Monetization;

/// <summary>Delivers the answers that the consent SDK's wrapper hands to the main thread (<see cref="SdkMainThread"/>),
/// each frame before the scene's own work sees them.</summary>
public sealed class SdkMainThreadPump : Behaviour
{
    protected override void Update() => SdkMainThread.Pump();
    /// <summary>The world is torn down: answers still on their way are dropped, and the gathering they would have
    /// ended is over too.</summary>
    protected override void OnDestroy()
    {
        SdkMainThread.EndGeneration();
        ConsentManager.IsFetching = false;
    }
}
