using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Gloop.Engine.Desktop;

/// <summary>Why the desktop could not start, in words for the user; <see cref="ExitCode"/> tells the kind.</summary>
public sealed class DesktopStartupException : Exception
{
    public int ExitCode { get; }
    public DesktopStartupException(string message, int exitCode) : base(message) { ExitCode = exitCode; }
}
