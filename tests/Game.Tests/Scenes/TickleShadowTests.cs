/*
 * Starts the scene with a tickle slime and checks the two shadows, wide and contact, behind its
 * body. The test goes through each body in the manager, lets two frames pass and compares the
 * shadows' places and sizes with the body's current mesh bounds; at the end it hides the body and
 * expects both shadows to go too.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Modes;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Scenes;

public class TickleShadowTests
{
    [Fact]
    public void Every_tickle_body_has_its_shadows_behind_it_and_they_follow_its_shape()
    {
        var host = new HeadlessHost(540, 960);
        Boot.Configure(new GameOptions { Slime = 200 });
        Boot.RegisterScenes();
        SceneManager.LoadNow(SlimeSceneBuilder.SceneName);
        // 0.75 s, enough for the launcher's half-second start to bring up the tickle slime.
        host.Step(30, 1f / 40f);
        var manager = GameObject.Find("TickleSlime")!.GetComponent<SlimeManager>()!;
        var jelly = manager.slime!.GetComponent<MeshFilter>()!;
        var backdrop = GameObject.Find("TickleBackdrop")!.transform;
        var wide = GameObject.Find("TickleShadow")!.transform;
        var contact = GameObject.Find("TickleContactShadow")!.transform;
        for (int k = 0; k < manager.slimes.Length; k++)
        {
            manager.SetSlime(k);
            host.Step(2, 1f / 40f);
            // Read anew for each body, after the steps, since the shape has changed; the bounds
            // are in mesh space, so points go through TransformPoint.
            var b = jelly.sharedMesh!.bounds;
            var centre = jelly.transform.TransformPoint(b.center);
            // Between the body and the backdrop, as wide as the body and about where it is.
            Assert.InRange(wide.position.Z, jelly.transform.TransformPoint(b.max).Z, backdrop.position.Z);
            Assert.InRange(contact.position.Z, jelly.transform.TransformPoint(b.max).Z, backdrop.position.Z);
            Assert.InRange(wide.localScale.X, b.size.X, 1.3f * b.size.X);
            // The shadow may shift only towards positive X: for a body 4 wide, by 0 to 0.6.
            Assert.InRange(wide.position.X - centre.X, 0f, 0.15f * b.size.X);
            // The contact shadow sits at the body's bottom.
            Assert.InRange(contact.position.Y, centre.Y - b.size.Y / 2 - 0.01f, centre.Y - b.size.Y / 2 + 0.1f * b.size.Y);
            Assert.True(wide.gameObject.activeInHierarchy && contact.gameObject.activeInHierarchy, manager.slimes[k].name);
        }
        // Hidden with the body.
        manager.ResetRenderer();
        host.Step(1, 1f / 40f);
        Assert.False(wide.gameObject.activeSelf);
        Assert.False(contact.gameObject.activeSelf);
    }
}
