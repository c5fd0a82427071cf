using System.Numerics;

namespace Gloop.Game.Shell;

/// <summary>A soft breathing: the scale shrinks by <see cref="RangeEffect"/> and back, endlessly.</summary>
public sealed class scaleEffect : Behaviour
{
    public float RangeEffect = 0.05f;
    public float _Time = 0.5f;
    Vector3? _rest;

    protected override void OnEnable()
    {
        var s = _rest ??= transform.localScale;
        transform.localScale = s;
        Tweens.Kill(transform);
        Tweens.Scale(transform, new Vector3(s.X - RangeEffect, s.Y - RangeEffect, 0f), _Time).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable() => Tweens.Kill(transform);
}
