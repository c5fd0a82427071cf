namespace Gloop.Game.Shell;

/// <summary>Keeps the alpha of the graphics on this object equal to a source graphic's (a letter's text fading with
/// its candy ball).</summary>
public sealed class FollowAlpha : Behaviour
{
    public Graphic? source;
    Graphic[] _mine = Array.Empty<Graphic>();

    protected override void Awake() => _mine = gameObject.GetComponents<Graphic>();

    protected override void LateUpdate()
    {
        if (source == null) return;
        foreach (var g in _mine) g.alpha = source.alpha;
    }
}
