using System.Numerics;
using Gloop.Engine;
using ContentLibrary = Gloop.Game.Content.ContentLibrary;
using SlimeMaterialLibrary = Gloop.Game.Content.SlimeMaterialLibrary;
using SlimeSounds = Gloop.Game.Content.SlimeSounds;

namespace Gloop.Game.Scenes;

/// <summary>Builds the slime scene: cameras, lights, the UI canvas with its panels and the onboarding hand,
/// a pastel background, and the slime with its sound channels and preset tables.</summary>
public static class SlimeSceneBuilder
{
    public const string SceneName = "SlimeScene";

    /// <summary>Soft pink behind the slime.</summary>
    public static readonly Color Background = new(1f, 0.9f, 0.95f, 1f);

    public static void Build(Scene scene)
    {
        // ---- cameras ----
        var camGo = new GameObject("MainCamera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 4.5f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 100f;
        cam.backgroundColor = Background;
        cam.clearFlags = CameraClearFlags.SolidColor;

        var txGo = new GameObject("TxCamera");
        txGo.transform.position = new Vector3(0, 0, -10);
        var tx = txGo.AddComponent<Camera>();
        tx.orthographic = true; tx.orthographicSize = 4.5f; tx.backgroundColor = Background; tx.depth = -1;

        var recGo = new GameObject("RecCamera");
        recGo.transform.position = new Vector3(0, 0, -10);
        var rec = recGo.AddComponent<Camera>();
        rec.orthographic = true; rec.orthographicSize = 4.5f; rec.backgroundColor = Background; rec.depth = -2;
        rec.enabled = false;

        // ---- lights ----
        var dirGo = new GameObject("DirectionalLight");
        dirGo.transform.localPosition = new Vector3(-3f, 6f, -10f);
        dirGo.transform.localRotation = Mathf.Euler(35f, 20f, 0f);
        var dir = dirGo.AddComponent<Light>();
        dir.type = LightType.Directional; dir.intensity = 1.1f; dir.color = new Color(1f, 0.98f, 0.95f);

        var pointGo = new GameObject("PointLight");
        pointGo.transform.localPosition = new Vector3(-2f, 3f, -6f);
        var point = pointGo.AddComponent<Light>();
        point.type = LightType.Point; point.intensity = 1.2f; point.range = 25f; point.color = Color.white;

        // ---- background ----
        var bg = new GameObject("Background");
        bg.transform.localPosition = new Vector3(0, 0, 5f);
        bg.transform.localScale = new Vector3(60f, 60f, 1f);
        bg.AddComponent<MeshFilter>().sharedMesh = Quad();
        bg.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit/Color", "Background") { color = Background };

        var bowl = new GameObject("Bowl");
        bowl.transform.localPosition = new Vector3(0, -2f, 1f);

        // ---- UI ----
        var canvasGo = GameObject.CreateUI("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.layer = 5;
        UI("PhotoGrid", canvasGo.transform).Stretch();
        UI("ProgressBar", canvasGo.transform).Place(new Vector2(0.5f, 1f), new Vector2(800, 40), new Vector2(0, -120));
        var badge = UI("SlimeAvailBadge", canvasGo.transform).Place(new Vector2(1f, 1f), new Vector2(120, 120), new Vector2(-40, -40));
        var badgeImg = badge.gameObject.AddComponent<Image>();
        badgeImg.color = new Color(1f, 0.45f, 0.6f); badgeImg.cornerRadius = 60; badgeImg.raycastTarget = false;
        var count = UI("SlimeAvailableCountText", badge).Stretch();
        var countText = count.gameObject.AddComponent<Text>();
        countText.text = "0"; countText.fontSize = 56; countText.color = Color.white;
        UI("RecPanel", canvasGo.transform).Stretch();

        // Arrow buttons in the top corners step through the built-in slimes (keys: Left/Right, Page Up/Down).
        var switcher = canvasGo.AddComponent<SlimeSwitcher>();
        ArrowButton(canvasGo.transform, "PreviousSlime", "<", new Vector2(0f, 1f), new Vector2(40, -40), switcher.Previous);
        ArrowButton(canvasGo.transform, "NextSlime", ">", new Vector2(1f, 1f), new Vector2(-40, -40), switcher.Next);

        var onboard = UI("OnboardPanel", canvasGo.transform).Stretch();
        var hand = UI("DemoFinger", onboard).Place(new Vector2(0.5f, 0.5f), new Vector2(170, 170), new Vector2(60, -80));
        var handImg = hand.gameObject.AddComponent<Image>();
        handImg.color = new Color(1f, 1f, 1f, 0.85f); handImg.cornerRadius = 85; handImg.raycastTarget = false;
        hand.gameObject.AddComponent<DemoHand>();

        new GameObject("EventSystem").AddComponent<EventSystem>();

        // ---- the slime ----
        var slimeGo = new GameObject("Slime");
        slimeGo.AddComponent<MeshFilter>();
        var mr = slimeGo.AddComponent<MeshRenderer>();
        // The generated content: slime materials (index = slime number), decoration templates and materials,
        // and the sounds. A piece that fails to generate is logged and left out; the slime goes on without it.
        ContentLibrary.RegisterAll();
        // The sounds not made yet are synthesised on worker threads while the pictures are made (which use the
        // pool too), so the scene opens sooner; each piece still fails on its own, logged. The workers only
        // compute samples: the clips are registered in the asset library here, on the main thread, because the
        // library is not safe to change from several threads at once.
        string[] channelClips = { SlimeSounds.MovementNames[0], SlimeSounds.TouchStartName, SlimeSounds.TouchStopName,
            SlimeSounds.BubbleName, SlimeSounds.PopName, SlimeSounds.DripName, SlimeSounds.PourName };
        var soundNames = SlimeSounds.MovementNames.Concat(channelClips).Distinct().ToArray();
        var sounds = new Dictionary<string, AudioClip?>();
        foreach (var n in soundNames)
            if (Assets.Made<AudioClip>("Audio/" + n) is { } made) sounds[n] = made;
        var missing = soundNames.Where(n => !sounds.ContainsKey(n)).ToArray();
        var soundsTask = Task.Run(() => missing.AsParallel()
            .Select(n => (name: n, clip: MakeContent("sound '" + n + "'", () => SlimeSounds.Create(n))))
            .ToArray());
        var materials = MakeContent("the slime materials", () => (Material?[])SlimeMaterialLibrary.Build()) ?? PlaceholderContent.Materials();
        foreach (var (name, clip) in soundsTask.GetAwaiter().GetResult())
        {
            sounds[name] = clip;
            if (clip != null) Assets.Register("Audio/" + name, clip);
        }
        mr.sharedMaterial = materials.Length > 0 ? materials[0] : null;
        // Channels in order: movement, touch start, touch stop, bubble, bubble pop, drip, pour.
        for (int k = 0; k < channelClips.Length; k++)
        {
            var src = slimeGo.AddComponent<AudioSource>();
            string clipName = channelClips[k];
            src.clip = sounds[clipName];
            src.loop = k == 0;
            src.volume = k == 0 ? 0f : 0.8f;
        }
        var slime = slimeGo.AddComponent<Slimer>();
        slime.SlimeMaterials = materials;
        slime.SlimeSound = SlimeSounds.MovementNames.Select(n => sounds[n]).ToArray();
        slime.slimeData = SlimePresets.Build();
        CreationUIBuilder.Build(canvasGo.transform, slime);
        var fit = slimeGo.AddComponent<SlimeScreenFit>();
        fit.Fit(force: true);
    }

    /// <summary>A round, see-through button with a large glyph, anchored at a corner of the canvas.</summary>
    static void ArrowButton(Transform canvas, string name, string glyph, Vector2 corner, Vector2 offset, Action click)
    {
        var rt = UI(name, canvas).Place(corner, new Vector2(140, 140), offset);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = new Color(1f, 1f, 1f, 0.35f);
        img.cornerRadius = 70;
        var label = UI("Label", rt).Stretch();
        var text = label.gameObject.AddComponent<Text>();
        text.text = glyph;
        text.fontSize = 84;
        text.color = new Color(0.35f, 0.2f, 0.5f, 0.9f);
        rt.gameObject.AddComponent<Button>().onClick.AddListener(click);
    }

    /// <summary>Generated content, or null (logged) when making it fails.</summary>
    static T? MakeContent<T>(string what, Func<T> make) where T : class
    {
        try { return make(); }
        catch (Exception e)
        {
            Log.Error($"Making {what} failed: {e.Message}");
            return null;
        }
    }

    static RectTransform UI(string name, Transform parent) => GameObject.CreateUI(name, parent).rectTransform!;

    /// <summary>A unit quad facing the viewer.</summary>
    public static Mesh Quad()
    {
        var m = new Mesh { name = "Quad" };
        m.SetVertices(new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) });
        m.SetUVs(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) });
        m.SetTriangles(new[] { 0, 1, 2, 2, 3, 0 });
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }
}

