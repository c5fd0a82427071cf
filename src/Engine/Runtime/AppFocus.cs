namespace Gloop.Engine;

/// <summary>Whether the app's window has the keyboard focus, and whether it is on screen at all. The platform
/// reports changes on the main thread. <see cref="Changed"/> is the focus (alt-tab, a click elsewhere);
/// <see cref="Foreground"/> is the desktop's form of a phone app going to the background and coming back: false
/// when the window is minimised or hidden, true when it is restored or shown again.</summary>
public static class AppFocus
{
    public static bool HasFocus { get; private set; } = true;
    public static event Action<bool>? Changed;

    public static bool InForeground { get; private set; } = true;
    public static event Action<bool>? Foreground;

    public static void ReportForeground(bool visible)
    {
        if (visible == InForeground) return;
        InForeground = visible;
        try { Foreground?.Invoke(visible); }
        catch (Exception e) { Log.Exception(e, "A foreground listener failed"); }
    }

    public static void Report(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        try { Changed?.Invoke(focused); }
        catch (Exception e) { Log.Exception(e, "A focus listener failed"); }
    }
}
