using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Simulation;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>Drawing through the GL backend inside the test process: render targets and read-back, blits,
/// instanced batches, layers, and the UI's fill amount.</summary>
[Collection("Window")]
public class RenderTests
{
    readonly HostFixture _f;
    public RenderTests(HostFixture f) { _f = f; }

    /// <summary>A square of the given side in the xy plane facing the viewer, with texture coordinates 0…1.</summary>
    internal static Mesh Quad(float size)
    {
        var m = new Mesh();
        float h = size / 2;
        m.vertices = new[] { new Vector3(-h, -h, 0), new Vector3(-h, h, 0), new Vector3(h, h, 0), new Vector3(h, -h, 0) };
        m.uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
        m.triangles = new[] { 0, 1, 2, 0, 2, 3 };
        m.RecalculateNormals();
        return m;
    }

    static Color32 At(Texture2D t, int x, int y) => (Color32)t.GetPixel(x, y);

    [WindowFact]
    public void A_camera_renders_into_a_target_that_reads_back_with_row_zero_at_the_bottom()
    {
        var objs = new List<GameObject>();
        try
        {
            var rt = new RenderTexture(64, 64);
            var camGo = new GameObject("TargetCam"); objs.Add(camGo);
            camGo.transform.position = new Vector3(0, 0, -10);
            var cam = camGo.AddComponent<Camera>();
            cam.orthographic = true; cam.orthographicSize = 1; cam.targetTexture = rt; cam.backgroundColor = new Color(0, 0, 1, 1);
            // A red quad in the top half only.
            var q = new GameObject("Top"); objs.Add(q);
            q.transform.position = new Vector3(0, 0.5f, 0);
            q.transform.localScale = new Vector3(2, 1, 1);
            q.AddComponent<MeshFilter>().sharedMesh = Quad(1);
            q.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit/Color") { color = new Color(1, 0, 0, 1) };
            cam.Render();
            var tex = new Texture2D(64, 64);
            RenderTexture.active = rt;
            Graphics.ReadPixels(new Rect(0, 0, 64, 64), tex);
            RenderTexture.active = null;
            Assert.Equal((255, 0, 0), (At(tex, 32, 50).r, At(tex, 32, 50).g, At(tex, 32, 50).b));
            Assert.Equal((0, 0, 255), (At(tex, 32, 10).r, At(tex, 32, 10).g, At(tex, 32, 10).b));

            // A blit copies a picture into a target, scaled.
            var src = new Texture2D(2, 2);
            src.SetPixel(0, 0, Color.green); src.SetPixel(1, 0, Color.green); src.SetPixel(0, 1, Color.white); src.SetPixel(1, 1, Color.white);
            src.filterMode = FilterMode.Point; src.Apply();
            var rt2 = new RenderTexture(16, 16, 0);
            Graphics.Blit(src, rt2);
            var t2 = new Texture2D(16, 16);
            RenderTexture.active = rt2;
            Graphics.ReadPixels(new Rect(0, 0, 16, 16), t2);
            RenderTexture.active = null;
            Assert.Equal(255, At(t2, 8, 2).g); Assert.Equal(0, At(t2, 8, 2).r);
            Assert.Equal(255, At(t2, 8, 13).r);
        }
        finally { foreach (var o in objs) GameObject.DestroyImmediate(o); }
    }

    [WindowFact]
    public void Many_objects_with_one_mesh_and_material_take_one_draw_call_and_layers_are_culled()
    {
        var objs = new List<GameObject>();
        try
        {
            var camGo = new GameObject("Cam"); objs.Add(camGo);
            camGo.transform.position = new Vector3(0, 0, -10);
            var cam = camGo.AddComponent<Camera>();
            cam.orthographic = true; cam.orthographicSize = 5; cam.cullingMask = 1;
            var mesh = Quad(0.2f);
            var mat = new Material("Gloop/Slime") { color = new Color(1, 0.5f, 0.7f) };
            for (int i = 0; i < 200; i++)
            {
                var go = new GameObject("Bead" + i); objs.Add(go);
                go.transform.position = new Vector3(-4 + (i % 20) * 0.4f, -4 + (i / 20) * 0.8f, 0);
                go.AddComponent<MeshFilter>().sharedMesh = mesh;
                go.AddComponent<MeshRenderer>().sharedMaterial = mat;
            }
            var hidden = new GameObject("OtherLayer") { layer = 3 }; objs.Add(hidden);
            hidden.AddComponent<MeshFilter>().sharedMesh = Quad(3);
            hidden.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit/Color") { color = Color.black };
            _f.Frames(1);
            Assert.Equal(1, _f.Host.Renderer.MeshDrawCalls);
            var px = _f.Host.Renderer.ReadWindow(out int w, out int h);
            // The screen centre lies between beads, where the culled black quad would be: background shows.
            int i0 = ((h / 2 + 3) * w + w / 2 + 3) * 4;
            Assert.True(px[i0] > 20 || px[i0 + 2] > 20, "the other layer is not drawn");
        }
        finally { foreach (var o in objs) GameObject.DestroyImmediate(o); }
    }

