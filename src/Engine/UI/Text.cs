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
}
