/*
 * Pins down the results of the GameUtils helpers: layer masks, time-based easing, vector edits,
 * child search, camera and GUI hit tests, file reading, and rendering or copying textures. Tests
 * that build scene objects or textures construct a HeadlessHost first. What would outlive a test,
 * namely the static reference frame rate and the temp folder, is put back or removed in finally
 * blocks. The two texture tests also check that no render target stays active.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;
using Gloop.Game.Util;

namespace Gloop.Game.Tests.Util;

public class GameUtilsTests
{
    /// <summary>
    /// Bits are combined with OR, not added: "Default" and "UI" give 1 | 32 = 33, and "Water" twice
    /// stays 16. An unknown name yields bit 31, the value C# gives for 1 &lt;&lt; -1, and no names
    /// yield 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Default" }, 1)]
    [InlineData(new[] { "Default", "UI" }, 33)]
    [InlineData(new[] { "Water", "Water" }, 16)]
    [InlineData(new[] { "NoSuchLayer" }, int.MinValue)]
    [InlineData(new string[0], 0)]
    public void CullingMaskOrsTheBitsOfTheNamedLayers(string[] names, int mask) => Assert.Equal(mask, GameUtils.GetCullingMask(names));

    /// <summary>
    /// The expected values follow 1 - (1 - rate)^(dt * fps). At rate 0.8 and 40 fps, a step of 1/20
    /// s spans two reference frames, so the result is 1 - 0.2² = 0.96. Rate 1 must give 1 even for
    /// a zero step, where the bare formula would compute 0⁰ = 1 and return 0.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 40f, 1f / 40f, 0.8f)]
    [InlineData(0.8f, 40f, 1f / 20f, 0.96f)]
    [InlineData(0.5f, 60f, 1f / 30f, 0.75f)]
    [InlineData(0f, 40f, 1f, 0f)]
    [InlineData(1f, 40f, 0f, 1f)]
    [InlineData(0.8f, 40f, 0f, 0f)]
    public void LerpTimeFactorIsFrameRateIndependent(float rate, float fps, float dt, float expected)
        => Assert.Equal(expected, GameUtils.LerpTimeFactor(rate, fps, dt), 1e-5f);

    [Fact]
    public void LerpTimeFactorDefaultsToTheReferenceRateAndTheFrameTime()
    {
        var h = new HeadlessHost();
        // The reference rate is static, so it is saved here and restored in the finally block;
        // otherwise later tests would inherit 40.
        float old = GameUtils.referenceFPS;
        try
        {
            GameUtils.referenceFPS = 40;
            h.Step(1, 1f / 40f);
            // With both arguments left out, the rate comes from referenceFPS and the time from the
            // host's last step: 1/40 s at 40 fps is one reference frame, so the factor is the rate
            // itself.
            Assert.Equal(0.8f, GameUtils.LerpTimeFactor(0.8f), 1e-4f);
            h.Step(1, 1f / 20f);
            // Passing -1 for both selects the same defaults as leaving them out; the longer step
            // now counts as two reference frames.
            Assert.Equal(0.96f, GameUtils.LerpTimeFactor(0.8f, -1, -1), 1e-4f);
        }
        finally { GameUtils.referenceFPS = old; }
    }

    /// <summary>
    /// A component that is omitted or passed as null keeps its old value, so a call with no
    /// components returns an equal vector.
    /// </summary>
    [Fact]
    public void VectorHelpersReplaceOnlyTheGivenComponents()
    {
        Assert.Equal(new Vector3(1, 5, 3), GameUtils.SetV3xyz(new Vector3(1, 2, 3), y: 5));
        Assert.Equal(new Vector3(7, 2, 9), GameUtils.SetV3xyz(new Vector3(1, 2, 3), 7, null, 9));
        Assert.Equal(new Vector2(1, -4), GameUtils.SetV2xy(new Vector2(1, 2), y: -4));
        Assert.Equal(new Vector2(1, 2), GameUtils.SetV2xy(new Vector2(1, 2)));
    }

    [Fact]
    public void FindDeepChildSearchesDepthFirstInChildOrder()
    {
        new HeadlessHost();
        var root = new GameObject("root");
        var a = new GameObject("a"); a.transform.SetParent(root.transform);
        var b = new GameObject("target"); b.transform.SetParent(root.transform);
        // This match sits two levels down under the first child, while the other "target" is a
        // direct child added later. A breadth-first search would return the shallower one, so the
        // expected result proves the depth-first order.
        var deep = new GameObject("target"); deep.transform.SetParent(a.transform);
        var unnamed = new GameObject(""); unnamed.transform.SetParent(root.transform);
        Assert.Same(deep, GameUtils.FindDeepChild(root, "target"));
        Assert.Same(deep.transform, GameUtils.FindDeepChild(root.transform, "target"));
        // The search tests the starting object itself before its children.
        Assert.Same(root, GameUtils.FindDeepChild(root, "root"));
        // An empty name finds nothing, even though a child with an empty name exists.
        Assert.Null(GameUtils.FindDeepChild(root, ""));
        Assert.Null(GameUtils.FindDeepChild(root, "missing"));
    }

    [Fact]
    public void ScreenTestsUseTheMainCameraViewport()
    {
        var h = new HeadlessHost(100, 200);
        // Without a main camera the answer is false rather than an exception.
        Assert.False(GameUtils.IsWorldVectorInScreen(Vector3.Zero));
        var cam = new GameObject("cam") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 0, -10);
        // The 100 × 200 screen has aspect 0.5, so an orthographic size of 5 shows y from -5 to 5
        // and x from -2.5 to 2.5. That is why x = 2 is inside and x = 3 outside.
        var c = cam.AddComponent<Camera>(); c.orthographic = true; c.orthographicSize = 5;
        Assert.True(GameUtils.IsWorldVectorInScreen(new Vector3(2, 4, 0)));
        Assert.False(GameUtils.IsWorldVectorInScreen(new Vector3(3, 0, 0)));
        // Behind the camera, depth is not tested.
        Assert.True(GameUtils.IsWorldVectorInScreen(new Vector3(1, 1, -30)));

        Assert.False(GameUtils.IsWorldVectorOverGUI(Vector3.Zero));
        var canvas = GameObject.CreateUI("Canvas"); canvas.AddComponent<Canvas>();
        var panel = GameObject.CreateUI("Panel", canvas.transform);
        panel.rectTransform!.Place(new Vector2(0, 0), new Vector2(540, 960), Vector2.Zero, new Vector2(0, 0));
        panel.AddComponent<Image>();
        // This point maps to viewport (0.2, 0.2), which the panel covers; (2, 4) maps to (0.9,
        // 0.9), which it does not.
        Assert.True(GameUtils.IsWorldVectorOverGUI(new Vector3(-1.5f, -3f, 0)));
        Assert.False(GameUtils.IsWorldVectorOverGUI(new Vector3(2, 4, 0)));
    }

    [Fact]
    public void ReadFromFileReadsWholeFilesAndReportsMissingOnes()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gloop-read-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "a.txt");
            File.WriteAllText(path, "slime ✓");
            var r = GameUtils.ReadFromFile(path);
            Assert.Equal("", r.error);
            Assert.Equal("slime ✓", r.text);
            Assert.Equal(File.ReadAllBytes(path), r.bytes);
            Assert.Equal("File://" + path, r.url);
            Assert.Equal("slime ✓", GameUtils.ReadFromFile("File://" + path).text);
            // Failures are reported through a non-empty error, with empty bytes and text rather
            // than null. A path inside an archive and a directory are reported the same way,
            // without throwing.
            var missing = GameUtils.ReadFromFile(Path.Combine(dir, "none.slm"));
            Assert.NotEqual("", missing.error);
            Assert.Empty(missing.bytes);
            Assert.Equal("", missing.text);
            Assert.NotEqual("", GameUtils.ReadFromFile("jar:file:///app.apk!/assets/x").error);
            Assert.NotEqual("", GameUtils.ReadFromFile(dir).error);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void RenderToTextureRefusesAWrongSizedTargetAndReusesPooledTargets()
    {
        var h = new HeadlessHost();
        var go = new GameObject("TxCamera");
        var cam = go.AddComponent<Camera>();
        cam.backgroundColor = new Color(1, 0, 0, 1);
        cam.cullingMask = 7;
        // The target's size is checked against the requested one, and a mismatch throws instead of
        // resizing the texture.
        var ex = Assert.Throws<InvalidOperationException>(() => GameUtils.RenderToTexture(cam, 16, 16, null, new Texture2D(8, 8)));
        Assert.Equal("resTx dimensions differ from specified width / height", ex.Message);
        var tex = GameUtils.RenderToTexture(cam, 16, 8, new[] { "UI" });
        Assert.Equal(16, tex.width); Assert.Equal(8, tex.height);
        Assert.Equal(new Color(1, 0, 0, 1), tex.GetPixel(3, 3));
        // The layer names replace the culling mask only during the render; afterwards the camera
        // has its own mask and no target texture.
        Assert.Equal(7, cam.cullingMask);
        Assert.Null(cam.targetTexture);
        // The second render has the same size, so it must take its target from the pool and leave
        // the creation count unchanged. The supplied texture is filled and returned as the same
        // instance.
        int created = RenderTexture.PoolCreated;
        var again = GameUtils.RenderToTexture(cam, 16, 8, null, tex);
        Assert.Same(tex, again);
        Assert.Equal(created, RenderTexture.PoolCreated);
        Assert.Null(RenderTexture.active);
    }

    [Fact]
    public void TextureToReadableMakesAnIndependentCopy()
    {
        new HeadlessHost();
        var src = new Texture2D(3, 2) { name = "pic" };
        src.SetPixel(1, 1, new Color(0, 1, 0, 1));
        src.Apply();
        var copy = GameUtils.TextureToReadable(src);
        Assert.NotSame(src, copy);
        Assert.Equal("pic", copy.name);
        Assert.Equal((3, 2), (copy.width, copy.height));
        Assert.Equal(new Color(0, 1, 0, 1), copy.GetPixel(1, 1));
        // Writing to the copy must not reach the source, which shows that they do not share pixel
        // storage.
        copy.SetPixel(1, 1, Color.red);
        Assert.Equal(new Color(0, 1, 0, 1), src.GetPixel(1, 1));
        // A GPU-only texture goes through a pooled render target.
        var rt = new RenderTexture(4, 4) { name = "gpu" };
        var fromGpu = GameUtils.TextureToReadable(rt);
        Assert.Equal("gpu", fromGpu.name);
        Assert.Equal((4, 4), (fromGpu.width, fromGpu.height));
        Assert.Null(RenderTexture.active);
    }
}