    [WindowTheory]
    [InlineData(FillMethod.Horizontal)]
    [InlineData(FillMethod.Vertical)]
    [InlineData(FillMethod.Radial360)]
    public void A_filled_image_shows_its_fill_amount(FillMethod method)
    {
        var canvas = GameObject.CreateUI("FillCanvas");
        canvas.AddComponent<Canvas>();
        try
        {
            var go = GameObject.CreateUI("Bar", canvas.transform);
            go.rectTransform!.Stretch();
            var img = go.AddComponent<Image>();
            img.color = Color.white; img.type = ImageType.Filled; img.fillMethod = method; img.fillAmount = 0.5f;
            _f.Frames(1);
            var px = _f.Host.Renderer.ReadWindow(out int w, out int h);
            bool Lit(int x, int y) => px[(y * w + x) * 4] > 128;
            switch (method)
            {
                case FillMethod.Horizontal: Assert.True(Lit(w / 4, h / 2) && !Lit(w * 3 / 4, h / 2)); break;
                case FillMethod.Vertical: Assert.True(Lit(w / 2, h / 4) && !Lit(w / 2, h * 3 / 4)); break;
                default: Assert.True(Lit(w / 4, h / 2) && !Lit(w * 3 / 4, h / 2)); break; // clockwise from the bottom: the left half
            }
        }
        finally { GameObject.DestroyImmediate(canvas); }
    }

