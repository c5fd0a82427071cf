using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Scenes;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Decorations;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Decorations;

/// <summary>Decorations are drawn between the slime's steps with the sheet: at every blend each one sits at its point
/// of the sheet as the sheet is drawn then (its triangle of the lattice blended between the last two steps), so it
/// never swims over the picture.</summary>
public class DecorationBlendTests
{
    const float Dt = 1f / 40f;

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Glitter_flakes_sit_on_the_sheet_as_drawn_between_steps(float t)
    {
        var (host, s) = SlimeKit.SceneWithoutLauncher();
        Assert.True(s.ShowBuiltInSlime(6), "the glitter slime is shown");
        host.Step(2, Dt);
        var flakes = s.children!;
        Assert.True(flakes.Count > 100, $"{flakes.Count} flakes");

        // A finger drags across the sheet; the blend is looked at right after a step that moved it.
        host.FingerDown(1, 150, 300);
        host.Step(1, Dt);
        for (int k = 1; k <= 4; k++) { host.FingerMove(1, 150 + 60 * k, 300 + 80 * k); host.Step(1, Dt); }
        var mesh = s.mesh!;
        Assert.Equal(Time.frameCount, mesh.shapeFrame);
        var from = mesh.PreviousVertices.ToArray();
        var to = mesh.Vertices.ToArray();

        EngineLoop.DrawBetweenUpdates(t);
        var sheet = s.transform.drawnLocalToWorldMatrix;
        int moving = 0;
        foreach (var c in flakes)
        {
            Vector3 P(int i) => Vector3.Lerp(from[i], to[i], t);
            var local = c.rPart1 * P(c.v) + c.rPart2 * P(c.v + c.p2IndexDelta) + c.rPart3 * P(c.v + c.p3IndexDelta);
            local.Z += c.zdelta + ChildSlime.SurfaceOffset;
            var want = Vector3.Transform(local, sheet);
            var m = c.go!.transform.drawnLocalToWorldMatrix;
            var got = new Vector3(m.M41, m.M42, m.M43);
            Assert.True(Vector3.Distance(want, got) < 1e-4f, $"flake on vertex {c.v} at blend {t}: sheet point {want}, drawn at {got}");
            var a = c.rPart1 * from[c.v] + c.rPart2 * from[c.v + c.p2IndexDelta] + c.rPart3 * from[c.v + c.p3IndexDelta];
            var b = c.rPart1 * to[c.v] + c.rPart2 * to[c.v + c.p2IndexDelta] + c.rPart3 * to[c.v + c.p3IndexDelta];
            if (Vector3.Distance(a, b) > 1e-3f) moving++;
        }
        // The step moved many flakes, so the blend was tested where it shows.
        Assert.True(moving > 20, $"{moving} flakes moved in the step");
        host.FingerUp(1);
    }
}