/// <summary>The onboarding hand: circles slowly over the slime and presses it every 1.6 s
/// (its depth scale dips below 0.9, which the slime reads as a press).</summary>
public sealed class DemoHand : Behaviour
{
    public float period = 1.6f;
    public float pressDepth = 0.3f;
    Vector2 _home;
    bool _haveHome;
    float _t;

    protected override void OnEnable()
    {
        if (transform is RectTransform rt && !_haveHome) { _home = rt.anchoredPosition; _haveHome = true; }
        _t = 0;
    }

    protected override void Update()
    {
        _t += Time.deltaTime;
        float phase = _t / period % 1f;
        // Pressed in the middle half of every cycle, with a smooth dip.
        float press = phase is > 0.25f and < 0.75f ? MathF.Sin((phase - 0.25f) * 2f * MathF.PI) : 0f;
        float z = 1f - pressDepth * press;
        float xy = 1f - 0.15f * press;
        transform.localScale = new Vector3(xy, xy, z);
        if (transform is RectTransform rt)
        {
            float a = _t / (period * 4f) * 2f * MathF.PI;
            rt.anchoredPosition = _home + new Vector2(MathF.Cos(a) * 120f, MathF.Sin(a) * 60f);
        }
    }
}

/// <summary>Sizes the slime for the window the way it is sized for a phone screen, keeps the camera so that the
/// sheet covers the whole view, and follows window resizes by scaling the slime object (the lattice is kept).</summary>
public sealed class SlimeScreenFit : Behaviour
{
    /// <summary>Fallback sheet size for screens the size table does not list; 0 means "from the window's aspect".</summary>
    public float NewX, NewY;
    int _w, _h;
    float _builtX, _builtY;

