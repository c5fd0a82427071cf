using Gloop.Engine;
using StbImageWriteSharp;

namespace Gloop.Game.Tests.Games;

public class GameArtTests
{
    public static IEnumerable<object[]> Round() => new[]
    {
        new object[] { "WrapBubble" }, new object[] { "WrapPopped" }, new object[] { "SoapBubble" }, new object[] { "Coin" }, new object[] { "Droplet" },
    };

    static Texture2D Make(string name) => name switch
    {
        "WrapBubble" => GameArt.WrapBubble(),
        "WrapPopped" => GameArt.WrapPopped(),
        "SoapBubble" => GameArt.SoapBubble(),
        "Coin" => GameArt.Coin(),
        _ => GameArt.Droplet(),
    };

    [Theory]
    [MemberData(nameof(Round))]
    public void RoundPicturesAreClearOutsideTheirCircleAndShowInside(string name)
    {
        new HeadlessHost();
        var t = Make(name);
        Assert.Equal(0, t.GetPixel(0, 0).a);
        Assert.Equal(0, t.GetPixel(t.width - 1, t.height - 1).a);
        // Something shows within the circle (the soap bubble is nearly clear in the middle, so look near its rim).
        float seen = 0;
        for (int x = 0; x < t.width; x++) seen = MathF.Max(seen, t.GetPixel(x, t.height / 2).a);
        Assert.True(seen > 0.4f, $"{name}: max alpha {seen}");
    }

    /// <summary>Writes the pictures over a checker to gloop-content/game-art.png, to look at them by eye.</summary>
    [Fact]
    public void WritesAContactSheet()
    {
        new HeadlessHost();
        var pics = new List<Texture2D> { GameArt.WrapBubble(), GameArt.WrapPopped(), GameArt.SoapBubble(), GameArt.Coin(), GameArt.Droplet() };
        foreach (var k in new[] { "home", "camera", "reset", "back", "picture", "menu" }) pics.Add(GameArt.Icon(k));
        const int cell = 256;
        int W = cell * pics.Count, H = cell;
        var rgb = new byte[W * H * 3];
        for (int k = 0; k < pics.Count; k++)
        {
            var t = pics[k];
            for (int y = 0; y < cell; y++)
                for (int x = 0; x < cell; x++)
                {
                    var c = t.GetPixel(x * t.width / cell, (cell - 1 - y) * t.height / cell);
                    float bg = ((x / 16 + y / 16) % 2 == 0) ? 0.55f : 0.4f;
                    int i = (y * W + k * cell + x) * 3;
                    rgb[i] = (byte)(255 * (c.r * c.a + bg * (1 - c.a)));
                    rgb[i + 1] = (byte)(255 * (c.g * c.a + bg * (1 - c.a)));
                    rgb[i + 2] = (byte)(255 * (c.b * c.a + bg * (1 - c.a)));
                }
        }
        var dir = Path.Combine(Path.GetTempPath(), "gloop-content");
        Directory.CreateDirectory(dir);
        // Written beside and moved in, so that runs at the same time never meet in one half-written file.
        string tmp = Path.Combine(dir, $"game-art-{Guid.NewGuid():N}.tmp");
        using (var f = File.Create(tmp)) new ImageWriter().WritePng(rgb, W, H, ColorComponents.RedGreenBlue, f);
        File.Move(tmp, Path.Combine(dir, "game-art.png"), overwrite: true);
    }
}
