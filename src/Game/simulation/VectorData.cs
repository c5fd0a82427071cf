using System.Numerics;

namespace Gloop.Game.Simulation;

/// <summary>Per-vertex state of the lattice: pins, bubble flags, velocity and the springs it owns.</summary>
public sealed class VectorData
{
    public bool isFixed;
    public bool isCurFixed;
    public bool isBubble;
    public List<int>? childBubbles;
    public Vector3 velocity;
    /// <summary>The springs owned by this vertex, in the order they were added (at most six in a lattice).</summary>
    public readonly List<Constraint> constraints = new();
    /// <summary>A copy of the springs as an array (the step itself walks <see cref="constraints"/> without allocating).</summary>
    public Constraint[] springs => constraints.ToArray();

    public VectorData(bool isFixed) { this.isFixed = isFixed; }

    public bool isCurrentlyFixed { get => isFixed || isCurFixed; set => isCurFixed = value; }
    public bool isPermanentlyFixed => isFixed;

    public void AddConstraint(int i, float restDistance, float strength)
    {
        constraints.Add(new Constraint(i, restDistance, strength));
    }
}
