namespace Gloop.Game.Shell;

public delegate void ExitOverview();

/// <summary>Attached to an animator state: when the animator leaves that state it raises
/// <see cref="OnExitOverView"/>.</summary>
public sealed class ExitOverView : StateMachineBehaviour
{
    public static event ExitOverview? OnExitOverView;

    public override void OnStateExit(Animator animator, AnimatorState state) => OnExitOverView?.Invoke();
}