    protected override void Update() => Fit(force: false);

    /// <summary>Applies the size rule when the window size changed (or always with <paramref name="force"/>).</summary>
    public void Fit(bool force)
    {
        int w = Screen.width, h = Screen.height;
        if (!force && w == _w && h == _h) return;
        _w = w; _h = h;
        var slime = GetComponent<Slimer>();
        if (slime == null) return;
        float fallbackY = NewY > 0 ? NewY : 9f;
        float fallbackX = NewX > 0 ? NewX : fallbackY * w / h;
        var (xs, ys) = SlimeSizing.SizeFor(w, h, fallbackX, fallbackY);
        if (slime.vecData.Length == 0)
        {
            // Before the first lattice: the sizes go straight into the lattice.
            Log.Info("Width " + w + " Hieght " + h);
            slime.xSize = xs; slime.ySize = ys;
            _builtX = xs; _builtY = ys;
            transform.localScale = Vector3.One;
        }
        else
        {
            if (_builtX == 0) { _builtX = slime.xSize; _builtY = slime.ySize; }
            transform.localScale = new Vector3(xs / _builtX, ys / _builtY, 1f);
        }
        var cam = slime.mainCamera ?? Camera.main;
        if (cam != null)
        {
            float aspect = (float)w / h;
            // Half the view height such that the view lies inside the sheet, border rows just off screen.
            cam.orthographicSize = MathF.Min(ys / 2f, xs / 2f / aspect) * 0.985f;
            slime.initialCameraSize = cam.orthographicSize;
            var c = cam.WorldToScreenPoint(transform.position);
            Input.mirrorCentre = new Vector2(c.X, c.Y);
        }
    }
}

