namespace Gloop.Engine;

/// <summary>Waits scaled seconds (paused while the time scale is 0).</summary>
public sealed class WaitForSeconds : YieldInstruction { public readonly float seconds; public WaitForSeconds(float s) { seconds = s; } }
