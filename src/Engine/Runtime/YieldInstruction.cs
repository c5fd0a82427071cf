namespace Gloop.Engine;

/// <summary>Base of the things a timed sequence can wait for.</summary>
public abstract class YieldInstruction { }
