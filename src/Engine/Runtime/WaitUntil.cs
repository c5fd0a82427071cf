namespace Gloop.Engine;

/// <summary>Resumes the frame the condition is true.</summary>
public sealed class WaitUntil : YieldInstruction { public readonly Func<bool> condition; public WaitUntil(Func<bool> c) { condition = c; } }
