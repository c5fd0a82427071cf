using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;
using Gloop.Game.Util;

namespace Gloop.Game.Tests.Scenes;

/// <summary>The slime scene's bottom bar stands on a soft backing: its words keep a contrast of at least 4.5:1
/// on any slime.</summary>
public class BarBackingTests
{
    static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    static double Luminance(Vector3 c) => 0.2126 * Linear(c.X) + 0.7152 * Linear(c.Y) + 0.0722 * Linear(c.Z);
    static double Contrast(Vector3 a, Vector3 b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The backing's opacity at a screen point: its colour's alpha times its picture's alpha there.</summary>
    static float OpacityAt(Image backing, Vector2 screen)
    {
        var r = backing.rectTransform!.ScreenRect();
        var tex = backing.sprite!.texture;
        float u = (screen.X - r.x) / r.width, v = (screen.Y - r.y) / r.height;
        if (u < 0 || u > 1 || v < 0 || v > 1) return 0;
        int x = Math.Clamp((int)(u * tex.width), 0, tex.width - 1), y = Math.Clamp((int)(v * tex.height), 0, tex.height - 1);
        return backing.color.a * tex.GetPixel(x, y).a;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_bar_words_read_on_the_darkest_and_the_lightest_slime(int width, int height)
    {
        var host = new HeadlessHost(width, height);
        Boot.Configure(new GameOptions());
        Boot.RegisterScenes();
        SceneManager.LoadNow(SlimeSceneBuilder.SceneName);
        host.Step(2, 1f / 40f);
        var bar = GameObject.Find(CreationUIBuilder.BarName)!;
        var backing = GameUtils.FindDeepChild(bar.transform, CreationUIBuilder.BackingName)!.GetComponent<Image>()!;
        var words = bar.GetComponentsInChildren<Text>().Where(t => t.gameObject.name == "Word").ToList();
        Assert.Equal(5, words.Count);

        // The darkest and the lightest colour any slime can show; the backing lies over the slime's own colour.
        var slimes = new[] { Vector3.Zero, Vector3.One };
        var back = new Vector3(CreationUIBuilder.BackingColour.r, CreationUIBuilder.BackingColour.g, CreationUIBuilder.BackingColour.b);
        foreach (var word in words)
        {
            var ink = new Vector3(word.color.r, word.color.g, word.color.b);
            // The word's letters: as wide as the text measures, as tall as its size, in the middle of its box.
            var box = word.rectTransform!.ScreenRect();
            float k = box.width / word.rectTransform.sizeDelta.X;
            float hw = Math.Min(box.width, Text.measureWidth(word.text, word.fontSize) * k) / 2, hh = word.fontSize * k / 2;
            var c0 = box.center;
            var points = new[]
            {
                c0, c0 + new Vector2(-hw, -hh), c0 + new Vector2(hw, -hh), c0 + new Vector2(-hw, hh), c0 + new Vector2(hw, hh),
            };
            foreach (var p in points)
            {
                float a = OpacityAt(backing, p);
                foreach (var slime in slimes)
                {
                    var under = a * back + (1 - a) * slime;
                    double c = Contrast(ink, under);
                    Assert.True(c >= 4.5, $"'{word.text}' at {p}: contrast {c:F2} (backing opacity {a:F2}) over {slime}");
                }
            }
        }
    }
}
