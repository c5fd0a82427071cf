/*
 * Builds the widgets of the house ads and supplies their slime pictures. Picture uses a cached
 * sprite when there is one; otherwise it shows a coloured tile, starts Tile on a pool thread and
 * queues the image. The Deliver coroutine then checks the queue once a frame, turns finished bytes
 * into sprites and hands them to the waiting images. Sprites and Waiting are unlocked collections,
 * so Picture has to run on the thread that runs the coroutine; Tile touches neither.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Gloop.Game.Content;

namespace Gloop.Game.Platform;

/// <summary>The house ads' look: rounded pastel panels, candy buttons, and the slimes' own generated pictures cut
/// into rounded tiles. Pictures are painted on a worker thread the first time they are needed; until then the tile
/// shows the promotion's colour.</summary>
public static class HouseAdArt
{
    public static RectTransform UI(string name, Transform parent) => GameObject.CreateUI(name, parent).rectTransform!;

    /// <summary>
    /// Squeezes each channel into 0.82 to 1, so a panel stays light whatever the accent: 0 gives
    /// 0.82, 0.5 gives 0.91, 1 gives 1.
    /// </summary>
    public static Color Pastel(Color accent) => new(0.82f + accent.r * 0.18f, 0.82f + accent.g * 0.18f, 0.82f + accent.b * 0.18f, 1f);

    public static Image Panel(RectTransform rt, Color color, float radius)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color; img.cornerRadius = radius;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 box, Vector2 offset,
        bool bold = false, TextAnchor anchorText = TextAnchor.MiddleCenter)
    {
        var rt = UI(name, parent).Place(anchor, box, offset);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text; t.fontSize = size; t.color = color; t.bold = bold; t.alignment = anchorText;
        return t;
    }

    public static GameObject CtaButton(Transform parent, string label, Color accent, Vector2 anchor, Vector2 size, Vector2 offset, Action click)
    {
        var rt = UI("Action", parent).Place(anchor, size, offset);
        // A radius of half the height rounds the ends fully, giving a pill shape.
        var img = Panel(rt, accent, size.Y / 2);
        rt.gameObject.AddComponent<Button>().targetGraphic = img;
        rt.gameObject.GetComponent<Button>()!.onClick.AddListener(click);
        // Sized from the button: at 400 x 100 the shine is 330 wide and 20 high, offset 10 down
        // from the top edge. It takes no raycasts, so it cannot catch clicks meant for the button.
        var shine = UI("Shine", rt).Place(new Vector2(0.5f, 1f), new Vector2(size.X - size.Y * 0.7f, size.Y * 0.2f), new Vector2(0, -size.Y * 0.1f));
        var s = Panel(shine, new Color(1f, 1f, 1f, 0.35f), size.Y * 0.16f); s.raycastTarget = false;
        Label(rt, "Label", label, size.Y * 0.42f, Color.white, new Vector2(0.5f, 0.5f), size, Vector2.Zero, bold: true);
        return rt.gameObject;
    }

    public static GameObject RoundButton(Transform parent, string name, string glyph, Vector2 anchor, Vector2 offset, Action click)
    {
        var rt = UI(name, parent).Place(anchor, new Vector2(120, 120), offset);
        var img = Panel(rt, new Color(1f, 1f, 1f, 0.92f), 60);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.onClick.AddListener(click);
        Label(rt, "Glyph", glyph, 80, new Color(0.4f, 0.26f, 0.52f, 1f), new Vector2(0.5f, 0.5f), new Vector2(120, 120), new Vector2(0, 4), bold: true);
        return rt.gameObject;
    }

    public static void AdBadge(Transform parent, Vector2 anchor, Vector2 offset, bool small = false)
    {
        var size = small ? new Vector2(56, 30) : new Vector2(90, 48);
        var rt = UI("AdBadge", parent).Place(anchor, size, offset);
        var img = Panel(rt, new Color(1f, 0.78f, 0.25f, 1f), size.Y / 2); img.raycastTarget = false;
        Label(rt, "Text", "Ad", size.Y * 0.62f, new Color(0.4f, 0.25f, 0.1f, 1f), new Vector2(0.5f, 0.5f), size, Vector2.Zero, bold: true);
    }

    // ---------------------------------------------------------------- pictures

    static readonly ConcurrentDictionary<(string, int, int), Task<byte[]>> Painting = new();
    /// <summary>
    /// Finished sprites by texture name and painted size. Entries are never removed, so later tiles
    /// with the same key share one texture.
    /// </summary>
    static readonly Dictionary<(string, int, int), Sprite> Sprites = new();
    static readonly List<(Image img, (string, int, int) key)> Waiting = new();

    /// <summary>A rounded tile of the promotion's slime picture in the rectangle (its colour until painted).</summary>
    public static void Picture(RectTransform rt, HousePromotion p, int w, int h)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.raycastTarget = false;
        // Tiles are painted at a modest size: the picture is the slime's texture, cropped to the tile's shape.
        int tw = Math.Max(8, w / 2), th = Math.Max(8, h / 2);
        // The key holds the halved size, not the requested one: 300 x 200 is painted at 150 x 100,
        // and 301 x 201 shares that picture.
        var key = (p.Texture, tw, th);
        if (Sprites.TryGetValue(key, out var sp)) { img.sprite = sp; return; }
        img.color = p.Accent; img.cornerRadius = Math.Min(w, h) * 0.12f;
        // A second request for the same key while the first is still painting gets the same task,
        // so the picture is painted once.
        Painting.GetOrAdd(key, k => Task.Run(() => Tile(k.Item1, k.Item2, k.Item3)));
        // Queued before the coroutine starts, because Deliver ends as soon as it finds the list
        // empty.
        Waiting.Add((img, key));
        HouseAdOverlay.Current?.StartCoroutine(Deliver());
    }

    static bool _delivering;

    static System.Collections.IEnumerator Deliver()
    {
        // One running loop serves the whole list, including tiles queued after it started, so
        // further starts end here.
        if (_delivering) yield break;
        _delivering = true;
        try
        {
            while (Waiting.Count > 0)
            {
                // Runs backwards so that RemoveAt shifts only entries already visited.
                for (int i = Waiting.Count - 1; i >= 0; i--)
                {
                    var (img, key) = Waiting[i];
                    // An ad can be closed while its picture is still being painted; its image is
                    // then dropped from the queue.
                    if (img.IsDestroyed) { Waiting.RemoveAt(i); continue; }
                    if (!Sprites.TryGetValue(key, out var sp))
                    {
                        if (!Painting.TryGetValue(key, out var task) || !task.IsCompleted) continue;
                        // A failed tile leaves the queue and keeps its accent colour; otherwise
                        // the loop would never run empty.
                        if (task.IsFaulted) { Log.Warning($"House ad picture '{key.Item1}' failed: {task.Exception?.GetBaseException().Message}"); Waiting.RemoveAt(i); continue; }
                        var tex = new Texture2D(key.Item2, key.Item3) { name = "HouseAd " + key.Item1, wrapMode = TextureWrapMode.Clamp };
                        // The task has completed by now, so GetResult returns without blocking the
                        // frame.
                        tex.LoadRawData(task.GetAwaiter().GetResult());
                        tex.Apply();
                        sp = new Sprite(tex, new Rect(0, 0, key.Item2, key.Item3), new Vector2(0.5f, 0.5f));
                        Sprites[key] = sp;
                    }
                    // The corner radius goes back to 0 because the painted picture carries its
                    // rounding in its alpha.
                    img.sprite = sp; img.color = Color.white; img.cornerRadius = 0;
                    Waiting.RemoveAt(i);
                }
                yield return null;
            }
        }
        finally { _delivering = false; }
    }

    /// <summary>The slime's picture cropped to the tile's aspect, scaled down, with rounded see-through corners.</summary>
    internal static byte[] Tile(string texture, int w, int h)
    {
        // An unknown texture name throws here, which faults the task and is logged by Deliver.
        var info = SlimeTextures.All.First(t => t.Name == texture);
        var src = SlimeTextures.GenerateRaw(texture);
        int sw = info.Width, sh = info.Height;
        // Source pixels per tile pixel. The smaller ratio keeps the crop inside the source: 512 x
        // 512 to 128 x 64 gives min(4, 8) = 4, a 512 x 256 window with ox 0 and oy 128.
        float scale = MathF.Min(sw / (float)w, sh / (float)h);
        float ox = (sw - w * scale) / 2, oy = (sh - h * scale) / 2;
        var dst = new byte[w * h * 4];
        float radius = MathF.Min(w, h) * 0.14f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Samples the nearest source pixel at the tile pixel's centre; the clamp keeps
                // rounding at the edges inside the source array.
                int sx = Math.Clamp((int)(ox + (x + 0.5f) * scale), 0, sw - 1), sy = Math.Clamp((int)(oy + (y + 0.5f) * scale), 0, sh - 1);
                int si = (sy * sw + sx) * 4, di = (y * w + x) * 4;
                dst[di] = src[si]; dst[di + 1] = src[si + 1]; dst[di + 2] = src[si + 2];
                // Rounded corners: distance outside the inner rectangle, softened over one pixel.
                float cx = MathF.Max(0, MathF.Max(radius - x - 0.5f, x + 0.5f - (w - radius)));
                float cy = MathF.Max(0, MathF.Max(radius - y - 0.5f, y + 0.5f - (h - radius)));
                float d = MathF.Sqrt(cx * cx + cy * cy) - radius;
                // With a 100 x 100 tile the radius is 14. Pixel (0, 0) has cx = cy = 13.5, so d is
                // about 5.1 and alpha 0; at (0, 50) cy is 0, d is -0.5 and alpha 255.
                dst[di + 3] = (byte)(Math.Clamp(0.5f - d, 0f, 1f) * 255);
            }
        return dst;
    }
}
