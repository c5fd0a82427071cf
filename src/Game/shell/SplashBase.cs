namespace Gloop.Game.Shell;

/// <summary>What a policy popup with simulated progress drives: the accept moment, then the progress 0..1.</summary>
public abstract class SplashBase : Behaviour
{
    public abstract void OnAccept();
    public abstract void OnLoadingLevel(float value);
}
