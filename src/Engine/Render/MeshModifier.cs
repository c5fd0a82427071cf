using System.Numerics;

namespace Gloop.Engine;

/// <summary>One deformation of a <see cref="Deformable"/> on the same object. Positions are in the mesh's local space.</summary>
public abstract class MeshModifier : Behaviour
{
    /// <summary>False when the modifier would leave every position where it is (the deformable then skips the work).</summary>
    public virtual bool IsActive => true;
    /// <summary>Moves the positions in place; <paramref name="time"/> is the scaled game time.</summary>
    public abstract void Modify(Span<Vector3> positions, float time);
}
