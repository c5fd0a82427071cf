namespace Gloop.Game.Shell;

/// <summary>Keeps a one-line label inside its box: when the box is narrower than the text needs at its own size,
/// the font shrinks in proportion (never below half, never above its own size). The text's width is estimated from
/// its length, a little generously for the round font, so the line stops short of whatever lies beside the box.</summary>
public sealed class ShrinkToWidth : Behaviour
{
    /// <summary>Width of one character in font-size units, a little above the font's widest ordinary letters on average.</summary>
    public const float CharWidth = 0.56f;

    /// <summary>The label's own font size (the largest it gets).</summary>
    public float fullSize;

    Text? _text;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        if (_text != null && fullSize <= 0) fullSize = _text.fontSize;
    }

    protected override void OnEnable() => Fit();
    protected override void LateUpdate() => Fit();

    /// <summary>Estimated width of <paramref name="text"/> at <paramref name="size"/>.</summary>
    public static float Needed(string text, float size) => text.Length * size * CharWidth;

    /// <summary>The font size that keeps <paramref name="text"/> within <paramref name="width"/>.</summary>
    public static float SizeFor(string text, float fullSize, float width)
    {
        float need = Needed(text, fullSize);
        if (need <= 0 || width >= need) return fullSize;
        return fullSize * Math.Max(0.5f, width / need);
    }

    void Fit()
    {
        if (_text == null || transform is not RectTransform rt) return;
        float w = rt.LayoutRect().width;
        if (w <= 0) return;
        float size = SizeFor(_text.text, fullSize, w);
        if (Math.Abs(_text.fontSize - size) > 0.01f) _text.fontSize = size;
    }
}
