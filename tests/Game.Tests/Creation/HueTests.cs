/*
 * Checks the recolouring of a slime's texture, from the colour conversions up to the frame step
 * that applies a new hue. Set-up stores the texture's colours as defaultHSVs and their average hue
 * as defaultTextureHue. ChangeTextureHueSaturation computes each new colour from those stored
 * values, writes it to reusablePixels and the texture, and records the hue in currentTextureHue.
 * FrameStep compares the wanted hue with that record and recolours only on a difference, so
 * several tests set the fields by hand and then step.
 */
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Creation;

public class HueTests
{
    /// <summary>A bare slime whose material has a small texture of the given colours.</summary>
    static Slimer WithTexture(HeadlessHost h, Color[] texels, Action<Slimer>? set = null)
    {
        // The callback puts the material on the slime first and then runs set, so a test can also
        // choose the record's hue before set-up reads it.
        return SlimeKit.Bare(h, 5, 5, 4, 4, s =>
        {
            var tex = new Texture2D(texels.Length, 1) { name = "tx" };
            tex.SetPixels(texels);
            tex.Apply();
            s.GetComponent<MeshRenderer>()!.sharedMaterial = new Material("Gloop/Slime") { mainTexture = tex };
            set?.Invoke(s);
        });
    }

    static float Hue(Color c) { Slimer.RGBToHSV(c, out float h, out _, out _); return h; }
    static float Sat(Color c) { Slimer.RGBToHSV(c, out _, out float s, out _); return s; }

    /// <summary>
    /// The hue is a fraction of the full circle. For 1, 0, 0.5 it is (0 - 0.5) / 6 = -1/12, which
    /// wraps to 11/12. For 0.4, 0.2, 0.1 the spread is 0.3, so the hue is 0.1 / 0.3 / 6 = 1/18 and
    /// the saturation 0.3 / 0.4 = 0.75. Greys and black have no hue and give 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0.5f, 11f / 12f, 1f, 1f)]
    [InlineData(0.4f, 0.2f, 0.1f, 1f / 18f, 0.75f, 0.4f)]
    public void HsvFollowsTheHexcone(float r, float g, float b, float h, float s, float v)
    {
        var hsv = Slimer.GetPixelHSVs(new[] { new Color(r, g, b, 0.3f) })[0];
        Assert.Equal(h, hsv[0], 1e-5f);
        Assert.Equal(s, hsv[1], 1e-5f);
        Assert.Equal(v, hsv[2], 1e-5f);
        var back = Slimer.HSVToRGB(hsv[0], hsv[1], hsv[2]);
        Assert.Equal(r, back.r, 1e-5f); Assert.Equal(g, back.g, 1e-5f); Assert.Equal(b, back.b, 1e-5f);
        // The input alpha of 0.3 is not carried through HSV; the way back always gives 1 here.
        Assert.Equal(1f, back.a);
    }

    [Fact]
    public void AverageHueIsTheHueOfTheMeanColour()
    {
        // The colours are averaged before the hue is taken: red, green and yellow give (2/3, 2/3,
        // 0), whose hue is 1/6. White and black average to a grey, which has hue 0.
        Assert.Equal(1f / 6f, Slimer.GetAverageHue(new[] { Color.red, Color.green, new Color(1, 1, 0, 0) }), 1e-5f);
        Assert.Equal(0f, Slimer.GetAverageHue(new[] { Color.white, Color.black }));
    }

