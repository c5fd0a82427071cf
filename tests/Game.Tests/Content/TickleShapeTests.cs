using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Content;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Content;

public class TickleShapeTests
{
    [Fact]
    public void Every_body_is_shaded_the_same_on_both_sides()
    {
        // Every shape is left-right symmetric, so its normals must be too. A mesh whose quads are all cut along the
        // same diagonal leans its normals one way round the poles (by up to 0.07 on the star), which shades as a
        // pinwheel of seams.
        foreach (var name in TickleShapes.Names)
        {
            var m = TickleShapes.Create(name);
            var v = m.vertices; var nr = m.normals;
            double worst = 0;
            for (int k = 0; k < v.Length; k++)
            {
                var image = new Vector3(-v[k].X, v[k].Y, v[k].Z);
                int j = 0;
                for (int i = 1; i < v.Length; i++) if (Vector3.DistanceSquared(v[i], image) < Vector3.DistanceSquared(v[j], image)) j = i;
                // The rounded cube's corners carry a little rounding error (a power of a sine that should be 0).
                Assert.True(Vector3.Distance(v[j], image) < 0.05f, $"{name}: vertex {k} has no mirror image");
                worst = Math.Max(worst, Vector3.Distance(nr[j], new Vector3(-nr[k].X, nr[k].Y, nr[k].Z)));
            }
            Assert.True(worst < 0.005, $"{name}: the normals differ from their mirror images by up to {worst:F4}");
        }
    }
}
