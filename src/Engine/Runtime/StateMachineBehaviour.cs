namespace Gloop.Engine;

/// <summary>Told when an animator enters, stays in and leaves the state it is attached to.</summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorState state) { }
    /// <summary>Every animator update while in the state, with its normalized time (0..1 per pass).</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorState state, float normalizedTime) { }
    public virtual void OnStateExit(Animator animator, AnimatorState state) { }
}
