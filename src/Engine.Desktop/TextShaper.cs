using System.Globalization;

namespace Gloop.Engine.Desktop;

/// <summary>What comes before shaping: the text cleaned of characters that must not be drawn, and the
/// bidirectional order. Shaping itself (joining, ligatures, clusters, mark placement, mirrored brackets in
/// right-to-left runs) is HarfBuzz's, in <see cref="FontAtlas"/>. The order is a compact form of the bidirectional
/// algorithm: strong letters set the direction, numbers keep their own left-to-right order inside a right-to-left
/// run, neutral characters (spaces, punctuation, symbols) take the direction of the letters around them, and marks
/// and joiners stay with their letter.</summary>
public static class TextShaper
{
    enum Dir : byte { L, R, EN, N, Mark }

    /// <summary>The text to shape: controls and invisible format characters that only steer other software
    /// (direction overrides and marks, soft hyphen, byte-order mark, tags) dropped, tabs as spaces, a lone half of a
    /// surrogate pair as U+FFFD. Joiners and variation selectors stay: the shaper needs them (Persian uses the
    /// non-joiner within words, emoji sequences the joiner and the selectors).</summary>
    public static string Clean(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                int cp = char.ConvertToUtf32(c, s[i + 1]);
                if (!IsIgnorable(cp)) sb.Append(c).Append(s[i + 1]);
                i++;
                continue;
            }
            if (char.IsSurrogate(c)) { sb.Append('\uFFFD'); continue; }
            if (c == '\t') { sb.Append(' '); continue; }
            if (c < 0x20 || (c >= 0x7F && c < 0xA0) || IsIgnorable(c)) continue;
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Whether the paragraph reads right to left (its first strong letter is Hebrew or Arabic).</summary>
    public static bool IsRightToLeft(string s)
    {
        for (int i = 0; i < s.Length; i += char.IsSurrogatePair(s, i) ? 2 : 1)
        {
            var d = Classify(char.ConvertToUtf32(s, i));
            if (d == Dir.L) return false;
            if (d == Dir.R) return true;
        }
        return false;
    }

    static int CodePointAt(string s, int i) => char.IsSurrogatePair(s, i) ? char.ConvertToUtf32(s[i], s[i + 1]) : s[i];

    /// <summary>The embedding level of every UTF-16 unit of one line (0/1 for the paragraph, right-to-left letters
    /// one up from a left-to-right paragraph, left-to-right letters and numbers one or two up from a right-to-left
    /// one); odd levels run right to left.</summary>
    public static byte[] Levels(string line, bool paragraphRtl)
    {
        int n = line.Length;
        var level = new byte[n];
        if (n == 0) return level;
        var dir = new Dir[n];
        bool anyRtl = false;
        Dir lastStrong = paragraphRtl ? Dir.R : Dir.L;
        for (int i = 0; i < n;)
        {
            int len = char.IsSurrogatePair(line, i) ? 2 : 1;
            var d = Classify(CodePointAt(line, i));
            if (d == Dir.Mark) d = i > 0 ? dir[i - 1] : Dir.N;
            if (d == Dir.EN && lastStrong == Dir.L) d = Dir.L;
            if (d == Dir.R) anyRtl = true;
            for (int k = 0; k < len; k++) dir[i + k] = d;
            if (d is Dir.L or Dir.R) lastStrong = d;
            i += len;
        }
        if (!anyRtl && !paragraphRtl) return level;
        for (int i = 0; i < n;)
        {
            if (dir[i] != Dir.N) { i++; continue; }
            int j = i;
            while (j < n && dir[j] == Dir.N) j++;
            Dir before = i == 0 ? (paragraphRtl ? Dir.R : Dir.L) : Strength(dir[i - 1]);
            Dir after = j == n ? (paragraphRtl ? Dir.R : Dir.L) : Strength(dir[j]);
            Dir fill = before == after ? before : paragraphRtl ? Dir.R : Dir.L;
            for (int k = i; k < j; k++) dir[k] = fill;
            i = j;
        }
        int baseLevel = paragraphRtl ? 1 : 0;
        for (int i = 0; i < n; i++)
        {
            level[i] = (baseLevel, dir[i]) switch
            {
                (0, Dir.R) => 1,
                (0, Dir.EN) => 2,
                (0, _) => 0,
                (_, Dir.L) or (_, Dir.EN) => 2,
                _ => 1,
            };
        }
        return level;
    }

    /// <summary>The visual order of runs with the given levels: from the highest level down to 1, every stretch of
    /// runs at that level or above is reversed.</summary>
    public static int[] VisualOrder(IReadOnlyList<byte> runLevels)
    {
        int n = runLevels.Count;
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        int max = 0;
        foreach (var l in runLevels) max = Math.Max(max, l);
        for (int lv = max; lv >= 1; lv--)
        {
            for (int i = 0; i < n;)
            {
                if (runLevels[order[i]] < lv) { i++; continue; }
                int j = i;
                while (j < n && runLevels[order[j]] >= lv) j++;
                Array.Reverse(order, i, j - i);
                i = j;
            }
        }
        return order;
    }

