using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Desktop;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>The slime sheet's picture at any window size: a grid mesh sized and scaled for the window the way the slime
/// scene does it, showing a picture with a round mark, drawn into the real window.</summary>
[Collection("Window")]
public class SheetPictureTests
{
    readonly HostFixture _f;
    public SheetPictureTests(HostFixture f) { _f = f; }

    /// <summary>A 256 × 512 picture (the slime pictures' shape), white with a black disc at its centre.</summary>
    static Texture2D RoundMark()
    {
        var t = new Texture2D(256, 512) { filterMode = FilterMode.Bilinear };
        // The array is never handed back, so the picture relies on RawArray being the texture's
        // own storage, four bytes to a pixel, with Apply called once it is filled.
        var px = t.RawArray;
        for (int y = 0; y < 512; y++)
            for (int x = 0; x < 256; x++)
            {
                // The centre falls between the middle pixels of both axes. The disc is 80 pixels
                // wide, which is 80/256 of the width but 80/512 of the height, so it looks round
                // only when the sheet is shown twice as tall as wide.
                bool dot = (x - 127.5f) * (x - 127.5f) + (y - 255.5f) * (y - 255.5f) < 40 * 40;
                int i = (y * 256 + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = dot ? (byte)0 : (byte)255; px[i + 3] = 255;
            }
        t.Apply();
        return t;
    }

    /// <summary>A lattice of 41 × 82 points over a sheet of the given size, with texture coordinates across it.</summary>
    static Mesh Sheet(float xs, float ys)
    {
        const int w = 41, h = 82;
        var p = new Vector3[w * h];
        var uv = new Vector2[w * h];
        var tris = new List<int>();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Dividing by w - 1 and h - 1 makes the last column and row land exactly on 1, so
                // the picture reaches the sheet's edges.
                float u = x / (w - 1f), v = y / (h - 1f);
                // Centred on the origin: a sheet 5.2 wide runs from -2.6 to 2.6.
                p[x + y * w] = new Vector3(u * xs - xs / 2, v * ys - ys / 2, 0);
                uv[x + y * w] = new Vector2(u, v);
                // The last column and row start no cell, which leaves 40 × 81 cells of two
                // triangles each. For a = 0 they are 0, 41, 42 and 42, 1, 0, both wound the same
                // way.
                if (x < w - 1 && y < h - 1) { int a = x + y * w; tris.AddRange(new[] { a, a + w, a + w + 1, a + w + 1, a + 1, a }); }
            }
        var m = new Mesh { name = "Sheet" };
        m.SetVertices(p); m.SetUVs(uv); m.SetTriangles(tris.ToArray());
        m.RecalculateNormals();
        // The width and height given here must match the row-by-row order x + y * w in which the
        // points were stored.
        m.MarkGrid(w, h);
        return m;
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1000, 500)]
    [InlineData(1920, 1080)]
    public void A_round_mark_stays_round_at_every_window_size(int width, int height)
    {
        var objs = new List<GameObject>();
        try
        {
            _f.Host.SetWindowSize(width, height);
            _f.Frames(1);
            // Confirms that the frame above has brought the new size to the engine; the camera and
            // sheet below are worked out from it.
            Assert.Equal((width, height), (Screen.width, Screen.height));
            // As the slime scene does: the sheet is built for the start-up size (540 × 960) and scaled to the
            // size for this window; the camera shows the part of it that fits the window.
            var (x0, y0) = SlimeSizing.SizeFor(540, 960, 9f * 540 / 960, 9f);
            // The view is 9 units tall and as wide as the window's shape makes it: 1920 × 1080
            // gives 16 by 9.
            var (xs, ys) = SlimeSizing.SizeFor(width, height, 9f * width / height, 9f);
            var camGo = new GameObject("SheetCam"); objs.Add(camGo);
            camGo.transform.position = new Vector3(0, 0, -10);
            var cam = camGo.AddComponent<Camera>();
            cam.orthographic = true;
            // The orthographic size is half the view's height. Taking the smaller of half the
            // sheet's height and half its width divided by the aspect keeps the view within the
            // sheet both ways, and 0.985 pulls it slightly inside the edges.
            cam.orthographicSize = MathF.Min(ys / 2f, xs / 2f / ((float)width / height)) * 0.985f;
            // Red stands out from the white sheet and black disc, so any background left uncovered
            // can be counted below.
            cam.backgroundColor = new Color(1, 0, 0, 1);
            var lightGo = new GameObject("SheetLight"); objs.Add(lightGo);
            var light = lightGo.AddComponent<Light>();
            light.type = LightType.Directional; light.intensity = 1f;
            var sheet = new GameObject("Sheet"); objs.Add(sheet);
            // The mesh is x0 by y0, so this scale brings it to xs by ys without building a new
            // one.
            sheet.transform.localScale = new Vector3(xs / x0, ys / y0, 1);
            sheet.AddComponent<MeshFilter>().sharedMesh = Sheet(x0, y0);
            var mat = new Material("Gloop/Slime", "Sheet") { mainTexture = RoundMark(), color = Color.white };
            mat.SetFloat("_Glossiness", 0f);
            sheet.AddComponent<MeshRenderer>().sharedMaterial = mat;
            _f.Frames(2);
            var px = _f.Host.Renderer.ReadWindow(out int w, out int h);
            Assert.Equal((width, height), (w, h));
            // The dark disc's extent across and up.
            int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1, red = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w + x) * 4;
                    if (px[i] > 200 && px[i + 1] < 60) red++;
                    if (px[i] + px[i + 1] + px[i + 2] > 3 * 90) continue;
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
            // maxX keeps its starting value of -1 when no pixel was dark enough, and the extents
            // below would then mean nothing.
            Assert.True(maxX >= 0, "no mark on screen");
            Assert.True(red < w * h / 100, $"the sheet leaves {red} pixels of the background showing");
            // Both end pixels belong to the mark, hence the + 1.
            float across = maxX - minX + 1, up = maxY - minY + 1;
            // At 100 pixels across, a height of 96 passes (1.042) and one of 95 fails (1.053).
            Assert.True(MathF.Abs(across / up - 1f) <= 0.05f, $"the mark is {across} × {up} pixels at {width} × {height}");
            // On a mark of 20 pixels or fewer, a single pixel is already the whole 5 % tolerance,
            // so the roundness check would say little.
            Assert.True(up > 20, $"the mark is only {up} pixels tall");
        }
        finally
        {
            foreach (var o in objs) GameObject.DestroyImmediate(o);
            // The other tests in the collection share this window and expect 540 × 960; the frame
            // after it lets the size take effect.
            _f.Host.SetWindowSize(540, 960);
            _f.Frames(1);
        }
    }

    /// <summary>A material of the slime's shader with the given keywords' maps.</summary>
    static Material SlimeMaterial(string keywords)
    {
        // The string is searched with Contains, so several names can be combined, and an empty one
        // gives the material without extra maps.
        var mat = new Material("Gloop/Slime", "Sheet " + keywords) { mainTexture = RoundMark(), color = new Color(1f, 0.9f, 0.95f) };
        mat.SetFloat("_Glossiness", 0.9f);
        mat.SetColor("_RimColor", new Color(0.9f, 0.95f, 1f, 0.6f));
        var stripes = new Texture2D(8, 8) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Repeat };
        // Diagonal bands two pixels wide with a period of 4, which divides 8, so the pattern joins
        // up without a seam where the texture repeats. The alpha differs between the bands too.
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++) stripes.SetPixel(x, y, (x + y) % 4 < 2 ? new Color(0.7f, 0.5f, 0.9f, 0.6f) : new Color(0.4f, 0.6f, 0.5f, 0.9f));
        stripes.Apply();
        // The tiling travels as a Color because it is four floats: 3 and 6 for the scale, zeros
        // for the offset. Each map needs its keyword switched on as well as its texture set.
        if (keywords.Contains("detail")) { mat.SetTexture("_DetailAlbedoMap", stripes); mat.SetColor("_DetailAlbedoMap_ST", new Color(3, 6, 0, 0)); mat.EnableKeyword("_DETAIL_MULX2"); }
        if (keywords.Contains("emission")) { mat.SetTexture("_EmissionMap", stripes); mat.SetColor("_EmissionColor", new Color(0.3f, 0.1f, 0.2f)); mat.EnableKeyword("_EMISSION"); }
        if (keywords.Contains("metallic")) { mat.SetTexture("_MetallicGlossMap", stripes); mat.EnableKeyword("_METALLICGLOSSMAP"); }
        return mat;
    }

    [WindowTheory]
    [InlineData("")]
    [InlineData("detail emission")]
    [InlineData("metallic")]
    public void A_frame_between_two_updates_shows_the_sheet_between_its_shapes_without_uploading_it(string keywords)
    {
        var objs = new List<GameObject>();
        try
        {
            var camGo = new GameObject("SheetCam"); objs.Add(camGo);
            camGo.transform.position = new Vector3(0, 0, -10);
            var cam = camGo.AddComponent<Camera>();
            cam.orthographic = true; cam.orthographicSize = 4.5f;
            cam.backgroundColor = new Color(1, 0, 0, 1);
            var dirGo = new GameObject("SheetLight"); objs.Add(dirGo);
            dirGo.transform.localRotation = Mathf.Euler(35f, 20f, 0f);
            var dir = dirGo.AddComponent<Light>();
            dir.type = LightType.Directional; dir.intensity = 1.1f;
            var pointGo = new GameObject("SheetPoint"); objs.Add(pointGo);
            pointGo.transform.localPosition = new Vector3(-2f, 3f, -6f);
            var point = pointGo.AddComponent<Light>();
            point.type = LightType.Point; point.intensity = 1.2f; point.range = 25f;
            var mesh = Sheet(5.2f, 9.2f);
            var flat = mesh.vertices;
            // The second shape: a dent, a bubble and a squeeze in the plane.
            var bent = (Vector3[])flat.Clone();
            for (int i = 0; i < bent.Length; i++)
            {
                var q = new Vector2(bent[i].X + 0.8f, bent[i].Y - 1.5f);
                float dent = MathF.Exp(-q.LengthSquared() / 1.2f);
                var b = new Vector2(bent[i].X - 1.2f, bent[i].Y + 2.5f);
                bent[i].Z += 0.8f * dent - 1.4f * MathF.Exp(-b.LengthSquared() / 0.4f);
                bent[i].X -= q.X * dent * 0.3f; bent[i].Y -= q.Y * dent * 0.3f;
            }
            var half = new Vector3[flat.Length];
            for (int i = 0; i < half.Length; i++) half[i] = Vector3.Lerp(flat[i], bent[i], 0.5f);
            var sheet = new GameObject("Sheet"); objs.Add(sheet);
            sheet.AddComponent<MeshFilter>().sharedMesh = mesh;
            sheet.AddComponent<MeshRenderer>().sharedMaterial = SlimeMaterial(keywords);
            var gl = _f.Host.Renderer;
            _f.Frames(2);
            // The bent shape arrives in an update, as the slime's step gives it: the flat one becomes the previous.
            void Bend() { mesh.SetVertices(bent); EngineLoop.MainThreadQueue -= Bend; }
            EngineLoop.MainThreadQueue += Bend;
            _f.Frames(1);
            var atBent = gl.ReadWindow(out _, out _);
            long uploads = gl.SurfaceShapesUploaded;
            EngineLoop.DrawBetweenUpdates(0.25f);
            EngineLoop.DrawBetweenUpdates(0.5f);
            var between = gl.ReadWindow(out _, out _);
            Assert.Equal(uploads, gl.SurfaceShapesUploaded); // drawn from the two shapes already uploaded
            // The same sheet given the halfway shape and drawn afresh.
            mesh.vertices = half;
            _f.Frames(2);
            var afresh = gl.ReadWindow(out _, out _);
            int Differ(byte[] x, byte[] y, int by)
            {
                int n = 0;
                for (int i = 0; i < x.Length; i += 4)
                    if (Math.Max(Math.Abs(x[i] - y[i]), Math.Max(Math.Abs(x[i + 1] - y[i + 1]), Math.Abs(x[i + 2] - y[i + 2]))) > by) n++;
                return n;
            }
            int pixels = between.Length / 4;
            int fromBent = Differ(between, atBent, 8), fromAfresh = Differ(between, afresh, 8);
            Assert.True(fromBent > pixels / 50, $"{keywords}: the frame between updates shows the latest shape ({fromBent} pixels differ from it)");
            // The blend of the two evaluated surfaces (normals blended, not evaluated again) against the surface
            // of the blended lattice: the same but for a little shading at the bends.
            Assert.True(fromAfresh < pixels / 100, $"{keywords}: {fromAfresh} pixels differ from the halfway shape drawn afresh");
        }
        finally
        {
            EngineLoop.DrawBetweenUpdates(1f);
            foreach (var o in objs) GameObject.DestroyImmediate(o);
            _f.Frames(1);
        }
    }
}

