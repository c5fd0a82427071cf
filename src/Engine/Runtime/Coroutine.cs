using System.Collections;

namespace Gloop.Engine;

/// <summary>A running timed sequence. Yield it from another sequence to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waiting;
    internal double wakeAt;
    internal bool waitRealtime;
    internal bool atEndOfFrame;
    /// <summary>Frame in which the sequence last yielded; a one-frame wait resumes in a later frame.</summary>
    internal int yieldFrame;
    public bool IsRunning { get; internal set; } = true;
    internal Coroutine(Behaviour owner, IEnumerator routine) { this.owner = owner; stack.Push(routine); }
}