/// <summary>Sheet size by exact screen size in pixels, as for phone screens; other sizes get the fallback.</summary>
public static class SlimeSizing
{
    static readonly int[] NineHeights = { 2960, 1280, 1024, 2048, 2732, 480, 1560, 1366, 1920, 854, 2560, 960, 2246, 3120, 2340, 2280, 2880, 1520, 2160, 2116, 910 };

    public static (float xSize, float ySize) SizeFor(int w, int h, float newX, float newY)
    {
        float x = (w, h) switch
        {
            (1440, 2960) or (1440, 2880) => 4.8f,
            (800, _) => 5.8f,
            (768, 1280) => 5.4f,
            (720, 1520) => 4.4f,
            (1080, 2340) => 4.4f,
            (1080, 1920) or (540, _) => 5.2f,
            (1080, 2160) or (1080, 2280) or (1440, 3120) or (1080, 2116) or (1080, 2246) => 4.6f,
            (600, _) => 5.2f,
            (768, 1024) => 7.0f,
            (1536, _) or (2048, _) => 7.0f,
            (1312, _) => 4.8f,
            (320, _) or (640, _) => 6.0f,
            (1440, 1560) => 8.3f,
            (768, 1366) => 5.1f,
            (1200, _) or (1600, _) => 5.7f,
            (480, _) => 5.2f,
            (720, _) => 4.6f,
            (455, _) => 4.8f,
            _ => newX,
        };
        float y = Array.IndexOf(NineHeights, h) >= 0 ? 9.0f : newY;
        return (x, y);
    }
}

/// <summary>Simple generated textures, materials and sounds for the slime scene.</summary>
public static class PlaceholderContent
{
    public static Material?[] Materials()
    {
        var mats = new Material?[5];
        for (int k = 0; k < mats.Length; k++)
        {
            var m = new Material("Gloop/Slime", "Slime" + k) { mainTexture = Texture(k), color = Color.white };
            m.SetFloat("_Shininess", k == 3 ? 0.95f : 0.75f);
            m.SetFloat("_Glossiness", k == 3 ? 0.95f : 0.7f);
            mats[k] = m;
        }
        return mats;
    }

    /// <summary>256 × 256 candy pictures: pink stripes, blue clouds, green speckles, a clear dotted grid, a rainbow.</summary>
    public static Texture2D Texture(int kind)
    {
        const int N = 256;
        var t = new Texture2D(N, N) { name = "SlimeTexture" + kind };
        var px = t.RawArray;
        for (int y = 0; y < N; y++)
        {
            for (int x = 0; x < N; x++)
            {
                float u = x / (float)N, v = y / (float)N;
                Color c = kind switch
                {
                    0 => Mix(new Color(1f, 0.55f, 0.72f), new Color(1f, 0.8f, 0.88f), 0.5f + 0.5f * MathF.Sin((u + v) * 40f)),
                    1 => Mix(new Color(0.45f, 0.7f, 1f), new Color(0.85f, 0.93f, 1f), 0.5f + 0.25f * MathF.Sin(u * 9f + MathF.Sin(v * 7f) * 2f) + 0.25f * MathF.Sin(v * 11f)),
                    2 => Mix(new Color(0.45f, 0.85f, 0.45f), new Color(0.9f, 1f, 0.6f), Hash(x / 6, y / 6) > 0.85f ? 1f : 0.25f * MathF.Sin(v * 20f) + 0.25f),
                    3 => Grid(u, v),
                    _ => Rainbow(u, v),
                };
                int i = (y * N + x) * 4;
                px[i] = B(c.r); px[i + 1] = B(c.g); px[i + 2] = B(c.b); px[i + 3] = 255;
            }
        }
        t.Apply();
        return t;
    }

