using System.Numerics;

namespace Gloop.Game.Shell;

/// <summary>Keeps its object at a world position every frame.</summary>
public sealed class AllignVertex : Behaviour
{
    public Vector3 vertexPosition;

    protected override void Update() => transform.position = vertexPosition;
}
