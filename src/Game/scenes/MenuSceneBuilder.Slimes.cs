using System.Numerics;
using Gloop.Game.Content;
using Gloop.Game.Shell;
using static Gloop.Game.Scenes.UiKit;

namespace Gloop.Game.Scenes;

/// <summary>The Slimes and Tickle tabs: a card for every built-in and tickle slime, with its picture (a shimmer until it is
/// ready) and, for a locked one, the lock a video or coins open.</summary>
public static partial class MenuSceneBuilder
{
    /// <summary>A rounded card with the slime's picture and name, and a lock for the slimes a video unlocks.</summary>
    static void CardFor(RectTransform content, int number, SelectionObj selection, bool locked, List<GameObject> locks)
    {
        var bg = Panel(content, "Card_" + number, ShellColors.Card, 46);
        var go = bg.gameObject;
        var btn = go.AddComponent<Button>();
        btn.disabledColor = new Color(0.92f, 0.88f, 0.96f, 0.9f);
        go.AddComponent<ClickSound>();
        var iconRt = UI("Icon", go.transform);
        iconRt.anchorMin = new Vector2(0.08f, 0.25f); iconRt.anchorMax = new Vector2(0.92f, 0.95f);
        iconRt.sizeDelta = Vector2.Zero;
        var icon = iconRt.gameObject.AddComponent<RawImage>();
        icon.raycastTarget = false;
        icon.texture = Placeholder();
        icon.color = new Color(1f, 1f, 1f, 0.8f);
        iconRt.gameObject.AddComponent<SquareInParent>();
        var name = Label(go.transform, "Name", SlimeIcons.NameOf(number), 40, ShellColors.Ink, bold: true);
        name.rectTransform.anchorMin = new Vector2(0, 0.03f); name.rectTransform.anchorMax = new Vector2(1, 0.25f);
        name.rectTransform.sizeDelta = new Vector2(-16, 0);
        name.wrap = false;
        var card = go.AddComponent<SlimeCard>();
        card.number = number; card.icon = icon; card.menu = selection;
        // The card opens its slime through the catalogue's play component (the veil is given once the menu is built).
        go.AddComponent<Catalogue.PlaySlimeWithIndex>().sceneName = SlimeSceneBuilder.SceneName;
        if (!locked) return;
        btn.interactable = false;
        var lockBg = Panel(go.transform, SettingKeys.SlimeLock(number), new Color(0.45f, 0.3f, 0.65f, 0.55f), 46);
        lockBg.rectTransform.Stretch();
        var lockBtn = lockBg.gameObject.AddComponent<Button>();
        lockBg.gameObject.AddComponent<ClickSound>();
        var lockIcon = Icon(lockBg.transform, "LockIcon", ShellArt.Lock);
        lockIcon.rectTransform.Place(new Vector2(0.5f, 0.62f), new Vector2(120, 120), Vector2.Zero);
        var watch = Panel(lockBg.transform, "Watch", new Color(1f, 1f, 1f, 0.95f), 30);
        watch.raycastTarget = false;
        watch.rectTransform.Place(new Vector2(0.5f, 0.27f), new Vector2(200, 64), Vector2.Zero);
        var wIcon = Icon(watch.transform, "Play", ShellArt.Play, new Color(0.55f, 0.35f, 0.85f, 1f));
        wIcon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(14, 0), new Vector2(0, 0.5f));
        var wText = Label(watch.transform, "Text", "Unlock", 30, ShellColors.Ink, bold: true);
        wText.rectTransform.Stretch(54, 0, 8, 0);
        var reward = lockBg.gameObject.AddComponent<Gloop.Game.Monetization.RewardedAdAdapter>();
        reward.PlacementName = "UnlockSlime";
        reward.RewardName = SlimeIcons.NameOf(number);
        lockBg.gameObject.AddComponent<CoinLock>().number = number;
        _ = lockBtn;
        locks.Add(lockBg.gameObject);
    }

    static Texture2D? _placeholder;

    /// <summary>A soft round shimmer shown on a card until its picture is ready.</summary>
    static Texture2D Placeholder()
    {
        if (_placeholder != null) return _placeholder;
        const int N = 64;
        var t = new Texture2D(N, N) { name = "CardPlaceholder", wrapMode = TextureWrapMode.Clamp };
        var px = t.RawArray;
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                float u = (x + 0.5f) / N * 2 - 1, v = (y + 0.5f) / N * 2 - 1;
                float d = MathF.Sqrt(u * u + v * v);
                int i = (y * N + x) * 4;
                px[i] = 240; px[i + 1] = 226; px[i + 2] = 250;
                px[i + 3] = (byte)(255 * Math.Clamp((0.98f - d) * N / 2, 0, 1));
            }
        t.Apply();
        return _placeholder = t;
    }
}
