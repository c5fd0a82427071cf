namespace Gloop.Engine;

/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction { public readonly float seconds; public WaitForSecondsRealtime(float s) { seconds = s; } }