/// <summary>Light slimes stay light when squished: the real app, each light slime at rest and squished by two fingers.</summary>
public class SquishedLightnessTests
{
    /// <summary>
    /// The resting picture is taken before any touch, and the squished one while both fingers are
    /// still down. The fingers start 300 apart, close to about 128 and then part to about 201, so
    /// the slime is both pressed together and drawn out.
    /// </summary>
    const string Play = """
        wait 1.5
        shot DIR/rest.png
        down 0 180 360
        down 1 360 600
        wait 0.3
        move 0 230 430 0.5
        move 1 310 530 0.5
        wait 0.2
        move 0 260 380 0.4
        move 1 280 580 0.4
        wait 0.15
        shot DIR/squish.png
        up 0
        up 1
        quit
        """;

    /// <summary>
    /// The weights add up to 1, so a grey of any level has that level as its luminance, on a scale
    /// of 0 to 255.
    /// </summary>
    static double Luma(int r, int g, int b) => 0.299 * r + 0.587 * g + 0.114 * b;

    static double Saturation(double r, double g, double b)
    {
        double max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
        // 0 is grey and 1 a pure colour: (200, 150, 100) gives 0.5. Black returns 0 rather than
        // dividing by zero.
        return max <= 0 ? 0 : (max - min) / max;
    }

