namespace Gloop.Engine;

/// <summary>Text in the bundled font, in canvas units.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 48;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrap = true;
    public bool bold;
    public Text() { raycastTarget = false; }

    /// <summary>Width of one line of text at a font size, in the same units as the size (canvas units for a
    /// canvas). The drawing backend puts in its font's measure; without one every character is half the size
    /// wide.</summary>
    public static Func<string, float, float> measureWidth { get; set; } = DefaultWidth;

    public static float DefaultWidth(string s, float size) => (s ?? "").Length * size * 0.5f;

    /// <summary>The clusters of one line as it is drawn at a font size, in visual order (<see cref="LineCarets"/>),
    /// or null when the backend cannot say for this text; without a backend the line is taken as left to right.</summary>
    public static Func<string, float, IReadOnlyList<TextCluster>?>? lineClusters { get; set; }
}
