/*
 * Assembles the whole settings panel in code and wires its controls to the components that act on
 * them. Build makes a modal card with a SettingManager on its root, fills a scrolling column with
 * the sound, vibration and ambience rows, and pins four buttons below it. Row supplies the row
 * backgrounds, and AmbientRow the hidden pattern for mixer rows. The ambient mixer lives on its
 * own object outside the panel and is reached through an AmbientLoader added to the host. The
 * panel is returned hidden, through its manager.
 */
using System.Numerics;
using Gloop.Game.Content;
using Gloop.Game.Shell;
using static Gloop.Game.Scenes.UiKit;

namespace Gloop.Game.Scenes;

/// <summary>Builds the settings panel of the menu: sound on or off, the ambient mixer (a slider per ambience and
/// "Quiet"), the hold-to-buzz control with its length, and the buttons rate, privacy, home and quit.</summary>
public static class SettingsPanelBuilder
{
    /// <summary>
    /// Builds the panel under canvas and returns its manager, with the panel inactive. Call it once
    /// per host: each call adds another AmbientLoader to host and creates another mixer object.
    /// </summary>
    public static SettingManager Build(Transform canvas, GameObject host)
    {
        var (root, card) = ModalCard(canvas, "SettingsPanel", new Vector2(960, 1640), 3);
        var manager = root.AddComponent<SettingManager>();
        // The modal's own close action and the corner button both go through manager.Hide, so
        // closing has one path. The manager must therefore exist before either is wired.
        root.GetComponent<Modal>()!.close = manager.Hide;

        var title = Label(card, "Title", "Settings", 70, ShellColors.Pink, bold: true);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(600, 110), new Vector2(0, -30), new Vector2(0.5f, 1f));
        // Which build this is, for a user's report: small, in the title row's free corner.
        var about = Label(card, "About", GameInfo.AboutLine, 30, new Color(0.55f, 0.5f, 0.65f, 1f), TextAnchor.MiddleLeft);
        about.rectTransform.Place(new Vector2(0f, 1f), new Vector2(260, 60), new Vector2(40, -55), new Vector2(0f, 1f));
        var close = RoundButton(card, "CloseBtn", ShellArt.Close, new Color(0.75f, 0.6f, 0.95f, 1f), 100, manager.Hide);
        ((RectTransform)close.transform).Place(new Vector2(1f, 1f), new Vector2(100, 100), new Vector2(-30, -34));

        // The insets keep the scroll area clear of its neighbours: the buttons end 30 + 250 = 280
        // units above the card's bottom, under the 300 left here, and the title ends 30 + 110 =
        // 140 below the top, within the 160.
        var view = UI("SettingsScroll", card).Stretch(30, 300, 30, 160);
        var sr = view.gameObject.AddComponent<ScrollRect>();
        // An invisible image gives the viewport something for the pointer to hit. Row backgrounds
        // ignore raycasts, so drags that start on them can land here and scroll.
        var catcher = view.gameObject.AddComponent<Image>();
        catcher.color = new Color(1, 1, 1, 0);
        sr.horizontal = false;
        sr.scrollSensitivity = 80f;
        var content = UI("SettingsContent", view);
        // Anchored across the top with a top pivot, so the content takes the viewport's width and
        // grows downwards as rows are added. Its height starts at 0 and is left to the layout
        // group's fitContent.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        var vl = content.gameObject.AddComponent<VerticalLayoutGroup>();
        vl.spacing = 22; vl.padding = new RectOffset(10, 10, 10, 20); vl.fitContent = true;
        sr.content = content; sr.viewport = view;

