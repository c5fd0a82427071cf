using System.Numerics;
using Gloop.Game.Content;
using Gloop.Game.Modes;

namespace Gloop.Game.Scenes;

/// <summary>Soap bubbles: iridescent bubbles rise from below and sway; a press pops one with a burst of droplets.</summary>
public static class SoapBubblesScene
{
    public const string SceneName = "SoapBubbles";

    public static void Build(Scene scene)
    {
        var (canvas, _) = SideGameFrame.Build(SceneName, "Soap Bubbles", 0xE9D9FF, 0xFFE1EE, 23);
        var gunGo = new GameObject("SoapBubblesGun");
        gunGo.transform.position = new Vector3(0.35f, -6.3f, 0);
        gunGo.transform.localScale = new Vector3(0.7f, 0.7f, 0.7f);
        var gun = gunGo.AddComponent<SoapBubblesGun>();
        gun.rate = 2.2f;
        gun.prewarm = 6;
        gun.fillView = true;
        gun.bubble = Template();
        gun.popSounds = SideGameFrame.Channels(gunGo, GameSounds.SoapPopName, GameSounds.SoapPopName, GameSounds.SoapPopName, GameSounds.SoapPopName);
        gun.countText = SideGameFrame.Caption(canvas, "PopCount", "", 0f, 52);
        // Measured from the bottom in canvas units: in low windows it stays clear of the more games tab.
        gun.countText.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1000, 52 * 1.6f), new Vector2(0, 269));
    }

    /// <summary>The bubble the gun copies (kept hidden).</summary>
    public static GameObject Template()
    {
        var t = new GameObject("SoapBubble");
        var tex = GameArt.SoapBubble();
        var sr = t.AddComponent<SpriteRenderer>();
        sr.sprite = GameArt.Sprite(tex, tex.width / 2f);
        sr.sortingOrder = 2;
        var col = t.AddComponent<CircleCollider2D>();
        col.radius = 0.95f;
        var burstGo = new GameObject("Burst");
        burstGo.transform.SetParent(t.transform, false);
        var burst = burstGo.AddComponent<BurstParticles>();
        var d = GameArt.Droplet();
        burst.droplet = GameArt.Sprite(d, d.width / 0.16f);
        var sb = t.AddComponent<SoapBubble>();
        sb.renderer = sr; sb.collider = col; sb.explodeParticles = burst;
        t.SetActive(false);
        return t;
    }
}
