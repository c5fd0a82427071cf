namespace Gloop.Engine;

/// <summary>What a clip recorder is doing.</summary>
public enum ClipState { Idle, Recording, Saving }
