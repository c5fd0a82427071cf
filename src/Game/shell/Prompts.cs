using Gloop.Game.Monetization;


namespace Gloop.Game.Shell;

/// <summary>The questions the app asks on its own (rate us, the privacy notice) and what stands in their way. A
/// question is asked at most once in a visit (one run of the app): the two rating prompts share one, and the consent
/// form of the launch scene, which carries the privacy link, counts as the privacy question of that visit. While the
/// consent form, a full-screen ad or the no-internet popup is up, no prompt opens (<see cref="WaitYourTurn"/>).</summary>
public static class Prompts
{
    public const string Rating = "rating", Privacy = "privacy";

    static readonly HashSet<string> Asked = new(StringComparer.Ordinal);

    public static bool AskedThisVisit(string question) { lock (Asked) return Asked.Contains(question); }

    public static void NoteAsked(string question) { lock (Asked) Asked.Add(question); }

    /// <summary>Asks <paramref name="question"/> unless it was asked already in this visit: true when the caller
    /// may show it now (it is then noted as asked).</summary>
    public static bool TryAsk(string question) { lock (Asked) return Asked.Add(question); }

    /// <summary>A new visit: every question may be asked again (a new run; tests).</summary>
    public static void NewVisit() { lock (Asked) Asked.Clear(); }

    /// <summary>Something that must be answered or closed first is on screen: the consent form, a full-screen ad or
    /// the no-internet popup.</summary>
    public static bool SomethingOver => ConsentUp || NoInternetUp || Platform.HouseAdOverlay.Current is { IsShowingFullScreen: true };

    public static bool ConsentUp => Platform.HouseConsentForm.Shown != null;

    public static bool NoInternetUp
    {
        get
        {
            var ads = AdsManager.Instance;
            return ads != null && !ads.IsDestroyed && ads.GetComponent<NoInternetPopup>()?.Popup is { activeSelf: true };
        }
    }
}
