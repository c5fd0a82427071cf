using System.Numerics;
using Gloop.Engine;

namespace Gloop.Game;

/// <summary>One decoration glued to a point of a lattice triangle; follows the surface every frame.</summary>
public sealed class ChildSlime
{
    public GameObject? go;
    public int v;
    public float rPart1, rPart2, rPart3;
    public int p2IndexDelta;
    public int p3IndexDelta;
    public float zdelta;
    public float zrotation;
    public bool allow3dRotation;

    public ChildSlime(GameObject obj, int vertex, int xmax, float scale, bool allow3dRotation)
    {
        go = obj; v = vertex; p2IndexDelta = 1; p3IndexDelta = xmax + 1; this.allow3dRotation = allow3dRotation;
    }

    public void Update(Vector3[] positions) { }

    public void Destroy() { if (go != null) GameObject.Destroy(go); go = null; }
}
