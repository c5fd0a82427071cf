namespace Gloop.Engine;

/// <summary>A move from one state (or from any state) to another when all its flags have the wanted values
/// and, with <see cref="atEnd"/>, once the current state has finished its pass.</summary>
public sealed class AnimatorTransition
{
    /// <summary>Null: from any state.</summary>
    public string? from;
    public string to = "";
    public readonly List<(string flag, bool value)> conditions = new();
    /// <summary>Also waits for the end of the current state's pass.</summary>
    public bool atEnd;
    /// <summary>Trigger consumed by this transition (see <see cref="Animator.SetTrigger"/>).</summary>
    public string? trigger;
}
