namespace Gloop.Engine;

/// <summary>Whether the app's window has the keyboard focus. The platform reports changes on the main thread;
/// a game listens to <see cref="Changed"/> (true = focus gained, the app came to the foreground).</summary>
public static class AppFocus
{
    public static bool HasFocus { get; private set; } = true;
    public static event Action<bool>? Changed;

    public static void Report(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        try { Changed?.Invoke(focused); }
        catch (Exception e) { Log.Error($"A focus listener failed: {Log.Describe(e)}", e); }
    }
}
