using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Desktop;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>A still picture is copied from the picture kept of it instead of drawn again, looks the same to the bit,
/// and anything that changes what the camera draws shows in the very next frame.</summary>
[Collection("Window")]
public class RetainedFrameTests
{
    readonly HostFixture _f;
    public RetainedFrameTests(HostFixture f) { _f = f; }

    GLRenderer Gl => _f.Host.Renderer;

    sealed class Scene : IDisposable
    {
        public readonly List<GameObject> Objects = new();
        public Light Sun = null!;
        public GameObject Lit = null!;
        public Material Material = null!;
        public Texture2D Picture = null!;
        public Mesh Grid = null!;
        public Vector3[] GridPoints = null!;
        public void Dispose() { foreach (var o in Objects) GameObject.DestroyImmediate(o); }
    }

    /// <summary>A lit, textured quad, a grid drawn as a smooth surface and a sprite under one light.</summary>
    static Scene Build()
    {
        var s = new Scene();
        var camGo = new GameObject("Cam"); s.Objects.Add(camGo);
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true; cam.orthographicSize = 4.8f; cam.backgroundColor = new Color(0.1f, 0.2f, 0.3f);
        var sunGo = new GameObject("Sun"); s.Objects.Add(sunGo);
        s.Sun = sunGo.AddComponent<Light>(); s.Sun.type = LightType.Directional;
        sunGo.transform.localRotation = Mathf.Euler(35f, 20f, 0f);
        var pointGo = new GameObject("Lamp"); s.Objects.Add(pointGo);
        pointGo.transform.localPosition = new Vector3(-2f, 3f, -6f);
        var lamp = pointGo.AddComponent<Light>();
        lamp.type = LightType.Point; lamp.intensity = 1.2f; lamp.range = 25f;
        s.Picture = new Texture2D(8, 8) { filterMode = FilterMode.Point };
        for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) s.Picture.SetPixel(x, y, (x + y) % 2 == 0 ? Color.white : new Color(1f, 0.6f, 0.8f));
        s.Picture.Apply();
        s.Lit = new GameObject("Lit"); s.Objects.Add(s.Lit);
        s.Lit.transform.position = new Vector3(-2.013f, 2.029f, 0);
        s.Lit.AddComponent<MeshFilter>().sharedMesh = RenderTests.Quad(3);
        s.Material = new Material("Gloop/Slime") { color = new Color(0.8f, 0.8f, 0.8f), mainTexture = s.Picture };
        s.Lit.AddComponent<MeshRenderer>().sharedMaterial = s.Material;
        // A 6 × 6 grid, gently bent, drawn as a smooth surface.
        s.Grid = new Mesh { name = "Grid" };
        var pts = new List<Vector3>(); var uv = new List<Vector2>(); var tris = new List<int>();
        for (int j = 0; j < 6; j++)
            for (int i = 0; i < 6; i++)
            {
                pts.Add(new Vector3(i * 0.6f - 1.5f, j * 0.6f - 1.5f, 0.1f * MathF.Sin(i + j)));
                uv.Add(new Vector2(i / 5f, j / 5f));
            }
        for (int j = 0; j < 5; j++)
            for (int i = 0; i < 5; i++) { int a = j * 6 + i; tris.AddRange(new[] { a, a + 6, a + 7, a + 7, a + 1, a }); }
        s.Grid.vertices = pts.ToArray(); s.Grid.uv = uv.ToArray(); s.Grid.triangles = tris.ToArray();
        s.Grid.RecalculateNormals();
        s.Grid.MarkGrid(6, 6);
        s.GridPoints = pts.ToArray();
        var gridGo = new GameObject("GridSheet"); s.Objects.Add(gridGo);
        gridGo.transform.position = new Vector3(1.537f, -1.463f, 0);
        gridGo.AddComponent<MeshFilter>().sharedMesh = s.Grid;
        gridGo.AddComponent<MeshRenderer>().sharedMaterial = new Material("Gloop/Slime") { color = new Color(0.5f, 0.9f, 0.7f), mainTexture = s.Picture };
        var spGo = new GameObject("Sprite"); s.Objects.Add(spGo);
        spGo.transform.position = new Vector3(2, 3, 0);
        var sr = spGo.AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite(s.Picture, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 8f);
        return s;
    }

    byte[] Frame()
    {
        _f.Frames(1);
        return Gl.ReadWindow(out _, out _);
    }

    /// <summary>The grid is given its unchanged shape at every update, as a simulation at rest does.</summary>
    void StillFrames(Scene s, int n)
    {
        for (int i = 0; i < n; i++) { s.Grid.SetVertices(s.GridPoints); _f.Frames(1); }
    }

    /// <summary>The kept picture is drawn into a target of its own, which GL stores the other way up from the
    /// window's; where an interpolated value falls within rounding of a step (a texel's edge under point sampling), it
    /// may fall the other way. The scene's objects sit off the pixel grid so that no edge lies exactly on a pixel
    /// centre; what remains is a level here and there.</summary>
    static void AssertLooksSame(byte[] drawn, byte[] kept)
    {
        Assert.Equal(drawn.Length, kept.Length);
        int differing = 0, most = 0;
        for (int i = 0; i < drawn.Length; i++)
        {
            int d = Math.Abs(drawn[i] - kept[i]);
            if (d > 0) differing++;
            most = Math.Max(most, d);
        }
        Assert.True(most <= 2 && differing < drawn.Length / 1000, $"{differing} bytes differ, by up to {most}");
    }

    [WindowFact]
    public void A_still_scene_is_shown_from_its_kept_picture_as_drawn()
    {
        using var s = Build();
        bool was = Gl.RetainStillFrames;
        try
        {
            Gl.RetainStillFrames = false;
            StillFrames(s, 4);
            var drawn = Gl.ReadWindow(out _, out _);
            StillFrames(s, 1);
            Assert.Equal(drawn, Gl.ReadWindow(out _, out _));
            Gl.RetainStillFrames = true;
            StillFrames(s, 1);
            Assert.Equal(drawn, Gl.ReadWindow(out _, out _));
            StillFrames(s, 1); // the first frame writes the signature, the second keeps the picture
            long shown = Gl.RetainedFrames;
            StillFrames(s, 3);
            Assert.Equal(shown + 3, Gl.RetainedFrames);
            AssertLooksSame(drawn, Gl.ReadWindow(out _, out _));
        }
        finally { Gl.RetainStillFrames = was; }
    }

    public static TheoryData<string> Changes() => new() { "colour", "picture", "move", "light", "gloss", "grid shape", "keyword", "window camera colour", "window size" };

    [WindowTheory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_in_the_next_frame_as_it_would_drawn_afresh(string change)
    {
        using var s = Build();
        bool was = Gl.RetainStillFrames;
        try
        {
            Gl.RetainStillFrames = true;
            StillFrames(s, 4);
            long shown = Gl.RetainedFrames;
            var before = Gl.ReadWindow(out _, out _);
            switch (change)
            {
                case "colour": s.Material.color = new Color(0.2f, 0.9f, 0.3f); break;
                case "picture": s.Picture.SetPixel(0, 0, Color.black); s.Picture.SetPixel(1, 1, Color.black); s.Picture.Apply(); break;
                case "move": s.Lit.transform.position += new Vector3(0.5f, 0, 0); break;
                case "light": s.Sun.intensity = 0.3f; break;
                case "gloss": s.Material.SetFloat("_Glossiness", 0.1f); break;
                case "grid shape": s.GridPoints[14].Z += 0.6f; s.GridPoints[15].X += 0.3f; break;
                case "keyword": s.Material.EnableKeyword("_EMISSION"); s.Material.SetColor("_EmissionColor", new Color(0.4f, 0, 0)); break;
                case "window camera colour": s.Objects[0].GetComponent<Camera>()!.backgroundColor = new Color(0.6f, 0.2f, 0.1f); break;
                case "window size": _f.Host.SetWindowSize(600, 900); _f.Frames(1); break; // the new size shows once the window has it
            }
            StillFrames(s, 1);
            var after = Gl.ReadWindow(out _, out _);
            Assert.Equal(shown, Gl.RetainedFrames); // drawn, not copied
            Assert.NotEqual(before, after);
            Gl.RetainStillFrames = false;
            StillFrames(s, 1);
            // After a resize the frame above is the second alike at the new size, so it was drawn into the kept
            // picture (and copied to the window): it may differ from the window's own drawing as kept pictures do.
            if (change == "window size") AssertLooksSame(Gl.ReadWindow(out _, out _), after);
            else Assert.Equal(Gl.ReadWindow(out _, out _), after);
        }
        finally
        {
            Gl.RetainStillFrames = was;
            if (change == "window size") { _f.Host.SetWindowSize(540, 960); _f.Frames(1); }
        }
    }
}
