/*
 * Checks that the round pictures drawn by GameArt are fully transparent at their corners and
 * visible along their middle row, so that no square edge shows around them.
 */
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Modes;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Games;

public class GameArtTests
{
    /// <summary>
    /// The names are passed to the test and turned into textures by Make, so a new picture needs an
    /// entry in both.
    /// </summary>
    public static IEnumerable<object[]> Round() => new[]
    {
        new object[] { "WrapBubble" }, new object[] { "WrapPopped" }, new object[] { "SoapBubble" }, new object[] { "Coin" }, new object[] { "Droplet" },
    };

    /// <summary>
    /// A name without an arm of its own falls through to the droplet, so a misspelt one would test
    /// the wrong picture without failing.
    /// </summary>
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
        // Two opposite corners are enough to notice a filled background or a circle that runs out
        // of its square.
        Assert.Equal(0, t.GetPixel(0, 0).a);
        Assert.Equal(0, t.GetPixel(t.width - 1, t.height - 1).a);
        // Something shows within the circle (the soap bubble is nearly clear in the middle, so look near its rim).
        float seen = 0;
        // Scans the whole middle row, which crosses the rim on both sides, and keeps the highest
        // alpha.
        for (int x = 0; x < t.width; x++) seen = MathF.Max(seen, t.GetPixel(x, t.height / 2).a);
        Assert.True(seen > 0.4f, $"{name}: max alpha {seen}");
    }
}
