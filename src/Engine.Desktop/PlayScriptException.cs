namespace Gloop.Engine.Desktop;

/// <summary>A script error: names the file and line.</summary>
public sealed class PlayScriptException : Exception
{
    public int Line { get; }
    public PlayScriptException(string file, int line, string message) : base($"{file}, line {line}: {message}") { Line = line; }
}