    [Fact]
    public void SetUpKeepsTheColoursAndGivesTheMaterialAWritableCopy()
    {
        var texels = new[] { new Color(1, 0, 0, 1), new Color(1, 0.2f, 0, 1) };
        var h = new HeadlessHost();
        var s = WithTexture(h, texels);
        var mat = s.meshRenderer!.sharedMaterial!;
        Assert.Equal(2, s.reusablePixels.Length);
        Assert.Equal(2, s.defaultHSVs.Length);
        Assert.Equal(s.defaultTextureHue, s.currentTextureHue);
        // The expected hue is taken from the texture's own pixels and not from texels, so both
        // sides use the values as the texture stores them.
        Assert.Equal(Slimer.GetAverageHue(((Texture2D)mat.mainTexture!).GetPixels()), s.defaultTextureHue);
        Assert.Equal("tx", mat.mainTexture!.name);
        // A recolouring pass logs this text, so its absence shows that set-up, and the steps
        // below, did not recolour.
        Assert.False(h.Logged(">>>> hsv"));
        // Without a hue of its own the texture is never touched again.
        for (int k = 0; k < 5; k++) s.FrameStep();
        Assert.False(h.Logged(">>>> hsv"));
    }

    [Fact]
    public void ShiftingTheHueKeepsTheDifferencesBetweenTexels()
    {
        var h = new HeadlessHost();
        var s = WithTexture(h, new[] { new Color(1, 0, 0, 1) });
        // The stored values are replaced by hand to force a wrap: the shift is 0.1 - 0.9 = -0.8,
        // which takes the texel from 0.85 to 0.05. The -1 for saturation leaves 0.6 as it is.
        s.defaultTextureHue = 0.9f;
        s.defaultHSVs = new[] { new[] { 0.85f, 0.6f, 0.8f } };
        s.reusablePixels = new Color[1];
        s.ChangeTextureHueSaturation(0.1f, -1);
        Assert.Equal(0.05f, Hue(s.reusablePixels[0]), 1e-4f);
        Assert.Equal(0.6f, Sat(s.reusablePixels[0]), 1e-4f);
        Assert.Equal(0.1f, s.currentTextureHue);
        Assert.True(h.Logged(">>>> hsv: ") && h.Logged(">>>> Apply: ") && h.Logged(">>>> Total: "));
    }

