using System.Numerics;
using Gloop.Game.Content;

namespace Gloop.Game.Modes;

/// <summary>Shoots soap bubbles: <see cref="rate"/> a second, each a copy of the template (or a bubble that has
/// finished, kept for reuse) at a whole-number x from −<see cref="lanes"/> to <see cref="lanes"/> − 1 of the gun's own
/// space (−4 to 3 unless the gun fills the view), at the gun's height. A rate of 0 becomes 0.01 (one bubble every 100 s).
/// With <see cref="fillView"/> the gun spreads its bubbles over the whole width the camera shows, and shoots more of
/// them in proportion, so a wide window is as full of bubbles as an upright one.</summary>
public sealed class SoapBubblesGun : Behaviour
{
    public GameObject? bubble;
    public float rate = 2.5f;
    public float time;
    public AudioSource[] popSounds = Array.Empty<AudioSource>();
    /// <summary>Shows the number popped (optional).</summary>
    public Text? countText;

    [NonSerialized] readonly Stack<SoapBubble> _free = new();
    [NonSerialized] readonly List<SoapBubble> _live = new();
    [NonSerialized] int _popped, _shown = -1;

    public int PoppedCount => _popped;
    public int LiveCount => _live.Count;
    public IReadOnlyList<SoapBubble> Live => _live;

    /// <summary>Bubbles already in the air when the scene opens.</summary>
    public int prewarm;
    /// <summary>Half the number of whole-number places the bubbles start from.</summary>
    public int lanes = 4;
    /// <summary>Widen <see cref="lanes"/> (and the rate with it) to the camera's view, keeping a bubble's width from its edges.</summary>
    public bool fillView;

    [NonSerialized] float _baseRate = float.NaN;

    /// <summary>The lanes that fit a view <paramref name="viewHalfWidth"/> world units either side of the gun's middle at
    /// <paramref name="scale"/>: never fewer than 4.</summary>
    public static int LanesFor(float viewHalfWidth, float scale, float edge = 1.2f) =>
        Math.Max(4, (int)MathF.Floor((viewHalfWidth - edge) / Math.Max(1e-3f, scale)));

    void FitView()
    {
        if (!fillView || Camera.main is not { } cam) return;
        if (float.IsNaN(_baseRate)) _baseRate = rate;
        float half = cam.orthographicSize * Screen.width / Math.Max(1, Screen.height);
        lanes = LanesFor(half, MathF.Abs(transform.lossyScale.X));
        rate = _baseRate * lanes / 4f;
    }

    protected override void Start()
    {
        if (!(rate > 0) || !float.IsFinite(rate)) rate = 0.01f;
        FitView();
        ShowCount();
        int n = fillView ? prewarm * lanes / 4 : prewarm;
        for (int i = 0; i < n; i++)
        {
            var b = Shoot(Rng.Range(-lanes, lanes));
            if (b == null) break;
            // Spread over the lower two thirds of their way up, part of their life already gone.
            float k = (i + 0.5f) / n;
            b.transform.localPosition = new Vector3(b.transform.localPosition.X, 2f + k * 9f, 0);
            b.pendingHead = k * 0.6f;
        }
    }

    protected override void Update()
    {
        FitView();
        if (time < 1f / rate) { time += Time.deltaTime; return; }
        time = 0;
        Shoot(Rng.Range(-lanes, lanes));
    }

    /// <summary>Shoots one bubble at local x.</summary>
    public SoapBubble? Shoot(float x)
    {
        if (bubble == null) return null;
        var local = new Vector3(x, 0, 0);
        SoapBubble? b = null;
        while (_free.Count > 0 && b == null) { b = _free.Pop(); if (b.IsDestroyed) b = null; }
        if (b != null)
        {
            b.transform.localPosition = local;
            b.gameObject.SetActive(true);
            b.Begin();
        }
        else
        {
            var go = GameObject.Instantiate(bubble, transform);
            go.transform.localPosition = local;
            go.transform.localRotation = Quaternion.Identity;
            go.SetActive(true);
            b = go.GetComponent<SoapBubble>();
            if (b == null) return null;
        }
        _live.Add(b);
        return b;
    }

    internal void Recycle(SoapBubble b)
    {
        _live.Remove(b);
        b.gameObject.SetActive(false);
        _free.Push(b);
    }

    internal void BubblePopped(SoapBubble _)
    {
        _popped++;
        Log.Info("Soap bubble popped");
        PlayPopSound();
        ShowCount();
    }

    void ShowCount()
    {
        if (countText == null || _shown == _popped) return;
        _shown = _popped;
        countText.text = _popped == 0 ? "Tap the bubbles!" : _popped == 1 ? "1 bubble popped" : $"{_popped} bubbles popped";
    }

    public void PlayPopSound() => SoundPick.PlayOne(popSounds, 0.9f, 1.15f);
}