    /// <summary>A character that belongs to the one before it (a combining mark, a joiner, a variation selector,
    /// an emoji modifier): it is drawn from the same font.</summary>
    public static bool Attaches(int cp)
    {
        if (cp is 0x200C or 0x200D || cp is >= 0xFE00 and <= 0xFE0F || cp is >= 0xE0100 and <= 0xE01EF || cp is >= 0x1F3FB and <= 0x1F3FF) return true;
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
    }

    /// <summary>Whether the character at <paramref name="i"/> shows as a colour emoji: one whose default look is
    /// the emoji picture, or any pictograph asked for as one by the emoji variation selector after it.</summary>
    public static bool ShowsAsEmoji(string line, int i)
    {
        int cp = char.ConvertToUtf32(line, i);
        int next = i + (cp > 0xFFFF ? 2 : 1);
        if (next < line.Length && line[next] == '\uFE0E') return false;   // asked for as text
        if (next < line.Length && line[next] == '\uFE0F') return cp >= 0x2000 || cp is '#' or '*' || cp is >= '0' and <= '9';
        if (cp is >= 0x1F1E6 and <= 0x1F1FF || cp is >= 0x1F300 and <= 0x1F64F || cp is >= 0x1F680 and <= 0x1F6FF
            || cp is >= 0x1F900 and <= 0x1FAFF) return true;
        return cp is 0x231A or 0x231B or 0x23F0 or 0x23F3 or 0x25FD or 0x25FE or 0x2614 or 0x2615 or 0x267F or 0x2693
            or 0x26A1 or 0x26AA or 0x26AB or 0x26BD or 0x26BE or 0x26C4 or 0x26C5 or 0x26CE or 0x26D4 or 0x26EA or 0x26F2
            or 0x26F3 or 0x26F5 or 0x26FA or 0x26FD or 0x2705 or 0x270A or 0x270B or 0x2728 or 0x274C or 0x274E or 0x2757
            or 0x27B0 or 0x27BF or 0x2B1B or 0x2B1C or 0x2B50 or 0x2B55 or 0x1F004 or 0x1F0CF or 0x1F18E
            || cp is >= 0x23E9 and <= 0x23EC || cp is >= 0x2648 and <= 0x2653 || cp is >= 0x2753 and <= 0x2755
            || cp is >= 0x2795 and <= 0x2797 || cp is >= 0x1F191 and <= 0x1F19A;
    }

    static Dir Strength(Dir d) => d == Dir.EN ? Dir.R : d;   // a number inside right-to-left text keeps it so

    static Dir Classify(int cp)
    {
        if (cp is >= '0' and <= '9' || cp is >= 0x660 and <= 0x669 || cp is >= 0x6F0 and <= 0x6F9) return Dir.EN;
        if (cp is 0x200C or 0x200D) return Dir.Mark;
        if (cp is >= 0x591 and <= 0x5C7 && cp != 0x5BE && cp != 0x5C0 && cp != 0x5C3 && cp != 0x5C6) return Dir.Mark;
        if (cp is >= 0x64B and <= 0x65F || cp == 0x670 || cp is >= 0x300 and <= 0x36F || cp is >= 0xFE20 and <= 0xFE2F) return Dir.Mark;
        if (cp is >= 0x590 and <= 0x8FF || cp is >= 0xFB1D and <= 0xFDFF || cp is >= 0xFE70 and <= 0xFEFE) return Dir.R;
        if (cp is >= 0x10800 and <= 0x10FFF || cp is >= 0x1E800 and <= 0x1EFFF) return Dir.R;
        if (cp < 0x80) return char.IsAsciiLetter((char)cp) ? Dir.L : Dir.N;
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.OtherLetter or UnicodeCategory.ModifierLetter or UnicodeCategory.LetterNumber
                or UnicodeCategory.SpacingCombiningMark => Dir.L,
            UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark => Dir.Mark,
            UnicodeCategory.DecimalDigitNumber => Dir.EN,
            _ => Dir.N,
        };
    }

    static bool IsIgnorable(int cp)
        => cp == 0xAD || cp == 0x34F || cp == 0x61C || cp is >= 0x200B and <= 0x200B || cp is >= 0x200E and <= 0x200F
           || cp is >= 0x202A and <= 0x202E || cp is >= 0x2060 and <= 0x206F || cp == 0xFEFF || cp is >= 0xE0000 and <= 0xE007F
           || cp is >= 0xFFF0 and <= 0xFFF8;
}