    /// <summary>The 16 × 16 blocks of a picture, leaving out the top 120 rows (the corner buttons): the luminance of
    /// the block's light part (its 90th percentile: a decoration lying over part of a block does not count, a dent
    /// that darkens the slime does), its mean luminance and the mean saturation of its pixels (a block of fine
    /// stripes of many colours, as a pinched rainbow shows, averages to grey but is not; a grey block's pixels
    /// are grey one by one).</summary>
    static List<(int x, int y, double light, double luma, double sat)> Blocks(Png p)
    {
        var list = new List<(int, int, double, double, double)>();
        var lumas = new double[256];
        for (int by = 120; by + 16 <= p.Height; by += 16)
            for (int bx = 0; bx + 16 <= p.Width; bx += 16)
            {
                double r = 0, g = 0, b = 0, sat = 0;
                int k = 0;
                for (int y = by; y < by + 16; y++)
                    for (int x = bx; x < bx + 16; x++)
                    {
                        var c = p.At(x, y); r += c.r; g += c.g; b += c.b;
                        sat += Saturation(c.r, c.g, c.b);
                        lumas[k++] = Luma(c.r, c.g, c.b);
                    }
                Array.Sort(lumas);
                r /= 256; g /= 256; b /= 256;
                list.Add((bx, by, lumas[230], Luma((int)r, (int)g, (int)b), sat / 256));
            }
        return list;
    }

