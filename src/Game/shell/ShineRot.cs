namespace Gloop.Game.Shell;

/// <summary>Turns its object slowly about the view axis (−20° a second), for shine rays.</summary>
public sealed class ShineRot : Behaviour
{
    public const float DegreesPerSecond = -20f;

    protected override void Update() => transform.Rotate(new System.Numerics.Vector3(0, 0, DegreesPerSecond * Time.deltaTime));
}
