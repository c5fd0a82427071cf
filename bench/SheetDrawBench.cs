using System.Diagnostics;
using System.Numerics;
using Gloop.Engine.Desktop;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Bench;

/// <summary>The slime sheet drawn for real with OpenGL into an off-screen target of 540 × 960 and of 1920 × 1080:
/// the glitter slime's material on the 41 × 82 lattice, its shape taken frame by frame from 300 frames of two fingers
/// dragging in circles, so every drawn frame shows a new dragged shape (surface evaluated, uploaded, shaded). Prints
/// the wall time per frame (the GL pipeline finished), frames a second and nanoseconds per target pixel, and the
/// processor time per frame, of the whole process and of the software rasterizer's threads.
/// Needs a display (run under xvfb-run for Mesa's software rasterizer):
/// <c>dotnet bench/bin/Release/net10.0/Gloop.Bench.dll sheet-draw [frames]</c>.</summary>
static class SheetDrawBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) && f > 0 ? f : 120;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("sheet-draw needs a display: run it under xvfb-run");
            return 2;
        }
        // The dragged shapes, from the real frame step on the headless host.
        var headless = new HeadlessHost(1080, 1920);
        var slime = BenchSlime.Make(headless, 41);
        var fingers = new List<Finger>
        {
            new() { Index = 0, Set = true, LastSet = true },
            new() { Index = 1, Set = true, LastSet = true },
        };
        slime.fingerSource = fingers;
        var shapes = new List<(Vector3[] pos, Vector2[] uv)>();
        for (int frame = 0; frame < 300; frame++)
        {
            BenchSlime.Circle(fingers, frame * 0.15f);
            slime.FrameStep();
            if (frame >= 60) shapes.Add(((Vector3[])slime.newPos.Clone(), (Vector2[])slime.uvs.Clone()));
        }
        int w = slime.xmax, h = slime.ymax;
        float xs = slime.xSize, ys = slime.ySize;

        var font = Path.Combine(AppContext.BaseDirectory, "assets", "Comfortaa-Bold.ttf");
        using var host = new DesktopHost(new DesktopOptions { Width = 540, Height = 960, FontPath = File.Exists(font) ? font : null });
        Graphics.Backend = host.Renderer;
        var materials = Gloop.Game.Content.SlimeMaterialLibrary.Build();
        var material = materials[6];

        var tris = new List<int>();
        for (int y = 0; y < h - 1; y++)
            for (int x = 0; x < w - 1; x++) { int a = x + y * w; tris.AddRange(new[] { a, a + w, a + w + 1, a + w + 1, a + 1, a }); }
        var mesh = new Mesh { name = "Sheet" };
        mesh.SetVertices(shapes[0].pos); mesh.SetUVs(shapes[0].uv); mesh.SetTriangles(tris.ToArray());
        mesh.RecalculateNormals();
        mesh.MarkGrid(w, h);
        var sheet = new GameObject("Sheet");
        sheet.AddComponent<MeshFilter>().sharedMesh = mesh;
        sheet.AddComponent<MeshRenderer>().sharedMaterial = material;
        var lightGo = new GameObject("Light");
        lightGo.transform.localRotation = Mathf.Euler(35f, 20f, 0f);
        var light = lightGo.AddComponent<Light>();
        light.type = LightType.Directional; light.intensity = 1.1f;
        var camGo = new GameObject("Cam");
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.enabled = false; // drawn here only, into its target
        var gl = host.Renderer.GL;

        Console.WriteLine($"sheet-draw: {w} x {h} lattice, {frames} dragged frames per size");
        foreach (var (tw, th) in new[] { (540, 960), (1920, 1080) })
        {
            var target = new RenderTexture(tw, th, 24);
            cam.targetTexture = target;
            float aspect = (float)tw / th;
            cam.orthographicSize = MathF.Min(ys / 2f, xs / 2f / aspect) * 0.985f;
            void Draw(int i)
            {
                var s = shapes[i % shapes.Count];
                mesh.vertices = s.pos;
                mesh.SetUVs(s.uv);
                cam.Render();
            }
            for (int i = 0; i < 10; i++) Draw(i);
            gl.Finish();
            var proc = Process.GetCurrentProcess();
            var cpu0 = proc.TotalProcessorTime;
            double raster0 = RasterThreadsMs();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) Draw(i);
            gl.Finish();
            sw.Stop();
            proc.Refresh();
            double cpuMs = (proc.TotalProcessorTime - cpu0).TotalMilliseconds / frames;
            double rasterMs = (RasterThreadsMs() - raster0) / frames;
            double ms = sw.Elapsed.TotalMilliseconds / frames;
            Console.WriteLine($"  {tw} x {th}: {ms:F2} ms a frame ({1000 / ms:F1} fps), {ms * 1e6 / (tw * th):F1} ns a pixel; " +
                $"CPU {cpuMs:F1} ms a frame ({cpuMs * 1e6 / (tw * th):F1} ns a pixel), of it {rasterMs:F1} ms in the rasterizer's threads");
            cam.targetTexture = null;
        }
        Graphics.Backend = null!;
        return 0;
    }

    /// <summary>Processor time (ms) of the software rasterizer's threads so far (Mesa's llvmpipe names them
    /// "llvmpipe-N"; 0 elsewhere), from the kernel's per-thread accounts.</summary>
    static double RasterThreadsMs()
    {
        double ticks = 0;
        try
        {
            foreach (var task in Directory.GetDirectories("/proc/self/task"))
            {
                string comm;
                try { comm = File.ReadAllText(Path.Combine(task, "comm")).Trim(); } catch (IOException) { continue; }
                if (!comm.StartsWith("llvmpipe", StringComparison.Ordinal)) continue;
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks += double.Parse(f[11]) + double.Parse(f[12]); // utime, stime (fields 14 and 15)
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        return ticks * 10.0; // 100 ticks a second
    }
}
