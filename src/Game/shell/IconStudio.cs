using System.Diagnostics;
using System.Numerics;
using Gloop.Game.Content;
using Gloop.Game.Util;

namespace Gloop.Game.Shell;

/// <summary>Makes the slime card pictures that the cache lacks: a small studio of its own (a camera that sees only
/// its layer, a light, a soft slime dome wearing the slime's material) renders each slime once off screen, one or
/// two per frame, so the screen stays responsive. The slime textures are painted on a worker thread first.</summary>
public sealed class IconStudio : Behaviour
{
    public const int StudioLayer = 30;
    public const int RenderSize = 512;
    /// <summary>Time per frame the studio may spend rendering.</summary>
    public float frameBudgetMs = 12f;
    /// <summary>Shows the progress while pictures are made ("" otherwise).</summary>
    public Text? progressText;

    /// <summary>Whether missing pictures are made (tests of other things switch it off; the cards then keep their
    /// placeholders).</summary>
    public static bool MakeMissing = true;

    static Material[]? _materials;
    static Task<Texture2D[]>? _painting;
    static Mesh? _dome, _ball;

    Camera? _cam;
    MeshRenderer? _renderer;
    MeshFilter? _filter;
    GameObject? _subject;

    /// <summary>Tickle slimes borrow the look of a built-in slime.</summary>
    static readonly int[] TickleLooks = { 2, 17, 20, 18, 13, 12, 15, 9 };

    /// <summary>Frames to wait before the cache is read (the first frames of the splash come first).</summary>
    public int startAfterFrames = 2;
    int _frames;

    protected override void Awake()
    {
        var camGo = new GameObject("IconCamera");
        camGo.transform.SetParent(transform, false);
        camGo.transform.localPosition = new Vector3(0, 0, -10);
        _cam = camGo.AddComponent<Camera>();
        _cam.orthographic = true;
        _cam.orthographicSize = 1.12f;
        _cam.nearClipPlane = 0.3f; _cam.farClipPlane = 100f;
        _cam.cullingMask = 1 << StudioLayer;
        _cam.clearFlags = CameraClearFlags.SolidColor;
        _cam.backgroundColor = Key;
        _cam.enabled = false;

        var lightGo = new GameObject("IconLight");
        lightGo.transform.SetParent(transform, false);
        lightGo.transform.localRotation = Mathf.Euler(35f, 20f, 0f);
        var light = lightGo.AddComponent<Light>();
        light.type = LightType.Directional; light.intensity = 1.1f; light.color = new Color(1f, 0.98f, 0.95f);
        light.cullingMask = 1 << StudioLayer;

        _subject = new GameObject("IconSubject") { layer = StudioLayer };
        _subject.transform.SetParent(transform, false);
        _filter = _subject.AddComponent<MeshFilter>();
        _renderer = _subject.AddComponent<MeshRenderer>();
        _subject.SetActive(false);
    }

    /// <summary>The clear colour: pixels left in it are the background.</summary>
    static readonly Color Key = new(1f, 0f, 1f, 0f);

