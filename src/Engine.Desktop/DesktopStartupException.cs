namespace Gloop.Engine.Desktop;

/// <summary>Why the desktop could not start, in words for the user; <see cref="ExitCode"/> tells the kind.</summary>
public sealed class DesktopStartupException : Exception
{
    public int ExitCode { get; }
    public DesktopStartupException(string message, int exitCode) : base(message) { ExitCode = exitCode; }
}
