/*
 * Adds the overlay of the slime scene to a finished canvas: a home button at the top left and a
 * credit pill at the top centre. Add runs once per canvas and keeps no state; afterwards the
 * pill's CoinBalance gets its number through a callback that reads the current Slimer.
 */
using System.Numerics;
using Gloop.Game.Content;
using Gloop.Game.Shell;
using Gloop.Game.Slimes;
using static Gloop.Game.Scenes.UiKit;

namespace Gloop.Game.Scenes;

/// <summary>What the shell adds to the slime scene: the home button and the credit counter that ticks up as the
/// slime earns credits.</summary>
public static class SlimeSceneShell
{
    public const string CreditsHint = "Credits: earned by squishing and popping bubbles here. They count how much you played; coins, not credits, unlock slimes.";

    public static void Add(Transform canvas)
    {
        // Must exist before the button, because its Home method is the click action.
        var header = canvas.gameObject.AddComponent<SlimeSceneHeader>();
        var home = RoundButton(canvas, "HomeBtn", ShellArt.Home, new Color(0.62f, 0.45f, 0.95f, 0.85f), 120, header.Home);
        ((RectTransform)home.transform).Place(new Vector2(0f, 1f), new Vector2(120, 120), new Vector2(200, -50));

        var pill = Panel(canvas, "CreditPill", new Color(1f, 1f, 1f, 0.82f), 45);
        pill.raycastTarget = false;
        pill.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(320, 96), new Vector2(0, -62), new Vector2(0.5f, 1f));
        var gem = Icon(pill.transform, "CreditIcon", ShellArt.Gem);
        gem.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(76, 76), new Vector2(12, 0), new Vector2(0, 0.5f));
        var text = Label(pill.transform, "CreditText", "0", 46, ShellColors.Ink, TextAnchor.MiddleRight, bold: true);
        text.wrap = false;
        // The 96 units on the left clear the gem, which ends at 12 + 76 = 88.
        text.rectTransform.Stretch(96, 0, 26, 0);
        var bal = pill.gameObject.AddComponent<CoinBalance>();
        bal.key = SettingKeys.Credits; bal.label = text; bal.pop = pill.transform;
        // The instance is looked up on each call, so a replaced slime is followed; with none, or a
        // destroyed one, the result is null.
        bal.live = () => Slimer.instance != null && !Slimer.instance.IsDestroyed ? Slimer.instance.credits : null;
        // What the counter is: the pill tells on hover or tap.
        pill.raycastTarget = true;
        HoverHint.Add(pill.rectTransform, CreditsHint);
    }
}
