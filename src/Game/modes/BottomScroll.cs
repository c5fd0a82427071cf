namespace Gloop.Game.Modes;

/// <summary>A bar at the bottom that slides open and closed (the animation states "Open" and "Close" when the object
/// has an animator, else a slide of its own). Its buttons open the other games. The scene's controls that stand just
/// above it (<see cref="riders"/>) slide up and down with it, so the open bar covers none of them.</summary>
public sealed class BottomScroll : Behaviour
{
    /// <summary>Elements that move with the bar.</summary>
    public RectTransform[] riders = Array.Empty<RectTransform>();
    [NonSerialized] float[] _ridersClosedY = Array.Empty<float>();
    /// <summary>Canvas units the bar moves up when it opens.</summary>
    public float travel = 260f;
    public float seconds = 0.3f;
    [NonSerialized] bool _open;
    [NonSerialized] float _closedY = float.NaN;

    public bool IsOpen => _open;

    public void OpenBottomScroll() => Set(true);
    public void CloseBottomScroll() => Set(false);
    public void Toggle() => Set(!_open);

    void Set(bool open)
    {
        _open = open;
        var anim = GetComponent<Animator>();
        if (anim != null) { anim.Play(open ? "Open" : "Close"); return; }
        if (transform is not RectTransform rt) return;
        if (float.IsNaN(_closedY)) _closedY = rt.anchoredPosition.Y;
        Tweens.Kill(rt);
        Tweens.AnchorPosY(rt, open ? _closedY + travel : _closedY, seconds).SetEase(open ? Ease.OutBack : Ease.InBack);
        if (_ridersClosedY.Length != riders.Length) _ridersClosedY = riders.Select(r => r.anchoredPosition.Y).ToArray();
        for (int i = 0; i < riders.Length; i++)
        {
            Tweens.Kill(riders[i]);
            Tweens.AnchorPosY(riders[i], open ? _ridersClosedY[i] + travel : _ridersClosedY[i], seconds).SetEase(open ? Ease.OutBack : Ease.InBack);
        }
    }
}