    [WindowTheory]
    [InlineData(0)]  // clear
    [InlineData(1)]  // butter
    [InlineData(8)]  // pastel marble
    [InlineData(12)] // cotton candy
    [InlineData(16)] // strawberry milk
    [InlineData(19)] // unicorn
    [InlineData(24)] // peach
    public void A_squished_light_slime_has_no_dark_or_grey_block(int slime)
    {
        var dir = AppProcess.NewTempDir("light");
        File.WriteAllText(Path.Combine(dir, "squish.play"), Play.Replace("DIR", dir));
        // The data folder is new for each case, so nothing saved by an earlier run affects the
        // slime.
        var r = AppProcess.Run(new[] { "--data-dir", Path.Combine(dir, "data"), "--scene", "SlimeScene", "--slime", slime.ToString(), "--mute", "--play", Path.Combine(dir, "squish.play") },
            new Dictionary<string, string?> { ["DISPLAY"] = Display.Get(), ["SDL_AUDIO_DRIVER"] = "dummy", ["SDL_VIDEO_DRIVER"] = "x11" },
            timeoutSeconds: 90, whileRunning: null, dll: Environment.GetEnvironmentVariable("XAPP"));
        // Checked before the screenshots are opened, so a failed run reports its own result
        // instead of a missing file.
        Assert.True(r.ExitCode == 0, r.ToString());
        var rest = new Png(Path.Combine(dir, "rest.png"));
        var squish = new Png(Path.Combine(dir, "squish.png"));
        var restBlocks = Blocks(rest);
        // Averages over the whole resting picture, so each slime is measured against its own
        // lightness and colour, not a fixed level.
        double restLuma = restBlocks.Average(b => b.luma), restSat = restBlocks.Average(b => b.sat);
        // With a resting saturation of 0.4 and luminance of 200, a block must have light of at
        // least 110, and it counts as grey below 0.14 saturation together with a luminance under
        // 160. A picture with a resting saturation of 0.12 or less skips the grey check, as it has
        // hardly any colour to lose.
        foreach (var (x, y, light, luma, sat) in Blocks(squish))
        {
            Assert.True(light >= 0.55 * restLuma, $"slime {slime}: the block at ({x}, {y}) has luminance {light:F0}, below 55 % of {restLuma:F0} at rest");
            // Grey: dull and washed of the colour the picture has (a white highlight is light, not grey), unless the
            // picture at rest already has a block as grey and as dark (grey decorations).
            if (restSat > 0.12)
                Assert.False(sat < 0.35 * restSat && luma < 0.8 * restLuma
                    && !restBlocks.Any(b => b.sat <= sat + 0.02 && b.luma <= luma + 10),
                    $"slime {slime}: the block at ({x}, {y}) is grey (saturation {sat:F2}, luminance {luma:F0}; at rest {restSat:F2}, {restLuma:F0})");
        }
    }
}

