namespace Gloop.Engine.Desktop;

/// <summary>Turns text into the code points to draw, in drawing order: invisible format characters and control
/// characters dropped, Arabic letters joined (each letter in its isolated, final, initial or medial form, lam with
/// alef as one ligature), and right-to-left runs (Hebrew, Arabic) put in visual order by a compact form of the
/// bidirectional algorithm: strong letters set the direction, numbers keep their own left-to-right order inside a
/// right-to-left run, neutral characters (spaces, punctuation, symbols) take the direction of the letters around
/// them, and combining marks stay with their letter. Brackets in right-to-left runs are mirrored.</summary>
public static class TextShaper
{
    enum Dir : byte { L, R, EN, N, Mark }

    /// <summary>Logical code points of a paragraph: surrogate pairs joined, controls and default-ignorable format
    /// characters (joiners, direction marks, variation selectors, byte-order mark) dropped, tabs as spaces, Arabic
    /// shaped into presentation forms.</summary>
    public static int[] Logical(string s)
    {
        var list = new List<int>(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            int cp;
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) cp = char.ConvertToUtf32(s[i], s[++i]);
            else if (char.IsSurrogate(s[i])) cp = 0xFFFD;     // a lone half of a pair
            else cp = s[i];
            if (cp == '\t') cp = ' ';
            if (cp < 0x20 || (cp >= 0x7F && cp < 0xA0) || IsIgnorable(cp)) continue;
            list.Add(cp);
        }
        return ShapeArabic(list);
    }

    /// <summary>Whether the paragraph reads right to left (its first strong letter is Hebrew or Arabic).</summary>
    public static bool IsRightToLeft(ReadOnlySpan<int> cps)
    {
        foreach (int cp in cps)
        {
            var d = Classify(cp);
            if (d == Dir.L) return false;
            if (d == Dir.R) return true;
        }
        return false;
    }

    /// <summary>One line of logical code points (from <see cref="Logical"/>) in visual order, left to right.</summary>
    public static int[] Visual(ReadOnlySpan<int> line, bool paragraphRtl)
    {
        int n = line.Length;
        var result = line.ToArray();
        if (n == 0) return result;
        bool anyRtl = false;
        foreach (int cp in line) if (Classify(cp) == Dir.R) { anyRtl = true; break; }
        if (!anyRtl && !paragraphRtl) return result;

        // Resolve every character to a direction: marks follow their letter, numbers are strong only in that they
        // keep their own order, neutrals take the direction of the strong letters on both sides when they agree.
        var dir = new Dir[n];
        Dir lastStrong = paragraphRtl ? Dir.R : Dir.L;
        for (int i = 0; i < n; i++)
        {
            var d = Classify(line[i]);
            if (d == Dir.Mark) d = i > 0 ? dir[i - 1] : Dir.N;
            if (d == Dir.EN && lastStrong == Dir.L) d = Dir.L;
            dir[i] = d;
            if (d is Dir.L or Dir.R) lastStrong = d;
        }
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

        // Embedding levels: 0/1 for the paragraph, right-to-left letters one up from a left-to-right paragraph,
        // left-to-right letters and numbers one or two up from a right-to-left one.
        int baseLevel = paragraphRtl ? 1 : 0;
        var level = new int[n];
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
        // Combining marks move with their letter: reverse clusters, not code points.
        var clusterStart = new bool[n];
        for (int i = 0; i < n; i++) clusterStart[i] = i == 0 || Classify(line[i]) != Dir.Mark;
        int max = 0;
        foreach (int l in level) max = Math.Max(max, l);
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        for (int lv = max; lv >= 1; lv--)
        {
            for (int i = 0; i < n;)
            {
                if (level[order[i]] < lv) { i++; continue; }
                int j = i;
                while (j < n && level[order[j]] >= lv) j++;
                ReverseClusters(order, i, j, clusterStart);
                i = j;
            }
        }
        for (int i = 0; i < n; i++)
        {
            int cp = line[order[i]];
            result[i] = level[order[i]] % 2 == 1 ? Mirror(cp) : cp;
        }
        return result;
    }

    static Dir Strength(Dir d) => d == Dir.EN ? Dir.R : d;   // a number inside right-to-left text keeps it so

    static void ReverseClusters(int[] order, int start, int end, bool[] clusterStart)
    {
        // Split [start, end) into clusters (a letter and the marks after it, in logical order), reverse their order.
        var clusters = new List<int[]>();
        int i = start;
        while (i < end)
        {
            int j = i + 1;
            while (j < end && !clusterStart[order[j]]) j++;
            clusters.Add(order[i..j]);
            i = j;
        }
        int at = start;
        for (int c = clusters.Count - 1; c >= 0; c--)
            foreach (int idx in clusters[c]) order[at++] = idx;
    }

    static Dir Classify(int cp)
    {
        if (cp is >= '0' and <= '9' || cp is >= 0x660 and <= 0x669 || cp is >= 0x6F0 and <= 0x6F9) return Dir.EN;
        if (cp is >= 0x591 and <= 0x5C7 && cp != 0x5BE && cp != 0x5C0 && cp != 0x5C3 && cp != 0x5C6) return Dir.Mark;
        if (cp is >= 0x64B and <= 0x65F || cp == 0x670 || cp is >= 0x300 and <= 0x36F || cp is >= 0xFE20 and <= 0xFE2F) return Dir.Mark;
        if (cp is >= 0x590 and <= 0x8FF || cp is >= 0xFB1D and <= 0xFDFF || cp is >= 0xFE70 and <= 0xFEFE) return Dir.R;
        if (cp < 0x80) return char.IsAsciiLetter((char)cp) ? Dir.L : Dir.N;
        if (cp > 0xFFFF) return Dir.N;   // emoji and other symbols outside the basic plane
        var cat = char.GetUnicodeCategory((char)cp);
        return cat switch
        {
            System.Globalization.UnicodeCategory.UppercaseLetter or System.Globalization.UnicodeCategory.LowercaseLetter
                or System.Globalization.UnicodeCategory.TitlecaseLetter or System.Globalization.UnicodeCategory.OtherLetter
                or System.Globalization.UnicodeCategory.ModifierLetter or System.Globalization.UnicodeCategory.LetterNumber => Dir.L,
            System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark => Dir.Mark,
            System.Globalization.UnicodeCategory.DecimalDigitNumber => Dir.EN,
            _ => Dir.N,
        };
    }

    static int Mirror(int cp) => cp switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        0xAB => 0xBB, 0xBB => 0xAB,
        _ => cp,
    };

    static bool IsIgnorable(int cp)
        => cp == 0xAD || cp == 0x34F || cp == 0x61C || cp is >= 0x200B and <= 0x200F || cp is >= 0x202A and <= 0x202E
           || cp is >= 0x2060 and <= 0x206F || cp is >= 0xFE00 and <= 0xFE0F || cp == 0xFEFF || cp is >= 0xE0000 and <= 0xE0FFF
           || cp is >= 0xFFF0 and <= 0xFFF8;

    // ---- Arabic joining ----

    /// <summary>Isolated presentation form and the number of forms (2: isolated and final only; 4: also initial
    /// and medial) of the Arabic letters U+0621 to U+064A; 0 for code points that are not letters here.</summary>
    static readonly (int iso, int forms)[] ArabicForms = BuildForms();

    static (int, int)[] BuildForms()
    {
        var t = new (int, int)[0x64A - 0x621 + 1];
        void F(int cp, int iso, int forms) => t[cp - 0x621] = (iso, forms);
        F(0x621, 0xFE80, 1); F(0x622, 0xFE81, 2); F(0x623, 0xFE83, 2); F(0x624, 0xFE85, 2); F(0x625, 0xFE87, 2);
        F(0x626, 0xFE89, 4); F(0x627, 0xFE8D, 2); F(0x628, 0xFE8F, 4); F(0x629, 0xFE93, 2); F(0x62A, 0xFE95, 4);
        F(0x62B, 0xFE99, 4); F(0x62C, 0xFE9D, 4); F(0x62D, 0xFEA1, 4); F(0x62E, 0xFEA5, 4); F(0x62F, 0xFEA9, 2);
        F(0x630, 0xFEAB, 2); F(0x631, 0xFEAD, 2); F(0x632, 0xFEAF, 2); F(0x633, 0xFEB1, 4); F(0x634, 0xFEB5, 4);
        F(0x635, 0xFEB9, 4); F(0x636, 0xFEBD, 4); F(0x637, 0xFEC1, 4); F(0x638, 0xFEC5, 4); F(0x639, 0xFEC9, 4);
        F(0x63A, 0xFECD, 4); F(0x641, 0xFED1, 4); F(0x642, 0xFED5, 4); F(0x643, 0xFED9, 4); F(0x644, 0xFEDD, 4);
        F(0x645, 0xFEE1, 4); F(0x646, 0xFEE5, 4); F(0x647, 0xFEE9, 4); F(0x648, 0xFEED, 2); F(0x649, 0xFEEF, 2);
        F(0x64A, 0xFEF1, 4);
        return t;
    }

    static (int iso, int forms) FormsOf(int cp) => cp is >= 0x621 and <= 0x64A ? ArabicForms[cp - 0x621] : (0, 0);

    static bool IsTransparent(int cp) => cp is >= 0x64B and <= 0x65F || cp == 0x670;

    /// <summary>Joins to the next letter (dual-joining letters and the tatweel).</summary>
    static bool JoinsForward(int cp) => cp == 0x640 || FormsOf(cp).forms == 4;

    /// <summary>Joins to the previous letter (every Arabic letter here but hamza, and the tatweel).</summary>
    static bool JoinsBackward(int cp) => cp == 0x640 || FormsOf(cp).forms >= 2;

    static int[] ShapeArabic(List<int> cps)
    {
        bool any = false;
        foreach (int cp in cps) if (cp is >= 0x621 and <= 0x64A) { any = true; break; }
        if (!any) return cps.ToArray();
        int n = cps.Count;
        var outp = new List<int>(n);
        for (int i = 0; i < n; i++)
        {
            int cp = cps[i];
            var (iso, forms) = FormsOf(cp);
            if (forms == 0) { outp.Add(cp); continue; }
            int prev = Neighbour(cps, i, -1), next = Neighbour(cps, i, +1);
            bool joinPrev = prev >= 0 && JoinsForward(cps[prev]) && JoinsBackward(cp);
            // Lam followed by alef: one ligature, isolated or final.
            if (cp == 0x644 && next >= 0 && LamAlef(cps[next]) is int lig)
            {
                outp.Add(joinPrev ? lig + 1 : lig);
                // Marks between lam and alef stay; the alef itself is consumed.
                for (int k = i + 1; k < next; k++) outp.Add(cps[k]);
                i = next;
                continue;
            }
            bool joinNext = next >= 0 && JoinsForward(cp) && JoinsBackward(cps[next]);
            int form = forms == 1 ? 0 : (joinPrev, joinNext && forms == 4) switch
            {
                (false, false) => 0,
                (true, false) => 1,
                (false, true) => 2,
                (true, true) => 3,
            };
            outp.Add(iso + form);
        }
        return outp.ToArray();
    }

    static int? LamAlef(int alef) => alef switch
    {
        0x622 => 0xFEF5,
        0x623 => 0xFEF7,
        0x625 => 0xFEF9,
        0x627 => 0xFEFB,
        _ => null,
    };

    /// <summary>The index of the nearest letter before (-1) or after (+1) index i, skipping transparent marks; -1 when none.</summary>
    static int Neighbour(List<int> cps, int i, int step)
    {
        for (int k = i + step; k >= 0 && k < cps.Count; k += step)
        {
            if (IsTransparent(cps[k])) continue;
            return cps[k] is >= 0x621 and <= 0x64A || cps[k] == 0x640 ? k : -1;
        }
        return -1;
    }
}
