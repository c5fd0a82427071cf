namespace Gloop.Game.Modes;

/// <summary>A bar at the bottom that slides open and closed (the animation states "Open" and "Close" when the object
/// has an animator, else a slide of its own). Its buttons open the other games.</summary>
public sealed class BottomScroll : Behaviour
{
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
    }
}
