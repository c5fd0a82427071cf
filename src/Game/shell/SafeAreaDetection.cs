namespace Gloop.Game.Shell;

/// <summary>Watches the screen's safe area every frame and raises <see cref="OnSafeAreaChange"/> when it moved.</summary>
public sealed class SafeAreaDetection : Behaviour
{
    public Rect _SafeArea;
    public static event Action<Rect>? OnSafeAreaChange;

    protected override void Awake() => _SafeArea = Screen.safeArea;

    protected override void Update()
    {
        var s = Screen.safeArea;
        if (s.Equals(_SafeArea)) return;
        _SafeArea = s;
        OnSafeAreaChange?.Invoke(s);
    }
}