    /// <summary>
    /// The product keeps only its fraction: 0.6 * 2 = 1.2 becomes 0.2, and 0.5 * 2 = 1 becomes 0. A
    /// factor of 0 or below means no change, so 0.5 stays.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 2f, 0.2f)]
    [InlineData(0.5f, 2f, 0f)]
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(0.5f, -1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    public void SaturationScalesModuloOne(float sat, float factor, float expected)
    {
        var s = WithTexture(new HeadlessHost(), new[] { new Color(1, 0, 0, 1) });
        s.defaultTextureHue = 0.3f;
        s.defaultHSVs = new[] { new[] { 0.3f, sat, 1f } };
        s.reusablePixels = new Color[1];
        s.ChangeTextureHueSaturation(-1, factor);
        Assert.Equal(expected, Sat(s.reusablePixels[0]), 1e-5f);
        // A hue of -1 leaves the hues alone but is still recorded as the current one.
        Assert.Equal(-1f, s.currentTextureHue);
    }

    [Fact]
    public void RecolouringToTheDefaultHueGivesTheSetUpColoursWithFullAlpha()
    {
        var texels = new[] { new Color(1, 0, 0, 0.5f), new Color(0.2f, 0.6f, 1, 0.2f), new Color(0.4f, 0.4f, 0.4f, 1) };
        var s = WithTexture(new HeadlessHost(), texels);
        // Cloned because recolouring writes into this same array.
        var setUp = (Color[])s.reusablePixels.Clone();
        // Both values mean no shift: the default hue differs from itself by 0, and -1 asks for no
        // change.
        foreach (float hue in new[] { s.defaultTextureHue, -1f })
        {
            s.ChangeTextureHueSaturation(hue, -1);
            for (int i = 0; i < texels.Length; i++)
            {
                Assert.Equal(setUp[i].r, s.reusablePixels[i].r, 1e-4f);
                Assert.Equal(setUp[i].g, s.reusablePixels[i].g, 1e-4f);
                Assert.Equal(setUp[i].b, s.reusablePixels[i].b, 1e-4f);
                Assert.Equal(1f, s.reusablePixels[i].a);
            }
        }
        var tex = (Texture2D)s.meshRenderer!.sharedMaterial!.mainTexture!;
        // Byte 3 is the alpha of the first texel; it went in as 0.5 and is opaque after the
        // recolouring.
        Assert.Equal(255, tex.RawArray[3]);
    }

    [Fact]
    public void ARecordWithItsOwnHueRecoloursAtOnceAndTheStepFollowsChanges()
    {
        var h = new HeadlessHost();
        var s = WithTexture(h, new[] { new Color(1, 0, 0, 1), new Color(1, 0.1f, 0, 1) }, x => { x.overrideTextureHue = true; x.textureHue = 0.5f; });
        // No FrameStep has run yet, so the recolouring happened during set-up.
        Assert.Equal(0.5f, s.currentTextureHue);
        var tex = (Texture2D)s.meshRenderer!.sharedMaterial!.mainTexture!;
        // The shift is measured from the average hue, not from this texel. The average of the two
        // colours has a hue of about 0.05 / 6 = 0.008, so pure red lands near 0.492 and needs the
        // tolerance.
        Assert.Equal(0.5f, Hue(tex.GetPixel(0, 0)), 0.01f);
        s.textureHue = 0.25f;
        s.FrameStep();
        Assert.Equal(0.25f, s.currentTextureHue);
        Assert.True(Hue(tex.GetPixel(0, 0)) is > 0.23f and < 0.27f);
        // Repeated changes start from the set-up colours: back at the default hue the texture is as it was.
        s.overrideTextureHue = false;
        // With the override off, the step aims for the default hue. Had the earlier shifts been
        // added up on the texture, red would not come back to 0.
        s.FrameStep();
        Assert.Equal(s.defaultTextureHue, s.currentTextureHue);
        Assert.Equal(0f, Hue(tex.GetPixel(0, 0)), 0.01f);
    }

    [Fact]
    public void NoMainTextureMeansNoRecolouring()
    {
        var h = new HeadlessHost();
        var s = SlimeKit.Bare(h, 5, 5, 4, 4, x =>
        {
            x.GetComponent<MeshRenderer>()!.sharedMaterial = new Material("Gloop/Slime");
            x.overrideTextureHue = true; x.textureHue = 0.3f;
        });
        for (int k = 0; k < 3; k++) s.FrameStep();
        // Without a picture there are no stored colours, and the wanted hue of 0.3 must be ignored
        // without an error on each step.
        Assert.Empty(s.reusablePixels);
        Assert.False(h.Logged(">>>> hsv"));
        Assert.DoesNotContain(h.LogLines, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void ATextureThatCannotBeWrittenLeavesTheHueToBeTriedAgain()
    {
        var h = new HeadlessHost();
        var s = WithTexture(h, new[] { new Color(1, 0, 0, 1) });
        float before = s.currentTextureHue;
        // A render texture is not a Texture2D, so the recoloured pixels cannot be written to it.
        s.meshRenderer!.sharedMaterial!.mainTexture = new RenderTexture(4, 4);
        s.overrideTextureHue = true; s.textureHue = 0.6f;
        s.FrameStep();
        s.FrameStep();
        // The current hue moves only after a successful write; recording 0.6 here would make later
        // steps believe the work was done. Two steps failed, yet the message appears once, so the
        // retry does not flood the log.
        Assert.Equal(before, s.currentTextureHue);
        Assert.Equal(1, h.LogLines.Count(l => l.text.Contains("Recolouring the slime texture failed")));
        // A texture of another size (the material swapped after set-up) fails the same way.
        s.meshRenderer.sharedMaterial.mainTexture = new Texture2D(7, 3);
        // The new picture has 21 texels while set-up stored one, so the stored colours do not fit
        // it.
        s.FrameStep();
        Assert.Equal(before, s.currentTextureHue);
    }
    /// <summary>
    /// Fills the bytes directly from a seeded generator, alpha included, so the same size and seed
    /// give the same picture.
    /// </summary>
    static Texture2D Picture(int w, int h, int seed, string name = "pic")
    {
        var rng = new Random(seed);
        var t = new Texture2D(w, h) { name = name };
        rng.NextBytes(t.RawArray);
        t.Apply();
        return t;
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(3, 5, 2)]
    [InlineData(64, 128, 3)]
    [InlineData(256, 512, 4)]
    public void TheAverageHueReadFromThePictureIsExactlyThatOfItsColours(int w, int h, int seed)
    {
        var t = Picture(w, h, seed);
        // Compares the bits of the two floats, so even a difference in the last rounding step
        // fails.
        Assert.Equal(BitConverter.SingleToInt32Bits(Slimer.GetAverageHue(t.GetPixels())), BitConverter.SingleToInt32Bits(TextureRecolouring.AverageHueOf(t)));
        // Remembered per picture, and read again once the picture changed.
        t.SetPixels(Enumerable.Repeat(new Color(0, 0, 1, 1), w * h).ToArray());
        // Apply marks the picture as changed, so the remembered average must give way to the hue
        // of pure blue, 2/3.
        t.Apply();
        Assert.Equal(2f / 3f, TextureRecolouring.AverageHueOf(t), 1e-6f);
    }

    [Fact]
    public void SwitchingPicturesNeverWritesASharedPictureAndRecoloursTheSameEachTime()
    {
        var h = new HeadlessHost();
        var shared = Picture(8, 4, 7, "candy");
        var plain = Picture(8, 4, 8, "plain");
        // A snapshot of the bytes, needed because a stray write would change the shared array
        // itself.
        var sharedBytes = (byte[])shared.RawArray.Clone();
        var s = SlimeKit.Bare(h, 5, 5, 4, 4, x =>
        {
            x.GetComponent<MeshRenderer>()!.sharedMaterial = new Material("Gloop/Slime") { mainTexture = shared };
            x.overrideTextureHue = true; x.textureHue = 0.45f;
        });
        var mat = s.meshRenderer!.sharedMaterial!;
        // The recoloured slime draws its own copy; the shared picture stays as it was.
        var copy = Assert.IsType<Texture2D>(mat.mainTexture);
        Assert.NotSame(shared, copy);
        Assert.Equal("candy", copy.name);
        Assert.Equal(sharedBytes, shared.RawArray);
        var first = (byte[])copy.RawArray.Clone();
        // Copies each inner array too; a copy of the outer one alone would still share its values
        // with the slime.
        var hsvFirst = s.defaultHSVs.Select(e => e.ToArray()).ToArray();

        // A slime that is not recoloured draws the picture it was given, uncopied, with the colours of set-up.
        s.overrideTextureHue = false;
        s.meshRenderer.sharedMaterial = new Material("Gloop/Slime") { mainTexture = plain };
        // Set-up is run again by hand after the material is swapped, so the stored colours and hue
        // belong to the new picture.
        s.Init();
        Assert.Same(plain, s.meshRenderer.sharedMaterial!.mainTexture);
        Assert.Equal(plain.GetPixels(), s.reusablePixels);
        Assert.Equal(Slimer.GetPixelHSVs(plain.GetPixels()).SelectMany(e => e), s.defaultHSVs.SelectMany(e => e));
        for (int k = 0; k < 3; k++) s.FrameStep();
        Assert.Same(plain, s.meshRenderer.sharedMaterial!.mainTexture);

        // Back to the recoloured one: the same colours again, and still nothing written into the shared picture.
        s.overrideTextureHue = true;
        s.meshRenderer.sharedMaterial = new Material("Gloop/Slime") { mainTexture = shared };
        s.Init();
        var again = (Texture2D)s.meshRenderer.sharedMaterial!.mainTexture!;
        Assert.NotSame(shared, again);
        // The result equals the first recolouring byte for byte, so nothing from the plain picture
        // shown in between has leaked in.
        Assert.Equal(first, again.RawArray);
        Assert.Equal(hsvFirst.SelectMany(e => e), s.defaultHSVs.SelectMany(e => e));
        Assert.Equal(sharedBytes, shared.RawArray);
        Assert.Equal(0.45f, s.currentTextureHue);
    }
}
