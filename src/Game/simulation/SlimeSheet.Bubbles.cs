namespace Gloop.Game.Simulation;

// Bubbles: rising now and then at a free interior vertex, sticky ones popped by a finger.
public sealed partial class SlimeSheet
{
    /// <summary>Rarely (by <see cref="bubbleFrequency"/>) raises a bubble at a random interior vertex that
    /// <see cref="canRaiseBubbleAt"/> allows (on screen, not under the UI), not pinned and at least three vertices
    /// away from other bubbles; says so with <see cref="BubbleRaised"/>.</summary>
    public void CreateBubbleEffect()
    {
        try
        {
            if (bubbleFrequency <= 0f) return;
            int n = (int)((1f - bubbleFrequency) * 250f);
            if (Rng.Range(0, n) != 0) return;
            if (xmax < 7 || ymax < 7 || vecData.Length != xmax * ymax || newPos.Length != vecData.Length) return;

            int cx = Rng.Range(3, xmax - 3), cy = Rng.Range(3, ymax - 3);
            int c = cx + cy * xmax;
            for (int y = cy - 3; y <= cy + 3; y++)
                for (int x = cx - 3; x <= cx + 3; x++)
                    if (vecData[x + y * xmax].isBubble) return;

            if (canRaiseBubbleAt != null && !canRaiseBubbleAt(newPos[c])) return;

            var centre = vecData[c];
            if (centre.isCurrentlyFixed) return;

            bool sticky = isStickyBubble;
            newPos[c].Z = sticky ? -3f : -2.5f;
            var centrePos = newPos[c];
            List<int>? ring = sticky ? new List<int>(8) : null;
            if (sticky)
            {
                centre.isBubble = true;
                centre.isCurFixed = true;
                centre.childBubbles = ring;
            }

            for (int k = 0; k < 8; k++)
            {
                int r = RingVertex(c, k);
                ring?.Add(r);
                var vd = vecData[r];
                if (vd.isBubble || vd.isCurrentlyFixed) continue;
                var p = newPos[r];
                if (k >= 4)
                {
                    // Diagonal neighbours lean in towards the centre so the bubble looks round.
                    p.X += 0.12f * (centrePos.X - p.X);
                    p.Y += 0.12f * (centrePos.Y - p.Y);
                    p.Z = 0.3f;
                }
                else p.Z = 0.5f;
                newPos[r] = p;
                if (sticky)
                {
                    vd.isBubble = true;
                    vd.isCurFixed = true;
                }
            }

            BubbleRaised?.Invoke(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Bubble spawn failed");
        }
    }

    /// <summary>The k-th vertex of the ring round centre c: right, left, up, down, then the four diagonals.</summary>
    int RingVertex(int c, int k) => k switch
    {
        0 => c + 1,
        1 => c - 1,
        2 => c + xmax,
        3 => c - xmax,
        4 => c + xmax + 1,
        5 => c + xmax - 1,
        6 => c - xmax + 1,
        _ => c - xmax - 1,
    };

    /// <summary>The pop of a sticky bubble centre touched by a finger: clears the bubble flags of the ring and the
    /// centre, drops the ring and says so with <see cref="BubblePopped"/>. The touch writes the centre flat
    /// (depth 0) right after, so the pop leaves no spike.</summary>
    public void PopBubble(int i)
    {
        var vd = vecData[i];
        var ring = vd.childBubbles;
        if (ring == null) return;
        foreach (int r in ring)
            if ((uint)r < (uint)vecData.Length) vecData[r].isBubble = false;
        vd.isBubble = false;
        vd.childBubbles = null;
        BubblePopped?.Invoke(i);
    }
}
