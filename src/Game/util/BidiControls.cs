using System.Text;

namespace Gloop.Game.Util;

/// <summary>The invisible characters that change the direction text is shown in: the marks (U+200E, U+200F, U+061C),
/// the embeddings and overrides (U+202A–U+202E) and the isolates (U+2066–U+2069). In a label or a file name they make
/// text show in another order than it is stored ("gpj.exe" shown as "exe.jpg"), so labels and names drop them.</summary>
public static class BidiControls
{
    public static bool Is(char c) => c is '\u200E' or '\u200F' or '\u061C' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    /// <summary>The text without them (the same string when it has none).</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        int i = 0;
        while (i < text.Length && !Is(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length);
        foreach (char c in text) if (!Is(c)) sb.Append(c);
        return sb.ToString();
    }
}
