namespace Gloop.Engine;

/// <summary>A named state: how long one pass lasts, whether it repeats, and what it drives each frame.</summary>
public sealed class AnimatorState
{
    public readonly string name;
    public float duration;
    public bool loop;
    /// <summary>Called every update with the animator and the normalized time (0..1 in the current pass).</summary>
    public Action<Animator, float>? driver;
    public readonly List<StateMachineBehaviour> behaviours = new();

    internal AnimatorState(string name, float duration, bool loop, Action<Animator, float>? driver)
    { this.name = name; this.duration = duration; this.loop = loop; this.driver = driver; }

    public override string ToString() => $"AnimatorState({name})";
}
