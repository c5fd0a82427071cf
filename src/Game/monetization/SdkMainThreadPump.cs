using Gloop.Engine;
using Gloop.Game.Sdk;

namespace Gloop.Game.Monetization;

/// <summary>Delivers the answers that the consent SDK's wrapper hands to the main thread (<see cref="SdkMainThread"/>),
/// each frame before the scene's own work sees them.</summary>
public sealed class SdkMainThreadPump : Behaviour
{
    protected override void Update() => SdkMainThread.Pump();
}
