namespace Gloop.Game.Shell;

/// <summary>Hides its own object <see cref="waitTime"/> seconds after it is shown.</summary>
public sealed class AutoHide : Behaviour
{
    public float waitTime = 2f;

    protected override void OnEnable() => Invoke(() => gameObject.SetActive(false), waitTime);
}
