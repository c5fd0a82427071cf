using System.Numerics;
using Gloop.Game.Content;
using static Gloop.Game.Scenes.UiKit;

namespace Gloop.Game.Shell;

/// <summary>The Record button of a play scene: a press (or the R key) starts a clip of what the window shows with
/// its sound, a second press stops it; a ring of dots round the button fills as the time goes (one dot for every
/// 1/<see cref="Dots"/> of the longest clip). The platform's <see cref="Clips.Recorder"/> does the recording; the
/// screenshots' "Gloop" badge goes into the clip.</summary>
public sealed class RecordButton : Behaviour
{
    public const int Dots = 30;
    public const float Size = 112;
    public static readonly Color Idle = new(1f, 0.4f, 0.5f, 0.9f), Recording = new(0.93f, 0.2f, 0.3f, 1f);

    [NonSerialized] public Image? disc, icon;
    [NonSerialized] public Image[] dots = Array.Empty<Image>();
    ClipState _shown = (ClipState)(-1);
    int _lit = -1;

    /// <summary>A Record button at <paramref name="anchor"/> + <paramref name="offset"/> of <paramref name="canvas"/>.</summary>
    public static RecordButton Add(Transform canvas, Vector2 anchor, Vector2 offset)
    {
        var go = GameObject.CreateUI("RecordClip", canvas);
        var rt = go.rectTransform!;
        rt.Place(anchor, new Vector2(Size + 36, Size + 36), offset, new Vector2(0.5f, 0.5f));
        var rb = go.AddComponent<RecordButton>();
        var ringDots = new Image[Dots];
        float r = Size / 2 + 11;
        for (int i = 0; i < Dots; i++)
        {
            // Clockwise from the top, as a clock's hand goes.
            float a = MathF.PI / 2 - i * 2 * MathF.PI / Dots;
            var d = Panel(go.transform, "Tick" + i, new Color(1f, 1f, 1f, 0f), 4, raycast: false);
            d.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(8, 8), new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r), new Vector2(0.5f, 0.5f));
            ringDots[i] = d;
        }
        var b = Button(go.transform, "RecordBtn", null, ShellArt.Record, Idle, Size / 2, rb.Toggle);
        ((RectTransform)b.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(Size, Size), Vector2.Zero, new Vector2(0.5f, 0.5f));
        rb.disc = b.GetComponent<Image>();
        rb.icon = b.transform.Find("Icon")?.GetComponent<Image>();
        rb.dots = ringDots;
        return rb;
    }

    protected override void Start()
    {
        // The badge: the same "Gloop" badge a screenshot carries (the scene's own when its header made one), hidden
        // on screen and drawn into every frame of the clip.
        Transform root = transform;
        while (root.parent != null) root = root.parent;
        var badge = root.Find(Scenes.GameHeader.BadgeName)?.gameObject ?? Scenes.GameHeader.Badge(root);
        Clips.Recorder.SetBadge(badge.rectTransform);
    }

    public void Toggle()
    {
        var r = Clips.Recorder;
        if (r.State == ClipState.Saving) { AppPlatform.Services.Toast("The last clip is still being saved"); return; }
        if (!Clips.Toggle() && r.State == ClipState.Idle) Log.Info("A clip cannot be recorded here");
    }

    protected override void Update()
    {
        // R typed into a text field is a letter, not a recording.
        if (Input.GetKeyDown(KeyCode.R) && !SceneManager.FindAll<InputField>().Any(f => f.isFocused)) Toggle();
        var r = Clips.Recorder;
        var state = r.State;
        if (state != _shown)
        {
            _shown = state;
            if (disc != null) disc.color = state == ClipState.Recording ? Recording : state == ClipState.Saving ? new Color(0.7f, 0.6f, 0.75f, 0.9f) : Idle;
            if (icon != null) icon.sprite = ShellArt.Get(state == ClipState.Recording ? ShellArt.StopRecording : ShellArt.Record);
        }
        int lit = state switch
        {
            ClipState.Recording => (int)Math.Ceiling(r.RecordedSeconds / r.MaxSeconds * Dots),
            ClipState.Saving => (int)(r.SaveProgress * Dots),
            _ => 0,
        };
        if (lit == _lit) return;
        _lit = lit;
        for (int i = 0; i < dots.Length; i++)
            dots[i].color = i < lit ? (state == ClipState.Recording ? new Color(1f, 0.25f, 0.35f, 1f) : new Color(1f, 1f, 1f, 0.95f)) : new Color(1f, 1f, 1f, 0.45f);
    }
}
