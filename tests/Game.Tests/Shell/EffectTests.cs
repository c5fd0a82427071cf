/*
 * Tests small visual effects by setting their fields through UiKit.Add, stepping the host at 60
 * frames a second and reading the transform, image, material or active flag they drive. Because
 * the step length is fixed, a time in seconds becomes a frame count, and expected values follow
 * from speed times time. Where an effect runs on random times or a timer, the test allows a range
 * or checks on both sides of the moment.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Shell;

public class EffectTests
{
    [Fact]
    public void scaleEffect_breathes_down_by_its_range_and_back()
    {
        using var k = new ShellKit();
        var go = new GameObject("Breath");
        go.transform.localScale = new Vector3(2, 2, 1);
        UiKit.Add<scaleEffect>(go, e => { e.RangeEffect = 0.5f; e._Time = 0.5f; });
        k.Host.Step(30, 1f / 60f);
        // Half a second is one way of the breath: 2 - 0.5 = 1.5. Z started at 1 and ends at 0, so
        // the depth scale is not kept.
        Assert.Equal(1.5f, go.transform.localScale.X, 2);
        Assert.Equal(0f, go.transform.localScale.Z, 2);
        k.Host.Step(30, 1f / 60f);
        Assert.Equal(2f, go.transform.localScale.X, 2);
    }

    [Fact]
    public void ShineRot_turns_twenty_degrees_a_second_backwards()
    {
        using var k = new ShellKit();
        var go = new GameObject("Shine");
        go.AddComponent<ShineRot>();
        k.Host.Step(60, 1f / 60f);
        // One second turns it by -20 degrees, which reads back as 340 because Euler angles are
        // given from 0 to 360; the margin covers about a frame.
        Assert.InRange(go.transform.localEulerAngles.Z, 339f, 341f);
    }

    [Fact]
    public void Eyeblink_hides_and_shows_its_picture_within_the_random_bounds()
    {
        using var k = new ShellKit();
        var img = GameObject.CreateUI("Eye").AddComponent<Image>();
        img.gameObject.AddComponent<Eyeblink>();
        var hidden = new List<int>(); var shown = new List<int>();
        bool last = img.enabled; int run = 0;
        // 30 seconds of frames, cut into runs of equal visibility. run counts the frames after a
        // change, so run + 1 is the full length; the unfinished run at the end is not recorded.
        for (int f = 0; f < 60 * 30; f++)
        {
            k.Host.Step(1, 1f / 60f);
            if (img.enabled == last) { run++; continue; }
            (last ? shown : hidden).Add(run + 1);
            last = img.enabled; run = 0;
        }
        Assert.True(hidden.Count > 10 && shown.Count > 10);
        // In frames of 1/60 s, 6 is a tenth of a second and 62 just over one second. The first
        // hidden run is left out of the check.
        Assert.All(hidden.Skip(1), n => Assert.InRange(n, 6, 62));
        Assert.All(shown, n => Assert.InRange(n, 6, 50));
    }

    [Fact]
    public void AutoHide_hides_its_object_after_the_wait_each_time_it_is_shown()
    {
        using var k = new ShellKit();
        var go = new GameObject("Toast");
        UiKit.Add<AutoHide>(go, a => a.waitTime = 1f);
        // 55 frames are 0.92 s, still inside the wait; the ten after them make 1.08 s, just past
        // it.
        k.Host.Step(55, 1f / 60f);
        Assert.True(go.activeSelf);
        k.Host.Step(10, 1f / 60f);
        Assert.False(go.activeSelf);
        go.SetActive(true);
        // Showing the object again must start a new wait, here with 70 frames or 1.17 s to run
        // out.
        k.Host.Step(70, 1f / 60f);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void LevelUpParticles_restarts_the_first_effect_and_shows_all_three_a_tenth_apart()
    {
        using var k = new ShellKit();
        var fx = Enumerable.Range(0, 3).Select(i => { var g = new GameObject("Fx" + i); g.SetActive(false); return g; }).ToArray();
        var p = UiKit.Add<LevelUpParticles>(new GameObject("Party"), l => l.Particuls = fx);
        Assert.Same(p, LevelUpParticles._Instance);
        p.PlayCelebration();
        Assert.True(fx[0].activeSelf);
        // Switched off by hand, so that seeing it active again proves that the second call
        // restarts it, within the call and without a frame.
        fx[0].SetActive(false);
        p.ShowLevelUpEffect();
        Assert.True(fx[0].activeSelf); Assert.False(fx[1].activeSelf);
        // Seven frames are 0.117 s, just past one gap of a tenth; fourteen are 0.233 s, past the
        // second.
        k.Host.Step(7, 1f / 60f);
        Assert.True(fx[1].activeSelf); Assert.False(fx[2].activeSelf);
        k.Host.Step(7, 1f / 60f);
        Assert.True(fx[2].activeSelf);
    }

    [Fact]
    public void AllignVertex_and_MoveOffset_follow_their_settings_every_frame()
    {
        using var k = new ShellKit();
        var go = new GameObject("Pin");
        UiKit.Add<AllignVertex>(go, a => a.vertexPosition = new Vector3(1, 2, 3));
        k.Host.Step(1);
        Assert.Equal(new Vector3(1, 2, 3), go.transform.position);

        var flow = new GameObject("Flow");
        flow.AddComponent<MeshFilter>();
        var mr = flow.AddComponent<MeshRenderer>();
        mr.sharedMaterial = new Material("Unlit/Texture") { mainTextureOffset = new Vector2(0.3f, 0.1f) };
        UiKit.Add<MoveOffset>(flow, m => m.MoveSpeed = 0.5f);
        k.Host.Step(60, 1f / 60f);
        // X drops from 0.3 to 0, while Y goes on from where it was: 0.1 + 0.5 x 1 s = 0.6.
        Assert.Equal(0f, mr.sharedMaterial.mainTextureOffset.X);
        Assert.Equal(0.6f, mr.sharedMaterial.mainTextureOffset.Y, 2);
    }
}
