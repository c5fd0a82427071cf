namespace Gloop.Game.Monetization;

/// <summary>The short in-window message. Long toasts stay up twice as long as short ones on the phone; the
/// desktop toast has one duration, so both show the same way.</summary>
public static class MobileToast
{
    public static void Show(string message, bool isLong)
    {
        try { Gloop.Engine.AppPlatform.Services.Toast(message); }
        catch (Exception e) { Engine.Log.Exception(e, $"The toast '{message}' could not be shown", LogLevel.Warning); }
    }
}
