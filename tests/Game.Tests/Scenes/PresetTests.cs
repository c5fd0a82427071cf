/*
 * Checks the built-in slime presets, first as plain data and then in the running scene. The data
 * tests get their table from Presets(), which sets up a headless host and registers the content
 * before building, and ask for matching numbers, full variety, distinct feel and library colours.
 * The last test loads the slime scene instead and puts each preset in turn on the one live Slimer,
 * drags a finger over it and looks for broken positions and logged errors.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Simulation;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Scenes;

public class PresetTests
{
    static SlimeData[] Presets()
    {
        _ = new HeadlessHost();
        ContentLibrary.RegisterAll();
        return SlimePresets.Build();
    }

    [Fact]
    public void Every_slime_material_has_its_preset_under_its_own_number()
    {
        var p = Presets();
        Assert.True(p.Length >= 24);
        Assert.Equal(SlimeMaterialLibrary.Count, p.Length);
        // The position in the table and MyTexture must agree, because the scene uses one index for
        // both slimeData and SlimeMaterials; a preset inserted in the middle shifts all later
        // numbers.
        for (int k = 0; k < p.Length; k++) Assert.Equal(k, p[k].MyTexture);
        Assert.True(new Slimer().defaultSlimeIndex < p.Length);
        Assert.All(p, x => Assert.InRange(x.SoundIndex, 0, SlimeSounds.MovementNames.Length - 1));
        // Every movement sound is used.
        Assert.Equal(SlimeSounds.MovementNames.Length, p.Select(x => x.SoundIndex).Distinct().Count());
    }

    [Fact]
    public void The_set_covers_every_kind_of_slime()
    {
        var p = Presets();
        foreach (var level in Enum.GetValues<FlipProtectionLevel>())
            Assert.Contains(p, x => x.flipProtectionLevel == level);
        Assert.Contains(p, x => x.isStickyBubble && x.bubbleFrequency > 0);
        Assert.Contains(p, x => !x.isStickyBubble && x.bubbleFrequency > 0.8f);
        Assert.Contains(p, x => x.overrideTextureHue && x.textureHue >= 0);
        Assert.Contains(p, x => x.refractionLevel >= 5);
        Assert.Contains(p, x => x.childObject == DecorationLibrary.Flake3D && x.childCount == 1000 && x.allowChild3dRotation);
        Assert.Contains(p, x => x.childObject == DecorationLibrary.Bead);
        Assert.Contains(p, x => x.childObject == DecorationLibrary.FoamBall);
        Assert.Contains(SlimeMaterialLibrary.Looks, l => l.Emission != null);
    }

    [Fact]
    public void No_two_slimes_feel_sound_and_look_the_same()
    {
        var p = Presets();
        // Ten values joined into one text, so two presets clash only when all ten agree. The
        // separator keeps neighbours apart: 1 and 23 do not read like 12 and 3. Sound number and
        // colours are not in the key, so a preset that differs only in those still counts as a
        // duplicate.
        string Key(SlimeData x) => string.Join("|", x.velocityDecay, x.stretchFactor, x.tightnessFactor, x.physicsSpeed,
            x.materialStickiness, x.fingerPressStrength, x.fingerRadius, x.fingerStrength, x.refractionLevel, x.bubbleFrequency);
        Assert.Equal(p.Length, p.Select(Key).Distinct().Count());
    }

    [Fact]
    public void Decoration_materials_carry_the_library_colours()
    {
        var p = Presets();
        foreach (var x in p.Where(x => x.childMaterials != null))
            foreach (var md in x.childMaterials!)
            {
                // The preset stores only a name and values, so the library material is looked up
                // by that name and compared exactly, without tolerance.
                var lib = Assets.Load<Material>("Materials/" + md!.name)!;
                Assert.NotNull(lib);
                Assert.Equal(lib.color, md.color!.ToColor());
                Assert.Equal(lib.GetFloat("_Glossiness"), md.smoothnessMetallic);
            }
    }

    [Fact]
    public void Every_built_in_slime_plays_in_the_scene()
    {
        var host = new HeadlessHost(540, 960);
        Boot.Configure(new GameOptions());
        Boot.RegisterScenes();
        SceneManager.LoadNow(SlimeSceneBuilder.SceneName);
        host.Step(1, 1f / 40f);
        var s = Slimer.instance!;
        Assert.True(s.slimeData.Length >= 24);
        for (int k = 0; k < s.slimeData.Length; k++)
        {
            var rec = s.slimeData[k]!;
            // The renderer gets a new material built from the table entry, not the entry itself.
            s.meshRenderer!.material = new Material(s.SlimeMaterials[k]!);
            rec.Apply(s);
            s.ChangeSlimeAudio(rec.SoundIndex);
            Assert.Same(s.SlimeSound[rec.SoundIndex], s.moveAudio!.clip);
            // An empty childObject means no decorations whatever childCount says, and a missing
            // children list counts as zero.
            Assert.Equal(rec.childObject == "" ? 0 : rec.childCount, s.children?.Count ?? 0);
            if (s.children is { Count: > 0 } ch)
            {
                // Decorations share one mesh and a handful of materials, so they batch.
                Assert.Single(ch.Select(c => c.go!.GetComponent<MeshRenderer>()!.Mesh).Distinct());
                // Equality works both ways: each listed material must be used by some child, and
                // no child may carry a private copy. A thousand flakes with three materials must
                // give exactly 3.
                Assert.Equal(rec.childMaterials!.Length, ch.Select(c => c.go!.GetComponent<MeshRenderer>()!.sharedMaterial).Distinct().Count());
            }
            // Ten small moves take the finger from (200, 400) to (300, 520); the 20 frames after
            // the lift give half a second in which an unstable simulation can run away.
            host.FingerDown(1, 200, 400);
            host.Step(1, 1f / 40f);
            for (int f = 1; f <= 10; f++) { host.FingerMove(1, 200 + 10 * f, 400 + 12 * f); host.Step(1, 1f / 40f); }
            host.FingerUp(1);
            host.Step(20, 1f / 40f);
            Assert.True(s.newPos.All(v => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)), $"slime {k} blew up");
        }
        Assert.DoesNotContain(host.LogLines, l => l.level == LogLevel.Error);
        Assert.DoesNotContain(host.LogLines, l => l.text.Contains("Missing child material") || l.text.Contains("has no mesh"));
    }
}
