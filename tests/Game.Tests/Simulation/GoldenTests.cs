/*
 * Catches drift in the simulation's numbers by replaying fixed finger paths and measuring the
 * sheet afterwards. Each row of Cases names a scenario; Run builds a fresh host and lattice and
 * plays it, Checksum folds every vertex into two sums, and Probes picks the vertices compared
 * coordinate by coordinate. The result depends on the exact frames, so changing a step count, a
 * finger position or a setting in Run calls for new stored values.
 */
using System.Globalization;
using System.Numerics;
using Gloop.Engine;
using Xunit.Abstractions;
using Gloop.Game.Platform;
using Gloop.Game.Scenes;
using Gloop.Game.Simulation;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Simulation;

/// <summary>The default 41 × 82 lattice driven by scripted fingers through the engine's input for some frames; the
/// resulting shape is compared with values stored from this implementation after its rules were checked one by one
/// by the other tests. A change here means the simulation's results changed.</summary>
public class GoldenTests
{
    readonly ITestOutputHelper _out;
    public GoldenTests(ITestOutputHelper o) { _out = o; }

    /// <summary>Runs a scenario on the default lattice (8.5 × 17 units seen by a 1080 × 1920 window).</summary>
    static Slimer Run(string scenario)
    {
        var h = new HeadlessHost(1080, 1920);
        var s = SlimeKit.Bare(h, 41, 82, 8.5f, 17f);
        h.Step(1, 1f / 40f);
        const float dt = 1f / 40f;
        switch (scenario)
        {
            case "drag":
                // The press gets a frame of its own before the finger moves (12, 8) pixels per
                // frame, ending at (780, 1120). The 20 frames after release make the stored shape
                // include the motion that follows.
                h.FingerDown(1, 540, 960);
                h.Step(1, dt);
                for (int k = 1; k <= 20; k++) { h.FingerMove(1, 540 + 12 * k, 960 + 8 * k); h.Step(1, dt); }
                h.FingerUp(1);
                h.Step(20, dt);
                break;
            case "pull":
                s.flipProtectionLevel = FlipProtectionLevel.High;
                h.FingerDown(1, 440, 860);
                h.FingerDown(2, 640, 1060);
                h.Step(1, dt);
                // Both fingers move within the same frame, parting along the diagonal to (290,
                // 710) and (790, 1210).
                for (int k = 1; k <= 15; k++) { h.FingerMove(1, 440 - 10 * k, 860 - 10 * k); h.FingerMove(2, 640 + 10 * k, 1060 + 10 * k); h.Step(1, dt); }
                h.FingerUp(1); h.FingerUp(2);
                h.Step(10, dt);
                break;
            case "fast":
                s.flipProtectionLevel = FlipProtectionLevel.Low;
                s.materialStickiness = 0.5f;
                s.physicsSpeed = 0.6f;
                h.FingerDown(1, 300, 600);
                h.Step(1, dt);
                for (int k = 1; k <= 8; k++) { h.FingerMove(1, 300 + 60 * k, 600 + 120 * k); h.Step(1, dt); }
                // The finger rests at (780, 1560) for 5 frames before lifting, so holding a
                // stretched sheet is covered too.
                h.Step(5, dt);
                h.FingerUp(1);
                h.Step(15, dt);
                break;
        }
        return s;
    }

    static (double moved, double weighted) Checksum(Slimer s)
    {
        double moved = 0, weighted = 0;
        for (int i = 0; i < s.newPos.Length; i++)
        {
            var d = s.newPos[i] - s.origPos[i];
            moved += d.Length();
            // Unlike the plain distances, this sum is signed and depends on axis and index: a
            // shift of 0.1 at vertex 8 (weight 2) adds 0.2 along X but 0.4 along Y. Motion that
            // lands on the wrong axis or a neighbouring vertex therefore shows up.
            weighted += (d.X + 2.0 * d.Y + 3.0 * d.Z) * (i % 7 + 1);
        }
        return (moved, weighted);
    }

    /// <summary>
    /// Written as x + 41 * y, so the first is (20, 41), the middle vertex. The order must match the
    /// stored triples in Cases.
    /// </summary>
    static readonly int[] Probes = { 20 + 41 * 41, 25 + 41 * 44, 14 + 41 * 35, 30 + 41 * 50, 10 + 41 * 20 };

    public static IEnumerable<object[]> Cases() => new[]
    {
        new object[] { "drag", 1115.9153229584917, 10242.991032831971, new float[] { -0.32434705f, 0.36009732f, 0.38769317f, 0.9956968f, 0.9822833f, 0.46049264f, -1.6981959f, -0.984721f, 0.95875627f, 2.207327f, 2.0961354f, 0.19706741f, -2.2395499f, -4.140809f, 0.4025738f } },
        new object[] { "pull", 778.2111697979853, 6332.778543765834, new float[] { 0.08797988f, 0.27990437f, 1.4920439f, 0.79071176f, 0.602541f, 0.5521664f, -0.9066304f, -0.9115492f, 0.34534165f, 2.0063627f, 1.9724736f, 0.44866186f, -2.1874592f, -4.37909f, -0.10440456f } },
        new object[] { "fast", 632.132259742638, -3961.1299939457235, new float[] { -2.6764203E-05f, 0.15181287f, 0.04225411f, 1.0625583f, 0.8547562f, -0.04274349f, -1.2694371f, -1.1569018f, 0.052301202f, 2.1471462f, 2.149379f, -0.041880194f, -2.128737f, -4.24591f, 0.037049394f } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ScriptedFingersGiveTheStoredShape(string scenario, double moved, double weighted, float[] probes)
    {
        var s = Run(scenario);
        var (m, w) = Checksum(s);
        var got = Probes.SelectMany(i => new[] { s.newPos[i].X, s.newPos[i].Y, s.newPos[i].Z }).ToArray();
        // Printed before the asserts, so a failing run still shows its values as a row ready for
        // Cases.
        _out.WriteLine(string.Format(CultureInfo.InvariantCulture, "new object[] {{ \"{0}\", {1:R}, {2:R}, new float[] {{ {3} }} }},",
            scenario, m, w, string.Join(", ", got.Select(v => v.ToString("R", CultureInfo.InvariantCulture) + "f"))));
        Assert.True(SlimeKit.AllFinite(s.newPos));
        Assert.True(m > 1, $"the fingers moved the sheet ({m})");
        // The tolerance is relative, about 0.11 for a sum of 1115.9; the probes below get an
        // absolute 1e-4.
        Assert.Equal(moved, m, 1e-4 * Math.Max(1, Math.Abs(moved)));
        Assert.Equal(weighted, w, 1e-4 * Math.Max(1, Math.Abs(weighted)));
        Assert.Equal(probes.Length, got.Length);
        for (int k = 0; k < probes.Length; k++) Assert.Equal(probes[k], got[k], 1e-4f);
    }
}
