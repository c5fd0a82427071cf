using System.Numerics;

namespace Gloop.Game.Simulation;

/// <summary>One finger of a frame as the slime sheet sees it: where it was and where it is, in the sheet's own frame.</summary>
public readonly struct SheetFinger
{
    /// <summary>The finger's number (the platform's, or the demonstration hand's).</summary>
    public readonly int index;
    /// <summary>Its point at the last frame and now, in the sheet's frame.</summary>
    public readonly Vector3 last, current;
    /// <summary>It went down, or went up, this frame.</summary>
    public readonly bool down, up;
    /// <summary>It is the demonstration hand's finger.</summary>
    public readonly bool isDemo;
    /// <summary>Its moves count as play (activity and the lift credit); not so for the demonstration hand.</summary>
    public readonly bool countsAsPlay;

    public SheetFinger(int index, Vector3 last, Vector3 current, bool down, bool up, bool isDemo, bool countsAsPlay)
    {
        this.index = index;
        this.last = last;
        this.current = current;
        this.down = down;
        this.up = up;
        this.isDemo = isDemo;
        this.countsAsPlay = countsAsPlay;
    }
}
