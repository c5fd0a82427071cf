/*
 * Builds the scene in code and makes the slime's mesh. Build sets up the camera, lights and
 * shadow, then the slime object with its renderer, deformation, collider and PictureSlime
 * component, and last the canvas, whose buttons call that component. The slime therefore has to
 * exist before the panel. Dome is a pure mesh builder that depends on nothing but its arguments.
 */
using System.Numerics;
using Gloop.Game.Content;
using Gloop.Game.Modes;
using Gloop.Game.Shell;

namespace Gloop.Game.Scenes;

/// <summary>The picture slime: a glossy dome of slime wearing a picture, lit from the top left, over a pastel backdrop;
/// the panel at the top has the menu, pick-a-picture and screenshot buttons and the coins.</summary>
public static class PictureSlimeScene
{
    public const string SceneName = "Picture Slime";

    public static void Build(Scene scene)
    {
        UiKit.CameraWithBackdrop(GameArt.Backdrop("PictureSlime", 0xFFE0EC, 0xE3F4FF, 53), new Color(1f, 0.88f, 0.93f, 1));
        UiKit.Sounds();
        var light = new GameObject("DirectionalLight");
        light.transform.localRotation = Mathf.Euler(35f, 25f, 0f);
        var l = light.AddComponent<Light>(); l.type = LightType.Directional; l.intensity = 1.05f;
        var pointGo = new GameObject("PointLight");
        // Up, to the left and on the viewer's side of the slime, which bulges towards negative z.
        pointGo.transform.position = new Vector3(-2f, 3f, -6f);
        var pl = pointGo.AddComponent<Light>(); pl.type = LightType.Point; pl.intensity = 0.9f; pl.range = 25f;

        var shadow = new GameObject("Shadow");
        // Level with the slime's lowest point, -0.2 - 2.35 = -2.55, and behind it at z = 2.
        shadow.transform.position = new Vector3(0.15f, -2.55f, 2);
        var sh = GameArt.Shadow();
        // Dividing the pixel width by 4.6 gives the pixels per unit, so the shadow is 4.6 units
        // wide at any texture size, just under the dome's 4.7.
        shadow.AddComponent<SpriteRenderer>().sprite = GameArt.Sprite(sh, sh.width / 4.6f);

        var slime = new GameObject("PictureSlime");
        slime.transform.position = new Vector3(0, -0.2f, 0);
        slime.AddComponent<MeshFilter>().sharedMesh = Dome(2.35f, 0.9f, 30, 80);
        var mr = slime.AddComponent<MeshRenderer>();
        var mat = new Material("Gloop/Slime", "PictureSlime") { mainTexture = GameArt.DefaultPicture() };
        mat.SetFloat("_Glossiness", 0.82f);
        mat.SetColor("_RimColor", new Color(1f, 0.92f, 0.98f, 0.45f));
        mat.SetFloat("_RimPower", 2.6f);
        mr.sharedMaterial = mat;
        slime.AddComponent<Deformable>();
        var ripple = slime.AddComponent<RippleModifier>();
        ripple.wavelength = 0.9f; ripple.speed = 2.4f; ripple.damping = 0.7f; ripple.falloff = 0.5f;
        // Must equal the radius passed to Dome, or touches and the visible outline no longer
        // match.
        slime.AddComponent<CircleCollider2D>().radius = 2.35f;
        var audio = slime.AddComponent<AudioSource>();
        audio.clip = SlimeSounds.Get(SlimeSounds.TouchStartName);
        audio.volume = 0.8f;
        var ps = slime.AddComponent<PictureSlime>();
        ps.slimeRenderer = mr;
        ps.defaultPicture = GameArt.DefaultPicture();

        var canvas = UiKit.Canvas();
        var panel = UiKit.Panel(canvas, "ShareImagePanel", UiKit.GameColors.Card, 60);
        panel.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1020, 170), new Vector2(0, -30), new Vector2(0.5f, 1f));
        UiKit.RoundButton(panel.transform, "MenuButton", "home", UiKit.GameColors.Pink, new Vector2(0f, 0.5f), new Vector2(95, 0), ps.OnMainMenuClick, 124);
        // Leaves 1020 - 180 - 610 = 230 for the title: the home button ends at 157 and the coin
        // pill begins 595 from the right.
        var titleRt = UiKit.UI("Title", panel.transform).Stretch(180, 0, 610, 0);
        var t = titleRt.gameObject.AddComponent<Text>();
        t.text = "Picture Slime"; t.fontSize = 46; t.color = UiKit.GameColors.Ink; t.alignment = TextAnchor.MiddleLeft;
        // One line: the title shrinks to the room between the home button and the coins instead of wrapping.
        t.wrap = false;
        titleRt.gameObject.AddComponent<ShrinkToWidth>();
        var pill = UiKit.Panel(panel.transform, "CoinPill", new Color(1f, 0.96f, 0.82f, 1f), 50, raycast: false);
        pill.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(250, 100), new Vector2(-470, 0), new Vector2(0.5f, 0.5f));
        UiKit.Icon(pill.transform, "CoinIcon", GameArt.Coin(), 86).rectTransform.anchoredPosition = new Vector2(-78, 0);
        var ct = UiKit.UI("CoinsText", pill.transform).Stretch(80, 0, 14, 0).gameObject.AddComponent<Text>();
        ct.text = "0"; ct.fontSize = 54; ct.color = new Color(0.62f, 0.38f, 0.05f, 1f);
        ps.coinsText = ct;
        UiKit.RoundButton(panel.transform, "PickButton", "picture", UiKit.GameColors.Mint, new Vector2(1f, 0.5f), new Vector2(-235, 0), ps.PickAnImage, 124);
        UiKit.RoundButton(panel.transform, "ScreenshotButton", "camera", UiKit.GameColors.Sky, new Vector2(1f, 0.5f), new Vector2(-95, 0), ps.OnScreenShotClick, 124);
        ps.ShareImagePanel = panel.gameObject;
        RecordButton.Add(canvas, new Vector2(1f, 1f), GameHeader.RecordUnderHeader);
        ps.IconImage = GameHeader.Badge(canvas);
        new GameObject("Share").AddComponent<GeneralScript>();
        SideGameFrame.Caption(canvas, "Hint", "Squish it! Pick a picture, or drop one onto the window", 0.2f, 40);
    }

    /// <summary>A round dome facing the viewer: rings around the centre, bulging towards the viewer by up to
    /// <paramref name="height"/>, the picture spread over its face.</summary>
    public static Mesh Dome(float radius, float height, int rings, int segments)
    {
        // Vertex 0 is the centre and ring k starts at 1 + (k - 1) * segments; the triangle code
        // relies on this layout. At least one ring is needed, since 0 makes the list capacity
        // below negative and its constructor throws.
        int n = 1 + rings * segments;
        var v = new Vector3[n]; var uv = new Vector2[n];
        v[0] = new Vector3(0, 0, -height); uv[0] = new Vector2(0.5f, 0.5f);
        for (int k = 1; k <= rings; k++)
        {
            float rr = (float)k / rings;
            // Full height at the centre, 0 at the rim. With height 0.9, halfway out gives 0.9 x
            // 0.75^0.6, about 0.76. Max keeps the base from going negative, where a fractional
            // power is NaN.
            float z = -height * MathF.Pow(MathF.Max(0, 1 - rr * rr), 0.6f);
            for (int j = 0; j < segments; j++)
            {
                float a = 2 * MathF.PI * j / segments;
                float x = MathF.Cos(a) * rr, y = MathF.Sin(a) * rr;
                v[1 + (k - 1) * segments + j] = new Vector3(x * radius, y * radius, z);
                // Uses the unit-circle x and y, so the mapping is the same for any radius. The rim
                // touches the middle of each picture edge, and the corners stay off the dome.
                uv[1 + (k - 1) * segments + j] = new Vector2(0.5f + x / 2, 0.5f + y / 2);
            }
        }
        // The exact index count: one triangle per segment around the centre, two per segment
        // between rings. 30 rings of 80 give 240 + 13920 = 14160.
        var t = new List<int>(segments * 3 + (rings - 1) * segments * 6);
        for (int j = 0; j < segments; j++)
        {
            // The remainder closes the ring: with 80 segments, j = 79 joins vertex 80 to vertex 1.
            int a = 1 + j, b = 1 + (j + 1) % segments;
            t.Add(0); t.Add(b); t.Add(a); // clockwise as the viewer sees it
        }
        for (int k = 1; k < rings; k++)
            for (int j = 0; j < segments; j++)
            {
                // Inner and outer corners of one quad between ring k and the next. For k = 1 and j
                // = 79 of 80 they are 80, 1, 160 and 81.
                int i0 = 1 + (k - 1) * segments + j, i1 = 1 + (k - 1) * segments + (j + 1) % segments;
                int o0 = i0 + segments, o1 = i1 + segments;
                t.Add(i0); t.Add(i1); t.Add(o1);
                t.Add(i0); t.Add(o1); t.Add(o0);
            }
        var m = new Mesh { name = "Dome" };
        m.SetVertices(v); m.SetUVs(uv); m.SetTriangles(t.ToArray());
        // Normals are worked out from the triangles, so this has to follow SetTriangles.
        m.RecalculateNormals(); m.RecalculateBounds();
        return m;
    }
}
