namespace Gloop.Engine;

/// <summary>What a raw input event a backend reported is, until the next frame turns it into frame state.</summary>
internal enum RawInputKind : byte { FingerDown, FingerMove, FingerUp, MouseMove, MouseDown, MouseUp }
