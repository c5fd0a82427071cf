using System.Text.RegularExpressions;

namespace Gloop.Game.Platform;

/// <summary>What an analytics event may not carry, taken out of every text value before it is written: stack traces
/// (the frames of an exception's trace, and any parameter named like one), file paths (they name the build machine's
/// folders and the user's own) and the user's account name. Exception messages that reach an event keep their words
/// and lose those parts.</summary>
public static partial class AnalyticsScrubber
{
    public const string PathMark = "<path>", UserMark = "<user>";

    /// <summary>Whether a parameter of this name holds a stack trace (its value is dropped whole).</summary>
    public static bool IsStackName(string name)
        => name.Contains("stack", StringComparison.OrdinalIgnoreCase) || name.Equals("trace", StringComparison.OrdinalIgnoreCase);

    /// <summary>The text without stack frames, file paths or the user's name; null stays null.</summary>
    public static string? Scrub(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        string s = text;
        if (s.Contains(" at ", StringComparison.Ordinal) || s.Contains("--- End of", StringComparison.Ordinal))
            s = StackFrame().Replace(s, "");
        s = FileUri().Replace(s, PathMark);
        s = WindowsPath().Replace(s, PathMark);
        s = UnixPath().Replace(s, PathMark);
        foreach (var name in UserNames())
            s = Regex.Replace(s, @"(?<![\p{L}\p{N}_])" + Regex.Escape(name) + @"(?![\p{L}\p{N}_])", UserMark, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        return s.TrimEnd();
    }

    static string[]? _userNames;

    /// <summary>The account's names as they may appear in a text: the user name and the last folder of home.</summary>
    static string[] UserNames()
    {
        if (_userNames != null) return _userNames;
        var names = new List<string>();
        void Add(string? n) { if (!string.IsNullOrWhiteSpace(n) && n.Length >= 2 && !names.Contains(n, StringComparer.OrdinalIgnoreCase)) names.Add(n.Trim()); }
        try { Add(Environment.UserName); } catch (Exception e) when (e is PlatformNotSupportedException or InvalidOperationException) { }
        Add(Path.GetFileName(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile).TrimEnd('/', '\\')));
        // "root" and the like are words as well as names; they only go as part of a path.
        names.RemoveAll(n => n is "root" or "user" or "admin" or "gloop");
        return _userNames = names.ToArray();
    }

    /// <summary>Tests: scrub these account names (null: the real ones again).</summary>
    internal static void UseUserNamesForTests(params string[]? names) => _userNames = names;

    // A frame line of a .NET trace ("   at A.B(C) in /src/x.cs:line 4") or the marker between async parts.
    [GeneratedRegex(@"(\r?\n)?^[ \t]+at [^\r\n]+|(\r?\n)?^[ \t]*--- End of [^\r\n]*---", RegexOptions.Multiline | RegexOptions.CultureInvariant)]
    private static partial Regex StackFrame();

    [GeneratedRegex(@"file:/+[^\s'""<>]*", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex FileUri();

    // "C:\Users\x\file.txt", "\\server\share\x", also with forward slashes after the drive.
    [GeneratedRegex(@"(?<![\p{L}\p{N}])([A-Za-z]:[\\/]|\\\\)[^\s'""<>|:*?]*", RegexOptions.CultureInvariant)]
    private static partial Regex WindowsPath();

    // "/home/x/…", "~/…", "/tmp/…": a slash-led run with at least two parts, not inside a word or a URL's host part.
    [GeneratedRegex(@"(?<![\p{L}\p{N}.:/_-])~?/[^\s'""<>/]+/[^\s'""<>]*|~/[^\s'""<>]*", RegexOptions.CultureInvariant)]
    private static partial Regex UnixPath();
}