/// <summary>Highlights roll off instead of burning out: every built-in slime, squished by the fixed two-finger script
/// of the contact sheets (both fingers press either side of the centre and push towards each other for 0.4 s).</summary>
public class SquishedHighlightTests
{
    public static TheoryData<int> Slimes()
    {
        var d = new TheoryData<int>();
        for (int n = 0; n < Gloop.Game.Scenes.SlimePresets.Count; n++) d.Add(n);
        return d;
    }

    const int W = 270, H = 480;

    static string Script(string dir)
    {
        static string P(double f, int size) => ((int)Math.Round(f * size)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return string.Join('\n',
            "wait 0.5", $"shot {dir}/rest.png",
            $"down 0 {P(0.3, W)} {P(0.42, H)}", $"down 1 {P(0.7, W)} {P(0.58, H)}", "wait 0.1",
            $"move 0 {P(0.45, W)} {P(0.48, H)} 0.4", $"move 1 {P(0.55, W)} {P(0.52, H)} 0.4",
            $"shot {dir}/squished.png", "up 0", "up 1", "quit") + "\n";
    }

    /// <summary>The share of a picture's pixels at pure white (every channel at 254 or more).</summary>
    internal static double WhiteShare(Png p)
    {
        int white = 0;
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
            {
                var c = p.At(x, y);
                if (c.r >= 254 && c.g >= 254 && c.b >= 254) white++;
            }
        return white / (double)(p.Width * p.Height);
    }

    [WindowTheory]
    [MemberData(nameof(Slimes))]
    public void A_squished_slime_has_at_most_two_percent_pure_white(int slime)
    {
        var dir = AppProcess.NewTempDir("white");
        File.WriteAllText(Path.Combine(dir, "squish.play"), Script(dir));
        var r = AppProcess.Run(new[] { "--data-dir", Path.Combine(dir, "data"), "--scene", "SlimeScene", "--slime", slime.ToString(), "--size", $"{W}x{H}",
                "--mute", "--play", Path.Combine(dir, "squish.play") },
            new Dictionary<string, string?> { ["DISPLAY"] = Display.Get(), ["SDL_AUDIO_DRIVER"] = "dummy", ["SDL_VIDEO_DRIVER"] = "x11" },
            timeoutSeconds: 90, whileRunning: null, dll: Environment.GetEnvironmentVariable("XAPP"));
        Assert.True(r.ExitCode == 0, r.ToString());
        double share = WhiteShare(new Png(Path.Combine(dir, "squished.png")));
        Assert.True(share <= 0.02, $"slime {slime}: {share:P2} of the squished picture is pure white");
    }
}

/// <summary>Decorations lie in the jelly: tilted nearly edge-on they stay at least as bright as the slime around them
/// instead of turning into grey slivers, and a shiny flake's brightness changes as it tilts (it mirrors the studio).</summary>
[Collection("Window")]
public class DecorationLightTests
{
    readonly HostFixture _f;
    public DecorationLightTests(HostFixture f) { _f = f; }

