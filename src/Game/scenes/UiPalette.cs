namespace Gloop.Game.Scenes;

/// <summary>The colours of one family of screens: the ink of words, the candy colours of buttons, the white of
/// panels, the softer ink of hints and the dim behind modal cards.</summary>
public sealed record UiPalette(Color Ink, Color Pink, Color Mint, Color Lilac, Color Sky, Color Sun, Color Card)
{
    public Color SoftInk { get; init; } = Ink;
    public Color Dim { get; init; }
}
