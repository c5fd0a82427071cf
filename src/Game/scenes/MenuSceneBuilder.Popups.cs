/*
 * Assembles four dialogs on the menu canvas and connects their buttons to the components that act
 * on them. Each builder creates the card, adds the controller or modal settings, then lays out
 * pictures, texts and buttons by fixed offsets. The rating popup, rating prompt and quit question
 * end inactive, so other code has to activate them; the privacy card is left active by its
 * builder. Modal levels are 1 for privacy, 2 for both rating dialogs and 5 for quitting.
 */
using System.Numerics;
using Gloop.Game.Content;
using Gloop.Game.Shell;
using static Gloop.Game.Scenes.UiKit;

namespace Gloop.Game.Scenes;

/// <summary>The menu's popups: the privacy notice, the rating popup and prompt, the quit question.</summary>
public static partial class MenuSceneBuilder
{
    /// <summary>
    /// Returns the card itself, and takes both button actions from the selection object, which must
    /// therefore exist before this call.
    /// </summary>
    static GameObject BuildPrivacyPop(Transform canvas, SelectionObj selection)
    {
        var card = Panel(canvas, "PrivacePop", new Color(1f, 0.98f, 1f, 1f), 50);
        // Anchored to the bottom edge and raised by the banner, tab bar and footer heights plus
        // 20, so a change to any of those constants moves the card with it.
        card.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1000, 330), new Vector2(0, BannerRoom + TabBarHeight + FooterHeight + 20), new Vector2(0.5f, 0f));
        card.gameObject.AddComponent<FitInside>().margin = 20;
        card.gameObject.AddComponent<Modal>().level = 1;
        var shield = Icon(card.transform, "Shield", ShellArt.Shield, ShellColors.Mint);
        shield.rectTransform.Place(new Vector2(0, 1), new Vector2(120, 120), new Vector2(36, -30), new Vector2(0, 1));
        var t = Label(card.transform, "Text", "Gloop keeps your slimes and settings on this computer. Read how we look after your privacy.", 38, ShellColors.Ink, TextAnchor.UpperLeft);
        // The left inset of 180 clears the shield, which ends at 36 + 120 = 156; the 120 inset
        // clears the buttons, whose tops are at 26 + 90 = 116.
        t.rectTransform.Stretch(180, 120, 40, 36);
        var read = Button(card.transform, "ReadBtn", "Read", null, new Color(0.93f, 0.88f, 0.98f, 1f), 40, selection.VisitSiteBtnClick, 40, ShellColors.Ink);
        ((RectTransform)read.transform).Place(new Vector2(1, 0), new Vector2(230, 90), new Vector2(-300, 26), new Vector2(1, 0));
        var ok = Button(card.transform, "AcceptBtn", "OK", null, ShellColors.Pink, 40, selection.AcceptBtnClick, 44);
        ((RectTransform)ok.transform).Place(new Vector2(1, 0), new Vector2(230, 90), new Vector2(-40, 26), new Vector2(1, 0));
        // Added last, when the text and both buttons are already in place. The card is still
        // active here, unlike in the rating prompt, where the waiting component goes onto a hidden
        // object.
        card.gameObject.AddComponent<PrivacyPopStart>();
        card.gameObject.AddComponent<WaitYourTurn>();
        return card.gameObject;
    }

    static GameObject BuildRatePopup(Transform canvas, SelectionObj _, GameObject mainPanel)
    {
        var card = Panel(canvas, "RateUsPop", new Color(1f, 0.98f, 1f, 1f), 60);
        // Starts at the popup's own hidden height, not at its resting place, so activating the
        // card alone does not centre it.
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(860, 820), new Vector2(0, RateUsPopObj.HiddenY));
        card.gameObject.AddComponent<FitInside>().margin = 40;
        var pop = card.gameObject.AddComponent<RateUsPopObj>();
        pop._MainPanel = mainPanel;
        var modal = card.gameObject.AddComponent<Modal>();
        // Closing through the modal and clicking the cross run the same handler, so both ways out
        // behave alike.
        modal.level = 2; modal.close = pop.CrossClick;
        var heart = Icon(card.transform, "Heart", ShellArt.Heart);
        heart.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(220, 220), new Vector2(0, -50), new Vector2(0.5f, 1f));
        Breathe(heart.gameObject, 0.06f);
        var title = Label(card.transform, "Title", "Do you love Gloop?", 62, ShellColors.Pink, bold: true);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(780, 90), new Vector2(0, -290), new Vector2(0.5f, 1f));
        var line = Label(card.transform, "Line", "A few stars help other slime fans find us.", 40, ShellColors.Ink);
        line.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760, 120), new Vector2(0, -390), new Vector2(0.5f, 1f));
        // The 820 height is fully used: the line above ends 390 + 120 = 510 below the top, just
        // where the stars begin (820 - 200 - 110). Taller text or stars need a taller card.
        var stars = UI("Stars", card.transform).Place(new Vector2(0.5f, 0f), new Vector2(600, 110), new Vector2(0, 200), new Vector2(0.5f, 0f));
        for (int i = 0; i < 5; i++)
        {
            var s = Icon(stars, "Star" + i, ShellArt.Star);
            // Index 2 is the centre, so the offsets run -230, -115, 0, 115, 230, leaving 15
            // between stars 100 wide.
            s.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2((i - 2) * 115, 0));
        }
        var rateBtn = Button(card.transform, "RateBtn", "Rate Gloop", ShellArt.Star, ShellColors.Pink, 50, pop.RateUs_Click, 46);
        ((RectTransform)rateBtn.transform).Place(new Vector2(0.5f, 0f), new Vector2(520, 120), new Vector2(0, 50), new Vector2(0.5f, 0f));
        var cross = RoundButton(card.transform, "CrossBtn", ShellArt.Close, new Color(0.75f, 0.6f, 0.95f, 1f), 100, pop.CrossClick);
        ((RectTransform)cross.transform).Place(new Vector2(1f, 1f), new Vector2(100, 100), new Vector2(-24, -24));
        pop.CrossBtn = (RectTransform)cross.transform;
        // Zero scale keeps the cross invisible until something enlarges it; the popup component
        // holds its transform for that.
        cross.transform.localScale = Vector3.Zero;
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    static void BuildRatePrompt(Transform canvas, GameObject host)
    {
        var (root, card) = ModalCard(canvas, "RatePrompt", new Vector2(820, 560), 2);
        // The controller lives on the host, not on the dialog it controls, so deactivating the
        // dialog does not deactivate the controller.
        var rateUs = host.AddComponent<RateUs>();
        rateUs.oth = root;
        var stars = UI("Stars", card).Place(new Vector2(0.5f, 1f), new Vector2(500, 100), new Vector2(0, -50), new Vector2(0.5f, 1f));
        for (int i = 0; i < 5; i++)
        {
            var s = Icon(stars, "Star" + i, ShellArt.Star);
            s.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(90, 90), new Vector2((i - 2) * 100, 0));
        }
        var title = Label(card, "Title", "Enjoying your slimes?", 56, ShellColors.Pink, bold: true);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760, 90), new Vector2(0, -170), new Vector2(0.5f, 1f));
        var line = Label(card, "Line", "Tell us with a rating in the store.", 40, ShellColors.Ink);
        line.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(740, 80), new Vector2(0, -260), new Vector2(0.5f, 1f));
        var later = Button(card, "LaterBtn", "Later", null, new Color(0.93f, 0.88f, 0.98f, 1f), 46, rateUs.HideAllPanel, 44, ShellColors.Ink);
        ((RectTransform)later.transform).Place(new Vector2(0.5f, 0f), new Vector2(320, 110), new Vector2(-180, 50), new Vector2(0.5f, 0f));
        var go = Button(card, "StoreBtn", "Rate", ShellArt.Star, ShellColors.Pink, 46, rateUs.GoingToStore, 44);
        ((RectTransform)go.transform).Place(new Vector2(0.5f, 0f), new Vector2(320, 110), new Vector2(180, 50), new Vector2(0.5f, 0f));
        // Set after the card is built because the modal comes with the root that ModalCard
        // returns.
        root.GetComponent<Modal>()!.close = rateUs.HideAllPanel;
        root.SetActive(false);
        // Added while hidden: it wakes when the prompt is first asked to open, never while the menu is being built.
        root.AddComponent<WaitYourTurn>();
    }

    static GameObject BuildQuitConfirm(Transform canvas, GameObject host)
    {
        var (root, card) = ModalCard(canvas, "QuitConfirm", new Vector2(800, 520), 5);
        var blob = Icon(card, "Blob", ShellArt.Blob);
        blob.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(170, 170), new Vector2(0, -40), new Vector2(0.5f, 1f));
        var title = Label(card, "Title", "Leave Gloop?", 60, ShellColors.Pink, bold: true);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(700, 90), new Vector2(0, -220), new Vector2(0.5f, 1f));
        var stay = Button(card, "StayBtn", "Stay", null, ShellColors.Mint, 46, () => root.SetActive(false), 46);
        ((RectTransform)stay.transform).Place(new Vector2(0.5f, 0f), new Vector2(300, 110), new Vector2(-170, 50), new Vector2(0.5f, 0f));
        // MenuBack is looked up at click time, so it may be added to the host after this method
        // has run; with none present the click does nothing.
        var quit = Button(card, "QuitBtn", "Quit", null, ShellColors.Pink, 46, () => host.GetComponent<MenuBack>()?.ConfirmQuit(), 46);
        ((RectTransform)quit.transform).Place(new Vector2(0.5f, 0f), new Vector2(300, 110), new Vector2(170, 50), new Vector2(0.5f, 0f));
        root.SetActive(false);
        return root;
    }
}
