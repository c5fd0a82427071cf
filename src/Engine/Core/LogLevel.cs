namespace Gloop.Engine;

/// <summary>How much a log line matters. Debug lines (developer detail) are written only where the console or file
/// level asks for them; the others always.</summary>
public enum LogLevel { Debug = -1, Info = 0, Warning = 1, Error = 2 }
