/*
 * Checks two inputs of the "Gloop/Slime" material by drawing a ball and measuring colours. Each
 * test builds a base material and a copy that differs only in the property under test, then passes
 * both to Render, which sets up a camera, a light and the sphere from Ball, draws into an
 * off-screen target and returns the pixels as a texture. One test compares averages from Mean, the
 * other the brightest spot. Render removes its objects before returning, so the two pictures do
 * not affect each other.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Modes;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>The slime shader's environment reflection ("_Cube") and highlight colour ("_SpecColor").</summary>
[Collection("Window")]
public class ReflectionTests
{
    readonly HostFixture _f;
    public ReflectionTests(HostFixture f) { _f = f; }

    static Mesh Ball()
    {
        // A UV sphere of radius 1.
        const int sl = 32, st = 24;
        // The grid has 33 × 25 vertices for 32 × 24 cells: the first and last column share a
        // position but carry u = 0 and u = 1, so the texture does not run backwards across the
        // seam.
        var v = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        for (int j = 0; j <= st; j++)
            for (int i = 0; i <= sl; i++)
            {
                // phi runs from the bottom pole (y = -1) to the top one (y = 1), and th goes once
                // around the y axis.
                float phi = j / (float)st * MathF.PI, th = i / (float)sl * 2 * MathF.PI;
                v.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th)));
                uv.Add(new Vector2(i / (float)sl, j / (float)st));
            }
        for (int j = 0; j < st; j++)
            for (int i = 0; i < sl; i++)
            {
                // A row is sl + 1 = 33 vertices long, so j = 1, i = 2 gives a = 35, b = 36, c =
                // 68, d = 69. The order a, c, b turns the triangle's front outwards; swapping two
                // corners would turn it inside out. At the poles one triangle of each cell has no
                // area.
                int a = j * (sl + 1) + i, b = a + 1, c = a + sl + 1, d = c + 1;
                t.AddRange(new[] { a, c, b, b, c, d });
            }
        var m = new Mesh { vertices = v.ToArray(), uv = uv.ToArray(), triangles = t.ToArray() };
        m.RecalculateNormals();
        return m;
    }

    /// <summary>Renders a lit ball with the material into a 96 × 96 target and reads it back.</summary>
    static Texture2D Render(Material mat)
    {
        // Collects what is created so that the finally block can destroy it even if drawing
        // throws; a leftover camera or light could show up in later pictures.
        var objs = new List<GameObject>();
        try
        {
            var rt = new RenderTexture(96, 96);
            var camGo = new GameObject("ReflCam"); objs.Add(camGo);
            camGo.transform.position = new Vector3(0, 0, -6);
            var cam = camGo.AddComponent<Camera>();
            // Layer 20 is the ball's layer, and camera and light are both limited to it, which
            // keeps other objects out of the picture. From a distance of 6 with a 30 degree view,
            // the ball's outline has a radius of about 30 of the 96 pixels.
            cam.orthographic = false; cam.fieldOfView = 30; cam.targetTexture = rt; cam.backgroundColor = new Color(1, 1, 1, 1); cam.cullingMask = 1 << 20;
            var lightGo = new GameObject("ReflLight"); objs.Add(lightGo);
            lightGo.transform.localRotation = Mathf.Euler(30f, 30f, 0f);
            var light = lightGo.AddComponent<Light>();
            light.type = LightType.Directional; light.intensity = 1f; light.cullingMask = 1 << 20;
            var ball = new GameObject("ReflBall") { layer = 20 }; objs.Add(ball);
            ball.AddComponent<MeshFilter>().sharedMesh = Ball();
            ball.AddComponent<MeshRenderer>().sharedMaterial = mat;
            cam.Render();
            var tex = new Texture2D(96, 96);
            // ReadPixels takes its pixels from the active target, so rt is set just before the
            // call and cleared right after it.
            RenderTexture.active = rt;
            Graphics.ReadPixels(new Rect(0, 0, 96, 96), tex);
            RenderTexture.active = null;
            return tex;
        }
        finally { foreach (var o in objs) GameObject.DestroyImmediate(o); }
    }

    static (double r, double g, double b) Mean(Texture2D t)
    {
        double r = 0, g = 0, b = 0; int n = 0;
        // Averages the middle 48 × 48 pixels. The corners of that square reach slightly past the
        // ball into the white background, which adds equally to all three channels and so creates
        // no colour cast.
        for (int y = 24; y < 72; y++)
            for (int x = 24; x < 72; x++) { var c = t.GetPixel(x, y); r += c.r; g += c.g; b += c.b; n++; }
        return (r / n, g / n, b / n);
    }

    static Texture2D Solid(Color c)
    {
        var t = new Texture2D(8, 4);
        for (int y = 0; y < 4; y++) for (int x = 0; x < 8; x++) t.SetPixel(x, y, c);
        t.Apply();
        return t;
    }

    [WindowFact]
    public void An_environment_picture_is_mirrored_in_the_surface()
    {
        var plain = new Material("Gloop/Slime") { color = new Color(0.8f, 0.8f, 0.8f) };
        plain.SetFloat("_Glossiness", 0.9f);
        var mirrored = new Material(plain);
        // A picture of one colour looks the same in every direction, so the result does not depend
        // on how reflection directions map to the texture.
        mirrored.SetTexture("_Cube", Solid(new Color(0, 1, 0, 1)));
        mirrored.SetFloat("_CubeStrength", 1f);
        var a = Mean(Render(plain)); var b = Mean(Render(mirrored));
        // The green surroundings turn the ball green; without them it stays grey.
        Assert.True(Math.Abs(a.g - a.r) < 0.05, $"plain {a}");
        // Green must exceed red by a clear margin, three times the difference tolerated for the
        // plain ball.
        Assert.True(b.g - b.r > 0.15, $"mirrored {b}");
    }

    [WindowFact]
    public void A_black_surface_with_a_yellow_highlight_shows_yellow_only_where_the_light_catches_it()
    {
        var white = new Material("Gloop/Slime") { color = Color.black };
        white.SetFloat("_Glossiness", 0.5f);
        white.SetColor("_RimColor", new Color(1, 1, 1, 0));
        // The copy takes over the black colour, the gloss and the rim setting, leaving the
        // highlight colour as the only difference.
        var yellow = new Material(white);
        yellow.SetColor("_SpecColor", new Color(1f, 235f / 255f, 4f / 255f, 1f));
        var tw = Render(white); var ty = Render(yellow);
        // The brightest pixel of the ball: white with a plain highlight, yellow with the coloured one.
        (int x, int y) Brightest(Texture2D t)
        {
            (int, int) best = (0, 0); float bl = -1;
            // Ranks by red plus green, which white and yellow highlights both have. Pixels whose
            // channels add up to 2.9 or more are passed over, because the white background (3.0)
            // would otherwise win. On a tie the first pixel found stays.
            for (int y = 10; y < 86; y++) for (int x = 10; x < 86; x++) { var c = t.GetPixel(x, y); float l = c.r + c.g; if (l > bl && c.r + c.g + c.b < 2.9f) { bl = l; best = (x, y); } }
            return best;
        }
        var pw = Brightest(tw); var hw = tw.GetPixel(pw.x, pw.y);
        var py = Brightest(ty); var hy = ty.GetPixel(py.x, py.y);
        // Blue separates the two cases: it must be close to red in the plain highlight and nearly
        // absent in the yellow one. The lower limits on brightness keep an unlit black ball from
        // passing.
        Assert.True(hw.b > 0.3f && Math.Abs(hw.r - hw.b) < 0.1f, $"plain highlight {hw}");
        Assert.True(hy.r > 0.3f && hy.g > 0.25f && hy.b < 0.1f, $"yellow highlight {hy}");
    }
}
