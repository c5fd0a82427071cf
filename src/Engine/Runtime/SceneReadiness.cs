namespace Gloop.Engine;

/// <summary>When the first scene is ready to be played. A scene whose content comes after its first frame (a launcher
/// that starts its slime a moment later) says so while it is built with <see cref="Expect"/> and calls
/// <see cref="MarkReady"/> when it is; any other scene is ready with its first frame. The app's start-up line waits
/// for it.</summary>
public static class SceneReadiness
{
    static bool _expected, _ready;

    /// <summary>Raised once, on the main thread, when the scene that expected it became ready.</summary>
    public static event Action? Ready;

    /// <summary>True once a scene said it becomes ready later than its first frame.</summary>
    public static bool Expected => _expected;

    /// <summary>True once <see cref="MarkReady"/> was called.</summary>
    public static bool IsReady => _ready;

    /// <summary>The scene being built becomes ready later (it calls <see cref="MarkReady"/>).</summary>
    public static void Expect() { if (!_ready) _expected = true; }

    /// <summary>The scene is ready: the first call raises <see cref="Ready"/>, later ones do nothing.</summary>
    public static void MarkReady()
    {
        if (_ready) return;
        _ready = true;
        Ready?.Invoke();
    }
}
