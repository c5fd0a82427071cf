using System.Numerics;

namespace Gloop.Game.Simulation;

/// <summary>A short hint above the slime scene's bottom bar the first time the app runs: how to squish, pinch and
/// shake. It fades out after the first squish, and that it was seen is kept in the settings, so it never comes back.</summary>
public sealed class FirstRunHint : Behaviour
{
    public const string Lines = "Drag to squish the slime\nRight button: pinch and stretch\nHold Left Shift to shake it";

    /// <summary>Seconds the hint takes to fade once the slime was squished.</summary>
    public float fadeSeconds = 0.4f;
    Graphic[] _parts = Array.Empty<Graphic>();
    float[] _alpha = Array.Empty<float>();
    float _fade = -1;

    /// <summary>Adds the hint panel (hidden when it was seen before) to the canvas.</summary>
    public static FirstRunHint Build(Transform canvas)
    {
        var shadowGo = GameObject.CreateUI("FirstRunHint", canvas);
        var rt = shadowGo.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(900, 300), new Vector2(0, 300), new Vector2(0.5f, 0f));
        var shadow = shadowGo.AddComponent<Image>();
        shadow.color = new Color(0.25f, 0.1f, 0.35f, 0.2f); shadow.cornerRadius = 60; shadow.raycastTarget = false;
        var panel = GameObject.CreateUI("Panel", rt);
        panel.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(884, 284), new Vector2(0, 6));
        var img = panel.AddComponent<Image>();
        img.color = new Color(1f, 0.98f, 1f, 0.96f); img.cornerRadius = 52; img.raycastTarget = false;
        var label = GameObject.CreateUI("Label", panel.transform);
        label.rectTransform!.Stretch();
        var text = label.AddComponent<Text>();
        text.text = Lines; text.fontSize = 50; text.color = new Color(0.35f, 0.2f, 0.5f, 1f);
        var hint = shadowGo.AddComponent<FirstRunHint>();
        hint._parts = new Graphic[] { shadow, img, text };
        return hint;
    }

    protected override void Start()
    {
        if (Settings.GetInt(SettingKeys.SquishHintSeen) == 1) { gameObject.SetActive(false); return; }
        _alpha = new float[_parts.Length];
        for (int i = 0; i < _parts.Length; i++) _alpha[i] = _parts[i].color.a;
    }

    protected override void Update()
    {
        if (_fade < 0)
        {
            // The first squish: a real finger moved the slime.
            if (Slimer.instance is { isFingerActive: true })
            {
                Settings.SetInt(SettingKeys.SquishHintSeen, 1);
                Settings.Save();
                _fade = 0;
            }
            return;
        }
        _fade += Time.unscaledDeltaTime;
        float k = fadeSeconds > 0 ? Math.Clamp(1f - _fade / fadeSeconds, 0f, 1f) : 0f;
        for (int i = 0; i < _parts.Length; i++)
        {
            var c = _parts[i].color; c.a = _alpha[i] * k; _parts[i].color = c;
        }
        if (k <= 0) gameObject.SetActive(false);
    }
}
