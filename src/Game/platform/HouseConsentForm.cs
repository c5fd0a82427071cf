/*
 * Builds the consent dialog in code and turns the user's choice into one stored answer. Show puts
 * up a canvas with a card, two answer buttons and a privacy link. Both buttons and the modal's
 * close action end in the local Finish, which hands the answer to the consent SDK, removes the
 * form and calls back. A static reference to the form on screen keeps a second one from opening
 * over it.
 */
using System.Numerics;
using Gloop.Game.Monetization;

namespace Gloop.Game.Platform;

/// <summary>The consent form: a rounded panel over everything, asking whether ads may be personalised, with a link
/// to the privacy page. It takes all input while it is up.</summary>
public sealed class HouseConsentForm : IConsentForm
{
    public const string ObjectName = "Consent Form";
    readonly HouseConsentSdk _sdk;

    public HouseConsentForm(HouseConsentSdk sdk) => _sdk = sdk;

    /// <summary>The form on screen now, if any (tests press its buttons).</summary>
    public static GameObject? Shown { get => _shown != null && !_shown.IsDestroyed ? _shown : null; private set => _shown = value; }
    /// <summary>
    /// Static, so the limit of one form holds across instances; the getter treats a destroyed
    /// object as no form, so a stale reference does not block the next Show.
    /// </summary>
    static GameObject? _shown;

    public void Show(Action<string?> onDismissed)
    {
        // The caller is told at once through its own callback, and the form already up keeps
        // waiting for its answer.
        if (Shown != null) { onDismissed("A consent form is already showing"); return; }
        var go = GameObject.CreateUI(ObjectName);
        go.layer = 5;
        var canvas = go.AddComponent<Canvas>();
        // Sorted 50 above the house-ad overlay, so its ads cannot cover the question.
        canvas.sortingOrder = HouseAdOverlay.SortingOrder + 50;
        // The buttons need an event system; one added here sits on the form's object and goes away
        // with it.
        if (EventSystem.current == null) go.AddComponent<EventSystem>();
        // A scene change must not remove the form, or the caller would never get its callback.
        GameObject.DontDestroyOnLoad(go);
        Shown = go;
        Shell.Prompts.NoteAsked(Shell.Prompts.Privacy);

        bool done = false;
        // Runs once, however many buttons are pressed. The answer is stored before onDismissed, so
        // the callback already reads the new status, and Shown is cleared first, so the callback
        // may open another form.
        void Finish(bool personalized)
        {
            if (done) return;
            done = true;
            _sdk.Answer(personalized);
            Shown = null;
            GameObject.Destroy(go);
            onDismissed(null);
        }

        var root = HouseAdArt.UI("Dim", go.transform).Stretch();
        root.gameObject.AddComponent<Image>().color = new Color(0.25f, 0.16f, 0.36f, 0.72f);
        // Over every other popup; the keyboard stays inside it, and Escape is the answer that shares nothing.
        var modal = root.gameObject.AddComponent<Gloop.Game.Shell.Modal>();
        modal.level = 1000;
        // Closing counts as a full answer: it stores the same refusal as the "No, thanks" button
        // and the status becomes Obtained.
        modal.close = () => Finish(false);

        var card = HouseAdArt.UI("Card", root).Place(new Vector2(0.5f, 0.5f), new Vector2(920, 1240), Vector2.Zero);
        card.gameObject.AddComponent<Shell.FitInside>().margin = 40;   // whole in a low window
        HouseAdArt.Panel(card, new Color(1f, 0.97f, 0.99f, 1f), 64);
        var band = HouseAdArt.UI("Band", card).Place(new Vector2(0.5f, 1f), new Vector2(920, 260), Vector2.Zero);
        HouseAdArt.Panel(band, new Color(1f, 0.82f, 0.9f, 1f), 64).raycastTarget = false;
        var drop = HouseAdArt.UI("Slime", band).Place(new Vector2(0.5f, 0.5f), new Vector2(170, 150), new Vector2(0, 0));
        HouseAdArt.Panel(drop, new Color(0.62f, 0.86f, 1f, 1f), 75).raycastTarget = false;
        var glint = HouseAdArt.UI("Glint", drop).Place(new Vector2(0.3f, 0.72f), new Vector2(46, 30), Vector2.Zero);
        HouseAdArt.Panel(glint, new Color(1f, 1f, 1f, 0.8f), 15).raycastTarget = false;

        var ink = new Color(0.32f, 0.2f, 0.45f, 1f);
        HouseAdArt.Label(card, "Title", "Your privacy in Gloop", 66, ink, new Vector2(0.5f, 1f), new Vector2(840, 100), new Vector2(0, -290), bold: true);
        HouseAdArt.Label(card, "Body",
            "Gloop shows ads for its own slimes and games. May we choose them by what you play? You can say no: you will still see ads, just not picked for you.",
            40, new Color(0.4f, 0.3f, 0.52f, 1f), new Vector2(0.5f, 1f), new Vector2(800, 330), new Vector2(0, -410));
        // Both answers are the same size; at 140 high with offsets 330 and 170, they have a gap of
        // 20 between them.
        HouseAdArt.CtaButton(card, "Yes, pick ads for me", new Color(1f, 0.45f, 0.68f, 1f), new Vector2(0.5f, 0f), new Vector2(760, 140), new Vector2(0, 330), () => Finish(true)).name = "Personalized";
        HouseAdArt.CtaButton(card, "No, thanks", new Color(0.56f, 0.62f, 0.92f, 1f), new Vector2(0.5f, 0f), new Vector2(760, 140), new Vector2(0, 170), () => Finish(false)).name = "NotPersonalized";
        var link = HouseAdArt.Label(card, "PrivacyLink", "Read our privacy policy", 38, new Color(0.85f, 0.3f, 0.55f, 1f), new Vector2(0.5f, 0f), new Vector2(600, 80), new Vector2(0, 60));
        // A label has to take raycasts for the button added to it to receive clicks.
        link.raycastTarget = true;
        link.gameObject.AddComponent<Button>().onClick.AddListener(() =>
        {
            // Following the link does not call Finish, so the form stays up and still needs an
            // answer.
            if (!AdsManager.OpenLink(HouseConsentSdk.PrivacyPolicyUrl)) AppPlatform.Services.Toast("The privacy page could not be opened");
        });
    }
}
