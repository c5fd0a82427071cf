using System.Collections;

namespace Gloop.Game.Shell;

/// <summary>One row of the ambient list: a picture, a volume slider and a name. One frame after it starts, the
/// row takes the aspect ratio of its own picture (when it has one).</summary>
public sealed class SoundContainer : Behaviour
{
    public Image? soundImage;
    public Slider? volumeSlider;
    public Text? soundNameText;

    public void Configure(Sprite? soundSprite, string soundName)
    {
        if (soundSprite != null && soundImage != null) soundImage.sprite = soundSprite;
        if (soundNameText != null) soundNameText.text = soundName;
    }

    protected override void Start() => StartCoroutine(FitHeight());

    IEnumerator FitHeight()
    {
        yield return null;
        var sp = GetComponent<Image>()?.sprite;
        if (sp == null || sp.rect.height <= 0 || transform is not RectTransform rt) yield break;
        float aspect = sp.rect.width / sp.rect.height;
        if (aspect <= 0) yield break;
        float width = rt.LayoutRect().width;
        var sd = rt.sizeDelta;
        float parentH = rt.parent is RectTransform p ? p.LayoutRect().height : 0;
        sd.Y = width / aspect - (rt.anchorMax.Y - rt.anchorMin.Y) * parentH;
        rt.sizeDelta = sd;
    }
}
