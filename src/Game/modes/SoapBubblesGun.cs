using System.Numerics;
using Gloop.Game.Content;

namespace Gloop.Game.Modes;

/// <summary>Shoots soap bubbles: <see cref="rate"/> a second, each a copy of the template (or a bubble that has
/// finished, kept for reuse) at a whole-number x from −4 to 3 of the gun's own space, at the gun's height. A rate of 0
/// becomes 0.01 (one bubble every 100 s).</summary>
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

    protected override void Start()
    {
        if (!(rate > 0) || !float.IsFinite(rate)) rate = 0.01f;
        ShowCount();
        for (int i = 0; i < prewarm; i++)
        {
            var b = Shoot(Rng.Range(-4, 4));
            if (b == null) break;
            // Spread over the lower two thirds of their way up, part of their life already gone.
            float k = (i + 0.5f) / prewarm;
            b.transform.localPosition = new Vector3(b.transform.localPosition.X, 2f + k * 9f, 0);
            b.pendingHead = k * 0.6f;
        }
    }

    protected override void Update()
    {
        if (time < 1f / rate) { time += Time.deltaTime; return; }
        time = 0;
        Shoot(Rng.Range(-4, 4));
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
