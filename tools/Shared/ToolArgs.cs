namespace Gloop.Tools;

/// <summary>A tool's command line: options with a value are taken out by name, and what is left stays in
/// <see cref="Rest"/> (the command and its plain arguments). Shared by the tools' own sources.</summary>
public sealed class ToolArgs
{
    public List<string> Rest { get; }

    public ToolArgs(IEnumerable<string> args) => Rest = args.ToList();

    /// <summary>The value after <paramref name="name"/>, taken out of <see cref="Rest"/> with it; null when the option
    /// is not given, an <see cref="ArgumentException"/> when nothing follows it.</summary>
    public string? Option(string name)
    {
        int i = Rest.IndexOf(name);
        if (i < 0) return null;
        if (i + 1 >= Rest.Count) throw new ArgumentException($"{name} needs a value");
        string v = Rest[i + 1];
        Rest.RemoveRange(i, 2);
        return v;
    }
}
