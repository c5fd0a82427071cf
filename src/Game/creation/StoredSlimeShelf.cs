using System.Numerics;
using Gloop.Game.Scenes;

namespace Gloop.Game.Creation;

/// <summary>The slime scene's own slimes on the menu's "My slimes" page: a "Mix a slime" card that opens the slime
/// scene with the creation sheet, then one card per stored slime (newest first) with its icon and label; a tap plays
/// it in the slime scene. Icons are decoded on a worker and put in a few per frame.</summary>
public sealed class StoredSlimeShelf : Behaviour
{
    public Color card = Color.white, ink = new(0.4f, 0.25f, 0.55f), placeholder = new(0.93f, 0.88f, 1f), pink = new(1f, 0.5f, 0.72f);
    readonly IconLoader _icons = new();
    readonly List<RawImage> _iconImages = new();

    protected override void Start()
    {
        var entries = StoredSlimes.List();
        Card("MixSlimeCard", "Mix a slime", null, () => Go(create: true, null), glyph: "+");
        foreach (var e in entries)
        {
            var entry = e;
            _iconImages.Add(Card("Stored_" + e.Name, e.Label.Length > 0 ? e.Label : "My slime", e, () => Go(false, entry.Name)));
        }
        _icons.Start(entries.Select(e => e.IconPath).ToArray());
    }

    protected override void Update() => _icons.Pump(6, (i, t) =>
    {
        if (i >= _iconImages.Count) return;
        _iconImages[i].texture = t;
        _iconImages[i].color = Color.white;
    });

    protected override void OnDestroy() => _icons.Cancel();

    static void Go(bool create, string? play)
    {
        StoredSlimes.PendingCreate = create;
        StoredSlimes.PendingPlay = play;
        // Slimes are made and played as super slimes: a tickle slime chosen last time would open instead.
        if (Settings.GetInt(SettingKeys.PlayingSlimeIndex, 0) >= Catalogue.SlimeTypeHandler.TickleBase)
            Settings.SetInt(SettingKeys.PlayingSlimeIndex, 20);
        SceneManager.LoadScene(SlimeSceneBuilder.SceneName);
    }

    RawImage Card(string name, string word, StoredSlimes.Entry? e, Action click, string glyph = "")
    {
        var root = GameObject.CreateUI(name, transform);
        var bg = root.AddComponent<Image>();
        bg.color = card; bg.cornerRadius = 46;
        var iconRt = GameObject.CreateUI("Icon", root.transform).rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(240, 240), new Vector2(0, -24));
        var icon = iconRt.gameObject.AddComponent<RawImage>();
        icon.raycastTarget = false;
        icon.color = e == null ? pink : placeholder;
        if (glyph.Length > 0)
        {
            // A round badge like the slime cards' pictures, with the add sign drawn on it (not a flat square).
            icon.color = new Color(0, 0, 0, 0);
            var badge = GameObject.CreateUI("Badge", iconRt).rectTransform!.Stretch(8, 8, 8, 8).gameObject.AddComponent<Image>();
            badge.color = pink; badge.cornerRadius = 112; badge.raycastTarget = false;
            var rim = GameObject.CreateUI("Shine", badge.transform).rectTransform!.Place(new Vector2(0.24f, 0.8f), new Vector2(44, 26), Vector2.Zero).gameObject.AddComponent<Image>();
            rim.color = new Color(1f, 1f, 1f, 0.45f); rim.cornerRadius = 13; rim.raycastTarget = false;
            var plus = GameObject.CreateUI("Glyph", badge.transform).rectTransform!.Stretch(64, 64, 64, 64).gameObject.AddComponent<Image>();
            plus.sprite = Content.ShellArt.Get(Content.ShellArt.Plus); plus.raycastTarget = false;
        }
        var label = GameObject.CreateUI("Label", root.transform).rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(290, 70), new Vector2(0, 22));
        var t = label.gameObject.AddComponent<Text>();
        t.text = word; t.fontSize = 40; t.color = ink; t.wrap = false;
        root.AddComponent<Button>().onClick.AddListener(click);
        return icon;
    }
}
