namespace Gloop.Game.Modes;

/// <summary>Shows <see cref="target"/> while this component's object is shown, and hides it with it (a panel
/// of the canvas that belongs to a scene object elsewhere).</summary>
public sealed class ShowWithObject : Behaviour
{
    public GameObject? target;

    protected override void OnEnable() => target?.SetActive(true);
    protected override void OnDisable() { if (target != null && !target.IsDestroyed) target.SetActive(false); }
}
