namespace Gloop.Game.Simulation;

/// <summary>One spring: the other end, its rest length, strength and whether it is active.</summary>
public sealed class Constraint
{
    int _i;
    float _restDistance;
    float _strength;
    bool _isActive = true;

    /// <summary>Counts changes made to any spring after it was made; the step's sweep schedule (which keeps its own
    /// copy of the springs) is rebuilt when it moves.</summary>
    internal static int changes;

    static void Changed() => Interlocked.Increment(ref changes);

    public int i { get => _i; set { _i = value; Changed(); } }
    public float restDistance { get => _restDistance; set { _restDistance = value; Changed(); } }
    public float strength { get => _strength; set { _strength = value; Changed(); } }
    public bool isActive { get => _isActive; set { _isActive = value; Changed(); } }

    public Constraint(int i, float restDistance, float strength)
    {
        _i = i; _restDistance = restDistance; _strength = strength;
    }
}
