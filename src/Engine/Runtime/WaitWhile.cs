namespace Gloop.Engine;

/// <summary>Resumes the frame the condition is false.</summary>
public sealed class WaitWhile : YieldInstruction { public readonly Func<bool> condition; public WaitWhile(Func<bool> c) { condition = c; } }