        // Sound on or off.
        var soundRow = Row(content, "SoundRow", 140);
        var spk = Icon(soundRow, "Icon", ShellArt.SoundOn, ShellColors.Lilac);
        spk.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(90, 90), new Vector2(30, 0), new Vector2(0, 0.5f));
        var soundText = Label(soundRow, "Text", "Sound", 50, ShellColors.Ink, TextAnchor.MiddleLeft, bold: true);
        soundText.rectTransform.Stretch(150, 0, 300, 0);
        // The transparent panel is the real button. The On and Off faces are stacked on top of it
        // at full size, and the manager receives both so that it can switch between them.
        var soundBtn = Panel(soundRow, "SoundBtn", new Color(1, 1, 1, 0), 45);
        soundBtn.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(250, 96), new Vector2(-26, 0));
        soundBtn.gameObject.AddComponent<Button>().onClick.AddListener(manager.AudioStatus);
        soundBtn.gameObject.AddComponent<ClickSound>();
        var on = Button(soundBtn.transform, "On", "On", ShellArt.SoundOn, ShellColors.Mint, 45, null, 40);
        ((RectTransform)on.transform).Stretch();
        // The face must not take the click itself, or the toggle on the parent would not get it;
        // hence no raycast, a disabled Button and a null click action. The same goes for Off.
        on.GetComponent<Image>()!.raycastTarget = false; on.enabled = false;
        var off = Button(soundBtn.transform, "Off", "Off", ShellArt.SoundOff, new Color(0.72f, 0.68f, 0.8f, 1f), 45, null, 40);
        ((RectTransform)off.transform).Stretch();
        off.GetComponent<Image>()!.raycastTarget = false; off.enabled = false;
        manager.on = on.gameObject; manager.off = off.gameObject;

        // Vibration: hold to buzz, with the pulse length.
        var vibRow = Row(content, "VibrationRow", 250);
        var vIcon = Icon(vibRow, "Icon", ShellArt.Vibrate, ShellColors.Lilac);
        vIcon.rectTransform.Place(new Vector2(0, 1f), new Vector2(90, 90), new Vector2(30, -24), new Vector2(0, 1f));
        var vText = Label(vibRow, "Text", "Vibration", 50, ShellColors.Ink, TextAnchor.MiddleLeft, bold: true);
        vText.rectTransform.Place(new Vector2(0, 1f), new Vector2(380, 90), new Vector2(150, -24), new Vector2(0, 1f));
        var hold = Button(vibRow, "HoldToBuzz", "Hold to buzz", null, ShellColors.Lilac, 40, null, 36);
        ((RectTransform)hold.transform).Place(new Vector2(1f, 1f), new Vector2(300, 90), new Vector2(-26, -24), new Vector2(1f, 1f));
        var hv = hold.gameObject.AddComponent<HandleVibration>();
        var slider = Slider(vibRow, "VibSlider", 10, 200, 10, ShellColors.Lilac);
        slider.wholeNumbers = true;
        slider.rectTransform().Place(new Vector2(0f, 0f), new Vector2(0, 48), new Vector2(40, 50), new Vector2(0f, 0f));
        // Place pins both anchors to the left corner; moving anchorMax to the right edge makes the
        // slider stretch with the row. The width in sizeDelta then means row width minus 260, so
        // it has to be set after the anchor. In a row 880 wide the slider runs from 40 to 660, and
        // the label begins at 680.
        slider.rectTransform().anchorMax = new Vector2(1f, 0f);
        slider.rectTransform().sizeDelta = new Vector2(-260, 48);
        var ms = Label(vibRow, "VibText", "10", 40, ShellColors.Ink, TextAnchor.MiddleRight, bold: true);
        ms.rectTransform.Place(new Vector2(1f, 0f), new Vector2(170, 70), new Vector2(-30, 40), new Vector2(1f, 0f));
        hv.VibText = ms;
        // The label is also hv.VibText, so the text is written after hv's handler to make sure the
        // " ms" form is what remains.
        slider.onValueChanged.AddListener(v => { hv.OnSliderValuChange(v); ms.text = ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture) + " ms"; });
        // The listener runs on changes only, so the first text is written by hand and must match
        // the slider's starting value of 10.
        ms.text = "10 ms";

        // The ambient mixer: the rows are made by the mixer from a template.
        var ambTitleRow = UI("AmbientTitle", content);
        ambTitleRow.sizeDelta = new Vector2(0, 110);
        var at = Label(ambTitleRow, "Text", "Relaxing sounds", 50, ShellColors.Pink, TextAnchor.MiddleLeft, bold: true);
        at.rectTransform.Stretch(30, 0, 260, 0);
        var quiet = Button(ambTitleRow, "QuietBtn", "Quiet", ShellArt.SoundOff, new Color(0.72f, 0.68f, 0.8f, 1f), 40, null, 36);
        ((RectTransform)quiet.transform).Place(new Vector2(1f, 0.5f), new Vector2(230, 86), new Vector2(-26, 0));
        // Empty at first: the mixer is given this as the parent for its rows.
        var list = UI("AmbientList", content);
        list.sizeDelta = new Vector2(0, 10);
        var listLayout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        listLayout.spacing = 14; listLayout.fitContent = true;
        // The template hangs under content, not under list, so it does not count among the list's
        // rows.
        var template = AmbientRow(content);

        var mixerGo = new GameObject("AmbientMixer");
        // Switched off before the component is added, so that AmbientManager does not start
        // without its list and template. Nothing in Build switches it on again. The object has no
        // parent, so hiding the panel does not deactivate it.
        mixerGo.SetActive(false);
        var mixer = mixerGo.AddComponent<AmbientManager>();
        mixer.soundsParentContent = list;
        mixer.rowTemplate = template;
        quiet.onClick.AddListener(mixer.ClearSounds);
        host.AddComponent<AmbientLoader>().mixer = mixer;

        // Buttons at the bottom of the card.
        var buttons = UI("Buttons", card);
        buttons.anchorMin = new Vector2(0, 0); buttons.anchorMax = new Vector2(1, 0); buttons.pivot = new Vector2(0.5f, 0f);
        buttons.sizeDelta = new Vector2(-60, 250); buttons.anchoredPosition = new Vector2(0, 30);
        // Order sets position: the first two entries fill the upper line, the next two the lower.
        var defs = new (string name, string word, string icon, Color color, Action click)[]
        {
            ("RateGameBtn", "Rate", ShellArt.Star, ShellColors.Sun, manager.RateGame),
            ("PolicyBtn", "Privacy", ShellArt.Shield, ShellColors.Mint, manager.Policy),
            ("HomeBtn", "Home", ShellArt.Home, ShellColors.Sky, manager.Home),
            ("QuitBtn", "Quit", ShellArt.Quit, ShellColors.Pink, manager.QuitGame),
        };
        for (int i = 0; i < defs.Length; i++)
        {
            var b = Button(buttons, defs[i].name, defs[i].word, defs[i].icon, defs[i].color, 40, defs[i].click, 40);
            var rt = (RectTransform)b.transform;
            // Each button is anchored to a quarter of the area. For i = 2, col is 0 and row is 1,
            // which gives the lower left quarter. Every row after the first maps to the lower
            // half, so a fifth entry would cover the third; more buttons need new anchor steps.
            int col = i % 2, row = i / 2;
            rt.anchorMin = new Vector2(col * 0.5f, row == 0 ? 0.5f : 0f); rt.anchorMax = new Vector2(col * 0.5f + 0.5f, row == 0 ? 1f : 0.5f);
            // The negative size leaves gaps: a quarter of 450 × 125 yields a button of 426 × 105.
            rt.sizeDelta = new Vector2(-24, -20); rt.anchoredPosition = Vector2.Zero;
        }
        // Hidden last, once everything is wired, so the panel starts closed.
        root.SetActive(false);
        return manager;
    }

    static RectTransform rectTransform(this Slider s) => (RectTransform)s.transform;

    /// <summary>
    /// Sets only the height; the zero in sizeDelta leaves the width to the anchors and the parent's
    /// layout. Raycasts are off so that the background does not block dragging the list.
    /// </summary>
    static RectTransform Row(RectTransform parent, string name, float height)
    {
        var bg = Panel(parent, name, new Color(0.97f, 0.94f, 1f, 1f), 40);
        bg.raycastTarget = false;
        bg.rectTransform.sizeDelta = new Vector2(0, height);
        return bg.rectTransform;
    }

    /// <summary>The template of one mixer row: picture, name and volume slider (hidden; the mixer copies it).</summary>
    static SoundContainer AmbientRow(RectTransform parent)
    {
        var row = Row(parent, "AmbientRowTemplate", 120);
        var sc = row.gameObject.AddComponent<SoundContainer>();
        var pic = Panel(row, "Picture", new Color(0.72f, 0.6f, 0.95f, 1f), 40);
        pic.raycastTarget = false;
        pic.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(92, 92), new Vector2(20, 0), new Vector2(0, 0.5f));
        var img = Icon(pic.transform, "Symbol", ShellArt.Music);
        img.rectTransform.Stretch(12, 12, 12, 12);
        sc.soundImage = img;
        var name = Label(row, "Name", "", 42, ShellColors.Ink, TextAnchor.MiddleLeft, bold: true);
        name.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(230, 90), new Vector2(130, 0), new Vector2(0, 0.5f));
        // The name has 230 units and stays on one line, so a long one does not grow into a second
        // line within the 120-unit row.
        name.wrap = false;
        sc.soundNameText = name;
        var s = Slider(row, "Volume", 0, 1, 0, ShellColors.Pink);
        var rt = (RectTransform)s.transform;
        rt.anchorMin = new Vector2(0, 0.5f); rt.anchorMax = new Vector2(1, 0.5f); rt.pivot = new Vector2(0, 0.5f);
        // Starts at 380, just past the name's end at 130 + 230 = 360, and stops 40 short of the
        // row's right edge, because 420 - 380 = 40. Widening the name means changing both numbers.
        rt.sizeDelta = new Vector2(-420, 48); rt.anchoredPosition = new Vector2(380, 0);
        sc.volumeSlider = s;
        // Deactivated only after sc has its picture, name and slider, so the mixer receives a
        // complete template that is not shown itself.
        row.gameObject.SetActive(false);
        return sc;
    }
}