    [WindowFact]
    public void A_sprite_is_drawn_at_its_place_with_its_tint_and_a_lit_mesh_is_shaded_by_its_normals()
    {
        var objs = new List<GameObject>();
        try
        {
            var camGo = new GameObject("Cam"); objs.Add(camGo);
            camGo.transform.position = new Vector3(0, 0, -10);
            var cam = camGo.AddComponent<Camera>();
            cam.orthographic = true; cam.orthographicSize = 4.8f; cam.backgroundColor = Color.black;
            var tex = new Texture2D(4, 4) { filterMode = FilterMode.Point };
            for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) tex.SetPixel(x, y, Color.white);
            tex.Apply();
            // A 2 x 2 unit sprite tinted green, centred at (−2, 2).
            var sp = new GameObject("Sprite"); objs.Add(sp);
            sp.transform.position = new Vector3(-2, 2, 0);
            var sr = sp.AddComponent<SpriteRenderer>();
            sr.sprite = new Sprite(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 2f);
            sr.color = Color.green;
            // A lit quad facing the viewer and one turned away from the light, side by side below.
            var sun = new GameObject("Sun"); objs.Add(sun);
            sun.AddComponent<Light>().type = LightType.Directional; // shines along +z, onto the viewer-facing side
            var lit = new GameObject("Lit"); objs.Add(lit);
            lit.transform.position = new Vector3(0, -2, 0);
            lit.AddComponent<MeshFilter>().sharedMesh = Quad(2);
            var mat = new Material("Gloop/Slime") { color = new Color(0.5f, 0.5f, 0.5f) };
            mat.SetColor("_RimColor", Color.clear);
            lit.AddComponent<MeshRenderer>().sharedMaterial = mat;
            _f.Frames(1);
            var px = _f.Host.Renderer.ReadWindow(out int w, out int h);
            (int r, int g, int b) At(float wx, float wy)
            {
                int x = (int)(w / 2 + wx * h / 9.6f), y = (int)(h / 2 + wy * h / 9.6f);
                int i = (y * w + x) * 4;
                return (px[i], px[i + 1], px[i + 2]);
            }
            Assert.Equal((0, 255, 0), At(-2, 2));
            Assert.Equal((0, 0, 0), At(-2, -0.5f)); // below the sprite: background
            var c = At(0, -2);
            // Grey up to the ambient light's faint blue, which the filmic shoulder keeps instead of clipping it away.
            Assert.True(c.r > 150 && c.r == c.g && c.b >= c.g && c.b - c.g <= 2, $"the lit grey quad is bright and grey: {c}");
        }
        finally { foreach (var o in objs) GameObject.DestroyImmediate(o); }
    }

    /// <summary>One lit quad filling the view, no lights, no rim: what the keywords add shows alone.</summary>
    (int r, int g, int b) LitCentre(Action<Material> setup, Texture2D? main = null) => LitAt(setup, main, 0.5f)[0];

    /// <summary>The same quad, read in the middle row at the given fractions of the window width.</summary>
    (int r, int g, int b)[] LitAt(Action<Material> setup, Texture2D? main, params float[] xs)
    {
        var objs = new List<GameObject>();
        try
        {
            var camGo = new GameObject("Cam"); objs.Add(camGo);
            camGo.transform.position = new Vector3(0, 0, -10);
            var cam = camGo.AddComponent<Camera>();
            cam.orthographic = true; cam.orthographicSize = 1; cam.backgroundColor = Color.black;
            var q = new GameObject("Q"); objs.Add(q);
            q.AddComponent<MeshFilter>().sharedMesh = Quad(4);
            var mat = new Material("Gloop/Slime") { color = Color.white, mainTexture = main };
            mat.SetColor("_RimColor", Color.clear);
            setup(mat);
            q.AddComponent<MeshRenderer>().sharedMaterial = mat;
            _f.Frames(1);
            var px = _f.Host.Renderer.ReadWindow(out int w, out int h);
            return xs.Select(fx =>
            {
                int i = ((h / 2) * w + (int)(fx * w)) * 4;
                return ((int)px[i], (int)px[i + 1], (int)px[i + 2]);
            }).ToArray();
        }
        finally { foreach (var o in objs) GameObject.DestroyImmediate(o); }
    }

    static Texture2D Solid(Color c)
    {
        var t = new Texture2D(2, 2);
        for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++) t.SetPixel(x, y, c);
        t.Apply();
        return t;
    }

    [WindowFact]
    public void Slime_material_keywords_switch_emission_and_detail()
    {
        // Ambient light only (0.3): a white surface is dim grey.
        var plain = LitCentre(_ => { });
        Assert.InRange(plain.r, 60, 100);
        // Emission adds its colour only with the keyword.
        var noKeyword = LitCentre(m => m.SetColor("_EmissionColor", new Color(0, 0.5f, 0)));
        Assert.Equal(plain, noKeyword);
        var glowing = LitCentre(m => { m.SetColor("_EmissionColor", new Color(0, 0.5f, 0)); m.EnableKeyword("_EMISSION"); });
        Assert.InRange(glowing.g - plain.g, 120, 135);
        // The detail map multiplies by twice its colour: mid grey leaves the picture as it was, black darkens it.
        var greyDetail = LitCentre(m => { m.SetTexture("_DetailAlbedoMap", Solid(new Color(0.5f, 0.5f, 0.5f))); m.EnableKeyword("_DETAIL_MULX2"); });
        Assert.InRange(greyDetail.r - plain.r, -3, 3);
        var blackDetail = LitCentre(m => { m.SetTexture("_DetailAlbedoMap", Solid(Color.black)); m.EnableKeyword("_DETAIL_MULX2"); });
        Assert.InRange(blackDetail.r, 0, 3);
        // Main texture offset and scale pick the texel: the right half of a two-tone texture.
        var two = new Texture2D(2, 1) { filterMode = FilterMode.Point };
        two.SetPixel(0, 0, Color.black); two.SetPixel(1, 0, Color.white); two.Apply();
        var left = LitCentre(m => { m.mainTextureScale = new Vector2(0.1f, 1); m.mainTextureOffset = new Vector2(0.2f, 0); }, two);
        var right = LitCentre(m => { m.mainTextureScale = new Vector2(0.1f, 1); m.mainTextureOffset = new Vector2(0.7f, 0); }, two);
        Assert.InRange(left.r, 0, 3);
        Assert.InRange(right.r, 60, 100);
    }

    /// <summary>An emission map white on the left half (u &lt; 0.5) and black on the right.</summary>
    static Texture2D HalfWhite()
    {
        var t = new Texture2D(2, 1) { filterMode = FilterMode.Point };
        t.SetPixel(0, 0, Color.white); t.SetPixel(1, 0, Color.black); t.Apply();
        return t;
    }

    [WindowFact]
    public void An_emission_map_makes_only_its_bright_part_glow()
    {
        // A black surface without lights shows nothing but its emission. The view covers u 0.36..0.64 of the quad,
        // so a quarter of the width in from either side lies on one half of the map each.
        void Glow(Material m) { m.EnableKeyword("_EMISSION"); m.SetColor("_EmissionColor", new Color(0.2f, 0.8f, 0.4f)); m.SetTexture("_EmissionMap", HalfWhite()); }
        var black = Solid(Color.black);
        var px = LitAt(Glow, black, 0.25f, 0.75f);
        Assert.InRange(px[0].g, 195, 215);
        Assert.InRange(px[0].r, 45, 57);
        Assert.Equal((0, 0, 0), px[1]);
        // The map follows the main texture's offset: shifted by half, the halves swap.
        px = LitAt(m => { Glow(m); m.mainTextureOffset = new Vector2(0.5f, 0); }, black, 0.25f, 0.75f);
        Assert.Equal((0, 0, 0), px[0]);
        Assert.InRange(px[1].g, 195, 215);
        // Without the keyword the map does nothing; without a map the colour is added evenly.
        px = LitAt(m => { Glow(m); m.DisableKeyword("_EMISSION"); }, black, 0.25f, 0.75f);
        Assert.Equal((0, 0, 0), px[0]);
        px = LitAt(m => { Glow(m); m.SetTexture("_EmissionMap", null); }, black, 0.25f, 0.75f);
        Assert.Equal(px[0], px[1]);
        Assert.InRange(px[1].g, 195, 215);
    }

    [WindowFact]
    public void Cameras_hidden_by_a_later_full_clear_are_skipped_and_partial_ones_are_kept()
    {
        var objs = new List<GameObject>();
        try
        {
            GameObject Cam(string name, float depth, Color bg, Rect rect)
            {
                var go = new GameObject(name); objs.Add(go);
                go.transform.position = new Vector3(0, 0, -10);
                var c = go.AddComponent<Camera>();
                c.depth = depth; c.backgroundColor = bg; c.rect = rect;
                return go;
            }
            Cam("Under", 0, Color.red, new Rect(0, 0, 1, 1));
            var q = new GameObject("Q"); objs.Add(q);
            q.AddComponent<MeshFilter>().sharedMesh = Quad(1);
            q.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit/Color") { color = Color.white };
            Cam("Over", 1, Color.blue, new Rect(0, 0, 1, 1));
            var top = Cam("TopHalf", 2, Color.green, new Rect(0, 0.5f, 1, 0.5f));
            top.GetComponent<Camera>()!.cullingMask = 0;
            _f.Frames(1);
            var px = _f.Host.Renderer.ReadWindow(out int w, out int h);
            (int, int, int) At(int x, int y) { int i = (y * w + x) * 4; return (px[i], px[i + 1], px[i + 2]); }
            Assert.Equal((0, 255, 0), At(w / 2, h * 3 / 4));  // the top half camera
            Assert.Equal((255, 255, 255), At(w / 2, h / 2 - 20)); // the quad drawn by "Over" (it sees it too)
            Assert.Equal((0, 0, 255), At(10, 10));            // "Over" cleared everything "Under" drew
            Assert.Equal(1, _f.Host.Renderer.MeshDrawCalls);  // the quad once: "Under" was skipped
        }
        finally { foreach (var o in objs) GameObject.DestroyImmediate(o); }
    }

    [WindowFact]
    public void A_nested_canvas_is_drawn_once()
    {
        var root = GameObject.CreateUI("Outer");
        root.AddComponent<Canvas>();
        try
        {
            var inner = GameObject.CreateUI("Inner", root.transform);
            inner.AddComponent<Canvas>().sortingOrder = 1;
            var img = GameObject.CreateUI("Veil", inner.transform);
            img.rectTransform!.Stretch();
            img.AddComponent<Image>().color = new Color(1, 1, 1, 0.5f);
            _f.Frames(1);
            var px = _f.Host.Renderer.ReadWindow(out int w, out int h);
            int v = px[((h / 2) * w + w / 2) * 4];
            Assert.InRange(v, 120, 136); // half white over black once (twice would be about 191)
        }
        finally { GameObject.DestroyImmediate(root); }
    }
}