    protected override void Update()
    {
        if (_frames < startAfterFrames) { _frames++; return; }
        SlimeIcons.StartLoading();
        SlimeIcons.Pump();
        ShowProgress();
        if (SlimeIcons.Pending == 0 || !MakeMissing) return;
        if (!MaterialsReady()) return;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalMilliseconds < frameBudgetMs && SlimeIcons.NextToMake() is int n)
        {
            SlimeIcons.NoteMaking();
            try { MakeOne(n); }
            catch (Exception e)
            {
                Log.Exception(e, $"Making the icon of slime {n} failed");
            }
        }
    }

    void ShowProgress()
    {
        if (progressText == null) return;
        int total = SlimeIcons.Total, ready = SlimeIcons.ReadyCount;
        bool working = SlimeIcons.Pending > 0 || (_painting != null && !_painting.IsCompleted);
        string s = working && total > 0 ? $"Making slime pictures {ready} of {total}" : "";
        if (progressText.text != s) progressText.text = s;
    }

    /// <summary>Starts painting the slime textures on a worker; true once the materials exist.</summary>
    static bool MaterialsReady()
    {
        if (_materials != null) return true;
        if (_painting == null)
        {
            var names = SlimeMaterialLibrary.Looks.Select(l => l.Texture).Append(SlimeTextures.GlitterDetail).Append(SlimeTextures.MetalGlossMap).Distinct().ToList();
            var have = new Dictionary<string, Texture2D>();
            foreach (var nm in names) if (Assets.Made<Texture2D>("Textures/" + nm) is { } t) have[nm] = t;
            var missing = names.Where(nm => !have.ContainsKey(nm)).ToList();
            _painting = Task.Run(() =>
            {
                var sw = Stopwatch.StartNew();
                var made = SlimeTextures.CreateMany(missing).Concat(have.Values).ToArray();
                Log.Info($"Slime icons: {missing.Count} slime pictures painted for them in {sw.Elapsed.TotalMilliseconds:F0} ms (worker threads)");
                return made;
            });
            return false;
        }
        if (!_painting.IsCompleted) return false;
        try
        {
            var textures = _painting.GetAwaiter().GetResult();
            ContentLibrary.Adopt(textures.Where(t => Assets.Made<Texture2D>("Textures/" + t.name) == null));
            var byName = textures.ToDictionary(t => t.name, StringComparer.Ordinal);
            _materials = SlimeMaterialLibrary.Looks.Select(l => SlimeMaterialLibrary.Make(l, byName)).ToArray();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Painting the slime textures for the icons failed");
            _materials = SlimeMaterialLibrary.Looks.Select(l => new Material(SlimeMaterialLibrary.Shader, l.MaterialName) { color = l.Tint }).ToArray();
        }
        return true;
    }

    void MakeOne(int number)
    {
        if (_cam == null || _renderer == null || _filter == null || _subject == null || _materials == null) return;
        bool tickle = number >= 200;
        int look = tickle ? TickleLooks[(number - 200) % TickleLooks.Length] : number;
        if (look < 0 || look >= _materials.Length) { Log.Warning($"No look for slime {number}"); return; }
        var mat = new Material(_materials[look]) { color = SlimeMaterialLibrary.Looks[look].Tint };
        _renderer.sharedMaterial = mat;
        _filter.sharedMesh = tickle ? (_ball ??= SlimeDome.Build(ball: true)) : (_dome ??= SlimeDome.Build(ball: false));
        _subject.transform.localScale = Vector3.One;
        // A tickle slime of the catalogue is pictured as itself: its own shape and picture, scaled into the frame.
        int k = number - 200;
        if (tickle && k < TickleLibrary.Entries.Count)
        {
            var entry = TickleLibrary.Entries[k];
            _renderer.sharedMaterial = TickleLibrary.JellyMaterial(entry, TickleTextures.Jelly(entry.Look));
            var shape = TickleLibrary.Shaped(entry);
            _filter.sharedMesh = shape;
            var size = shape.bounds.size;
            _subject.transform.localScale = Vector3.One * (1.9f / MathF.Max(size.X, size.Y));
            _subject.transform.localPosition = new Vector3(-shape.bounds.center.X, -shape.bounds.center.Y, 0) * _subject.transform.localScale.X;
        }
        else _subject.transform.localPosition = Vector3.Zero;
        _subject.SetActive(true);
        Texture2D shot;
        try { shot = GameUtils.RenderToTexture(_cam, RenderSize, RenderSize); }
        finally { _subject.SetActive(false); }
        var tint = SlimeMaterialLibrary.Looks[look].RimColor;
        var icon = IconCompositor.Compose(shot.RawArray, RenderSize, SlimeIcons.Size, tint, eyes: tickle);
        var tex = new Texture2D(SlimeIcons.Size, SlimeIcons.Size) { name = "Icon " + number, wrapMode = TextureWrapMode.Clamp };
        tex.LoadRawData(icon);
        tex.Apply();
        SlimeIcons.Made(number, tex);
    }
}