    static Color Grid(float u, float v)
    {
        float gx = MathF.Abs((u * 16f % 1f) - 0.5f), gy = MathF.Abs((v * 16f % 1f) - 0.5f);
        bool dot = gx * gx + gy * gy < 0.06f;
        return dot ? new Color(0.55f, 0.45f, 0.95f) : Mix(new Color(0.93f, 0.95f, 1f), new Color(0.8f, 0.85f, 1f), v);
    }

    static Color Rainbow(float u, float v)
    {
        float h = (u * 0.7f + v * 0.5f + 0.1f * MathF.Sin(v * 12f)) % 1f;
        return Slimer.HSVToRGB(h, 0.55f, 1f);
    }

    static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h & 0xFFFF) / 65535f;
    }

    static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
    static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    /// <summary>Short generated sounds by name.</summary>
    public static Dictionary<string, AudioClip> Clips()
    {
        const int rate = 22050;
        var d = new Dictionary<string, AudioClip>
        {
            ["move0"] = Noise("move0", rate, 2f, 0.25f, 0.08f),
            ["move1"] = Noise("move1", rate, 2f, 0.25f, 0.2f),
            ["touchStart"] = Blip("touchStart", rate, 0.12f, 320f, 0.4f),
            ["touchStop"] = Blip("touchStop", rate, 0.15f, 220f, 0.4f),
            ["bubble"] = Blip("bubble", rate, 0.2f, 600f, 0.3f),
            ["pop"] = Blip("pop", rate, 0.08f, 900f, 0.5f),
            ["drip"] = Blip("drip", rate, 0.25f, 700f, 0.3f),
            ["pour"] = Noise("pour", rate, 1f, 0.2f, 0.3f),
        };
        return d;
    }

    public static AudioClip?[] MovementClips(Dictionary<string, AudioClip> clips) => new AudioClip?[] { clips["move0"], clips["move1"] };

    /// <summary>Smoothed noise that loops without a click (the ends fade into each other).</summary>
    static AudioClip Noise(string name, int rate, float seconds, float gain, float smooth)
    {
        int n = (int)(rate * seconds);
        var s = new float[n];
        var r = new Random(name.GetHashCode(StringComparison.Ordinal) & 0x7fff);
        float y = 0;
        for (int i = 0; i < n; i++) { y += smooth * ((float)(r.NextDouble() * 2 - 1) - y); s[i] = y; }
        int fade = rate / 20;
        for (int i = 0; i < fade; i++)
        {
            float a = i / (float)fade;
            s[i] = s[i] * a + s[n - fade + i] * (1 - a);
        }
        var clip = new float[n - fade];
        float peak = 1e-6f;
        for (int i = 0; i < clip.Length; i++) peak = MathF.Max(peak, MathF.Abs(s[i]));
        for (int i = 0; i < clip.Length; i++) clip[i] = s[i] / peak * gain;
        return new AudioClip(name, clip, 1, rate);
    }

    static AudioClip Blip(string name, int rate, float seconds, float freq, float gain)
    {
        int n = (int)(rate * seconds);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float env = MathF.Exp(-t * 18f) * MathF.Min(1f, t * 400f);
            s[i] = gain * env * MathF.Sin(2 * MathF.PI * freq * t * (1f - 0.3f * t / seconds));
        }
        return new AudioClip(name, s, 1, rate);
    }
}
