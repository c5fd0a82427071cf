namespace Gloop.Engine;

/// <summary>Caret and selection geometry on one line drawn in visual order: where the caret sits for a place in
/// the text, which way the arrows move it there, and which stretches of the line a selection covers. In a
/// right-to-left run the caret before a character stands at its right edge, and a selection of part of a mixed
/// line may cover several stretches.</summary>
public static class LineCarets
{
    /// <summary>The caret's distance from the line's left edge for a place in the text: at the leading edge of the
    /// cluster that starts there (inside a cluster of several characters, in proportion), at the end at the
    /// trailing edge of the cluster that ends there.</summary>
    public static float X(IReadOnlyList<TextCluster> clusters, int index)
    {
        foreach (var c in clusters)
        {
            if (index < c.Start || index >= c.End) continue;
            float f = (index - c.Start) / (float)Math.Max(1, c.End - c.Start);
            return c.RightToLeft ? c.X1 - f * (c.X1 - c.X0) : c.X0 + f * (c.X1 - c.X0);
        }
        foreach (var c in clusters)
            if (c.End == index) return c.RightToLeft ? c.X0 : c.X1;
        return 0;
    }

    /// <summary>Whether the text runs right to left at a place (the character after it, or at the end the one
    /// before): there the Left arrow moves forward in the text and the Right arrow back.</summary>
    public static bool RightToLeftAt(IReadOnlyList<TextCluster> clusters, int index)
    {
        foreach (var c in clusters) if (index >= c.Start && index < c.End) return c.RightToLeft;
        foreach (var c in clusters) if (c.End == index) return c.RightToLeft;
        return false;
    }

    /// <summary>The stretches (left, right) of the line that show the text from <paramref name="from"/> to
    /// <paramref name="to"/>, left to right, touching stretches joined.</summary>
    public static List<(float x0, float x1)> Selection(IReadOnlyList<TextCluster> clusters, int from, int to)
    {
        var spans = new List<(float x0, float x1)>();
        if (to <= from) return spans;
        foreach (var c in clusters)
        {
            int a = Math.Max(from, c.Start), b = Math.Min(to, c.End);
            if (b <= a) continue;
            float n = Math.Max(1, c.End - c.Start), w = c.X1 - c.X0;
            float fa = (a - c.Start) / n, fb = (b - c.Start) / n;
            spans.Add(c.RightToLeft ? (c.X1 - fb * w, c.X1 - fa * w) : (c.X0 + fa * w, c.X0 + fb * w));
        }
        spans.Sort((p, q) => p.x0.CompareTo(q.x0));
        var merged = new List<(float x0, float x1)>();
        foreach (var s in spans)
        {
            if (merged.Count > 0 && s.x0 <= merged[^1].x1 + 0.01f) merged[^1] = (merged[^1].x0, Math.Max(merged[^1].x1, s.x1));
            else merged.Add(s);
        }
        return merged;
    }

    /// <summary>One left-to-right cluster per caret stop, measured by <see cref="Text.measureWidth"/>: the line as
    /// seen by a backend that does not say how it shapes.</summary>
    public static List<TextCluster> LeftToRight(string line, float size, Func<string, int, int> nextStop)
    {
        var list = new List<TextCluster>();
        float x = 0;
        for (int i = 0; i < line.Length;)
        {
            int j = nextStop(line, i);
            float x1 = Text.measureWidth(line[..j], size);
            list.Add(new TextCluster(i, j, x, x1, false));
            x = x1;
            i = j;
        }
        return list;
    }
}