    static Mesh Quad(float half)
    {
        var m = new Mesh { name = "Flat" };
        m.SetVertices(new[] { new Vector3(-half, -half, 0), new Vector3(-half, half, 0), new Vector3(half, half, 0), new Vector3(half, -half, 0) });
        m.SetUVs(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) });
        m.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        m.normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        return m;
    }

    static double Luma((int r, int g, int b) c) => 0.299 * c.r + 0.587 * c.g + 0.114 * c.b;

    /// <summary>The mean luminance of the decoration and of the slime around it.</summary>
    (double decoration, double slime) Draw(string material, float tiltX, float tiltY)
    {
        var objs = new List<GameObject>();
        try
        {
            var camGo = new GameObject("Cam"); objs.Add(camGo);
            camGo.transform.position = new Vector3(0, 0, -10);
            var cam = camGo.AddComponent<Camera>();
            cam.orthographic = true; cam.orthographicSize = 4.5f;
            cam.backgroundColor = new Color(0, 0, 0, 1);
            // The slime scene's key light.
            var lightGo = new GameObject("Light"); objs.Add(lightGo);
            lightGo.transform.localRotation = Mathf.Euler(35f, 20f, 0f);
            var light = lightGo.AddComponent<Light>();
            light.type = LightType.Directional; light.intensity = 1.1f;
            var back = new GameObject("Slime"); objs.Add(back);
            back.transform.position = new Vector3(0, 0, 0.5f);
            back.AddComponent<MeshFilter>().sharedMesh = Quad(6f);
            var slimeMat = new Material("Gloop/Slime", "Slime") { color = new Color(0.88f, 0.88f, 0.88f) };
            slimeMat.SetFloat("_Glossiness", 0f);
            back.AddComponent<MeshRenderer>().sharedMaterial = slimeMat;
            var deco = new GameObject("Decoration"); objs.Add(deco);
            deco.transform.localRotation = Mathf.Euler(tiltX, tiltY, 0f);
            deco.AddComponent<MeshFilter>().sharedMesh = Quad(1.2f);
            deco.AddComponent<MeshRenderer>().sharedMaterial = Gloop.Game.Content.DecorationLibrary.CreateMaterial(material)!;
            _f.Frames(2);
            var px = _f.Host.Renderer.ReadWindow(out int w, out int h);
            // The decoration's pixels: those that change when it is hidden.
            deco.SetActive(false);
            _f.Frames(2);
            var bare = _f.Host.Renderer.ReadWindow(out _, out _);
            double dSum = 0, sSum = 0; int dn = 0, sn = 0;
            for (int i = 0; i < w * h; i++)
            {
                var c = (px[i * 4], px[i * 4 + 1], px[i * 4 + 2]);
                int d = Math.Abs(px[i * 4] - bare[i * 4]) + Math.Abs(px[i * 4 + 1] - bare[i * 4 + 1]) + Math.Abs(px[i * 4 + 2] - bare[i * 4 + 2]);
                if (d > 12) { dSum += Luma(c); dn++; }
                else { sSum += Luma(c); sn++; }
            }
            Assert.True(dn > 200, $"{material} tilted {tiltX}, {tiltY}: only {dn} pixels of the decoration show");
            return (dSum / dn, sSum / Math.Max(sn, 1));
        }
        finally
        {
            foreach (var o in objs) GameObject.DestroyImmediate(o);
            _f.Frames(1);
        }
    }

    [WindowTheory]
    [InlineData("Pastel Pink", 70f, 0f)]
    [InlineData("Pastel Pink", -70f, 0f)]
    [InlineData("Candy Pink", 0f, 72f)]
    [InlineData("Glitter Rose", 70f, 30f)]
    [InlineData("Glitter Rose", -75f, -20f)]
    public void A_tilted_decoration_is_at_least_as_bright_as_the_slime_around_it(string material, float tiltX, float tiltY)
    {
        var (decoration, slime) = Draw(material, tiltX, tiltY);
        // The decoration's own colour is darker than the near-white slime by its luminance; compare like with like.
        var m = Gloop.Game.Content.DecorationLibrary.CreateMaterial(material)!;
        double own = (0.299 * m.color.r + 0.587 * m.color.g + 0.114 * m.color.b) / 0.88;
        Assert.True(decoration >= 0.97 * slime * Math.Min(own, 1.0),
            $"{material} tilted ({tiltX}, {tiltY}): luminance {decoration:F0} against the slime's {slime:F0} (own colour {own:F2} of the slime's)");
    }

    [WindowFact]
    public void A_glitter_flake_glints_as_it_tilts()
    {
        var seen = new[] { -40f, -20f, 0f, 20f, 40f }.Select(t => Draw("Glitter Rose", t, t * 0.5f).decoration).ToArray();
        Assert.True(seen.Max() - seen.Min() > 25, $"the flake's luminance over its tilts: {string.Join(", ", seen.Select(v => v.ToString("F0")))}");
    }
}
