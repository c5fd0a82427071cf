using Gloop.Game.Content;
using Gloop.Game.Scenes;


namespace Gloop.Game.Platform;

/// <summary>One house ad: a card promoting a mode or a slime of the app, with the picture it is drawn with and the
/// scene a click opens (a slime number is stored as "PlayingSlimeIndex" first).</summary>
public sealed record HousePromotion(string Title, string Line, string Action, string Scene, int? Slime, string Texture, Color Accent)
{
    /// <summary>Settings key of the menu lock of a promoted slime that a rewarded video opens (1 = open); while it
    /// is locked, a click leads to the menu instead of around the lock.</summary>
    public string? LockKey { get; init; }

    static Color C(uint rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1f);

    public static readonly HousePromotion[] All =
    {
        new("Galaxy Slime", "A whole nebula to squish. Stars included!", "Squish it", SlimeSceneBuilder.SceneName, 7, SlimeTextures.Galaxy, C(0x8C6CFF)) { LockKey = SettingKeys.SlimeLock(7) },
        new("Glitter Slime", "Sparkles that tilt when you poke them.", "Squish it", SlimeSceneBuilder.SceneName, 6, SlimeTextures.Glitter, C(0xFF5FB4)),
        new("Honey Slime", "Sticky, golden, and full of bubbles.", "Squish it", SlimeSceneBuilder.SceneName, 3, SlimeTextures.Honey, C(0xFFA928)),
        new("Make your own slime", "Pick a colour, stir it up, name it!", "Start mixing", CreateSlimeBuilder.SceneName, null, SlimeTextures.Unicorn, C(0x6CC8FF)),
        new("Bubble Wrap", "Pop, pop, pop. You know you want to.", "Pop now", BubbleWrapScene.SceneName, null, SlimeTextures.Foam, C(0x5ED6B0)),
        new("Soap Bubbles", "Blow shiny bubbles and catch them.", "Play", SoapBubblesScene.SceneName, null, SlimeTextures.CottonCandy, C(0x7FA6FF)),
        new("Coin Rub", "Rub the coins, fill your jar.", "Play", CoinRubScene.SceneName, null, SlimeTextures.Gold, C(0xF0B830)),
        new("Picture Slime", "Turn any picture into a squishy slime.", "Try it", PictureSlimeScene.SceneName, null, SlimeTextures.Rainbow, C(0xFF7A8A)),
    };

    static int _next = Environment.TickCount & 0xff;

    /// <summary>The next promotion in rotation.</summary>
    public static HousePromotion Next() => All[(int)((uint)Interlocked.Increment(ref _next) % (uint)All.Length)];
}
