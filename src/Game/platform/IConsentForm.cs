namespace Gloop.Game.Platform;

/// <summary>A loaded consent form.</summary>
public interface IConsentForm
{
    /// <summary>Shows the form; the callback (main thread) gets an error text or null when it was dismissed.</summary>
    void Show(Action<string?> onDismissed);
}
