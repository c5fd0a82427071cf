using System.Numerics;

namespace Gloop.Game.Modes;

/// <summary>A ribbon whose ends curl: every frame the centres of the two bend modifiers on its object go to
/// x = <see cref="pos"/> + <see cref="gap"/> (the first) and x = <see cref="pos"/> − <see cref="gap"/> (the second),
/// and the object moves to x = <see cref="wpos"/>.x + <see cref="pos"/>, keeping y and z. Moving pos scrolls the
/// ribbon through its flat window.</summary>
public sealed class Scroll : Behaviour
{
    public float pos;
    public float gap = 0.5f;
    public Vector3 wpos;
    [NonSerialized] BendModifier? _a, _b;

    protected override void Update()
    {
        if (_a == null || _b == null)
        {
            var comps = gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is BendModifier m) { if (_a == null) _a = m; else if (_b == null && m != _a) _b = m; }
            if (_a == null || _b == null) return;
        }
        _a.center = new Vector3(pos + gap, _a.center.Y, _a.center.Z);
        _b.center = new Vector3(pos - gap, _b.center.Y, _b.center.Z);
        var p = transform.position;
        transform.position = new Vector3(wpos.X + pos, p.Y, p.Z);
    }
}
