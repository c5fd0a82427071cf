using System.Numerics;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Onboarding;
using Gloop.Game.Slimes;
using Gloop.Game.Util;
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

        // The slime looks these objects up by name when it is created (and switches the cameras and the bowl off);
        // each note says who gives the object its work.
        // The icon camera: frames the slime for slime icons (the creation workflow, issue 15).
        var txGo = new GameObject("TxCamera");
        txGo.transform.position = new Vector3(0, 0, -10);
        var tx = txGo.AddComponent<Camera>();
        tx.orthographic = true; tx.orthographicSize = 4.5f; tx.backgroundColor = Background; tx.depth = -1;

        // The recording camera: kept for the look-up; no issue records with it yet.
        var recGo = new GameObject("RecCamera");
        recGo.transform.position = new Vector3(0, 0, -10);
        var rec = recGo.AddComponent<Camera>();
        rec.orthographic = true; rec.orthographicSize = 4.5f; rec.backgroundColor = Background; rec.depth = -2;
        rec.enabled = false;

        // ---- lights ----
        var dirGo = SceneRig.KeyLight(1.1f, new Color(1f, 0.98f, 0.95f)).gameObject;
        dirGo.transform.localPosition = new Vector3(-3f, 6f, -10f);
        SceneRig.PointLight("PointLight", new Vector3(-2f, 3f, -6f), 1.2f, 25f);

        // ---- background ----
        var bg = new GameObject("Background");
        bg.transform.localPosition = new Vector3(0, 0, 5f);
        bg.transform.localScale = new Vector3(60f, 60f, 1f);
        bg.AddComponent<MeshFilter>().sharedMesh = Quad();
        // Drawn after the slime and its decorations (it lies behind them all): hidden pixels then cost only their depth
        // test. The camera clears to the same colour, so nothing shows differently.
        bg.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit/Color", "Background") { color = Background, renderQueue = 2450 };

        // The mixing bowl of the creation workflow (issue 15).
        var bowl = new GameObject("Bowl");
        bowl.transform.localPosition = new Vector3(0, -2f, 1f);

        // ---- UI ----
        var canvasGo = GameObject.CreateUI("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.layer = 5;
        // The photo grid and the progress row of the creation workflow (issue 15; the catalogue's launcher, issue 13).
        UI("PhotoGrid", canvasGo.transform).Stretch();
        UI("ProgressBar", canvasGo.transform).Place(new Vector2(0.5f, 1f), new Vector2(800, 40), new Vector2(0, -120));
        // The availability badge and its count (the slime catalogue, issue 13).
        var badge = UI("SlimeAvailBadge", canvasGo.transform).Place(new Vector2(1f, 1f), new Vector2(120, 120), new Vector2(-40, -40));
        var badgeImg = badge.gameObject.AddComponent<Image>();
        badgeImg.color = new Color(1f, 0.45f, 0.6f); badgeImg.cornerRadius = 60; badgeImg.raycastTarget = false;
        var count = UI("SlimeAvailableCountText", badge).Stretch();
        var countText = count.gameObject.AddComponent<Text>();
        countText.text = "0"; countText.fontSize = 56; countText.color = Color.white;
        // The play panel (the slime catalogue's launcher, issue 13).
        UI("RecPanel", canvasGo.transform).Stretch();

        // Arrow buttons in the top corners step through the built-in slimes (keys: Left/Right, Page Up/Down).
        var switcher = canvasGo.AddComponent<SlimeSwitcher>();
        ArrowButton(canvasGo.transform, "PreviousSlime", "<", new Vector2(0f, 1f), new Vector2(40, -40), switcher.Previous);
        ArrowButton(canvasGo.transform, "NextSlime", ">", new Vector2(1f, 1f), new Vector2(-40, -40), switcher.Next);

        // Record a clip (key R): under the previous-slime arrow, clear of the top bar and of the sheets, which open
        // at the bottom or on the right.
        Gloop.Game.Shell.RecordButton.Add(canvasGo.transform, new Vector2(0f, 1f), new Vector2(110, -290));

        FirstRunHint.Build(canvasGo.transform);

        var onboard = UI("OnboardPanel", canvasGo.transform).Stretch();
        // The demonstration hand: the marker is the point its finger presses; the drawn hand hangs from it so that
        // the tip of its pointing finger is that point.
        var hand = UI("DemoFinger", onboard).Place(new Vector2(0.5f, 0.5f), new Vector2(40, 40), new Vector2(60, -80));
        const float handSize = 260f;
        var tip = Content.ShellArt.HandFingertip * (handSize / 2f);
        var handPicture = UI("Hand", hand).Place(new Vector2(0.5f, 0.5f), new Vector2(handSize, handSize), -tip);
        var handImg = handPicture.gameObject.AddComponent<Image>();
        handImg.sprite = Content.ShellArt.Get(Content.ShellArt.Hand);
        handImg.raycastTarget = false;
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
        // Sounds are made only when they can be heard: with --mute or the sound switched off the channels stay empty
        // (a scene built after the sound is switched on again makes them).
        bool silent = Boot.Options.Mute || Settings.GetInt(SettingKeys.Audio, 0) == 1;
        var missing = silent ? Array.Empty<string>() : soundNames.Where(n => !sounds.ContainsKey(n)).ToArray();
        var soundsTask = Task.Run(() => missing.AsParallel()
            .Select(n => (name: n, clip: MakeContent("sound '" + n + "'", () => SlimeSounds.Create(n))))
            .ToArray());
        // The materials' pictures are made when a slime is first shown (or read from the disk cache).
        var materials = MakeContent("the slime materials", () => (Material?[])SlimeMaterialLibrary.Build(lazy: true)) ?? PlaceholderContent.Materials();
        foreach (var (name, clip) in soundsTask.GetAwaiter().GetResult())
        {
            sounds[name] = clip;
            if (clip != null) Assets.Register("Audio/" + name, clip);
        }
        // The pictures of the slime the launcher will show are made on workers while the rest of the scene is built.
        PrefetchPictures(materials, Catalogue.SlimeTypeHandler.StoredNumber());
        mr.sharedMaterial = materials.Length > 0 ? materials[0] : null;
        // Channels in order: movement, touch start, touch stop, bubble, bubble pop, drip, pour.
        for (int k = 0; k < channelClips.Length; k++)
        {
            var src = slimeGo.AddComponent<AudioSource>();
            string clipName = channelClips[k];
            src.clip = sounds.GetValueOrDefault(clipName);
            src.loop = k == 0;
            src.volume = k == 0 ? 0f : 0.8f;
        }
        var slime = slimeGo.AddComponent<Slimer>();
        slime.SlimeMaterials = materials;
        // A silent slime has no movement sounds to choose from (it asks for none, and none is missing).
        slime.SlimeSound = silent ? Array.Empty<AudioClip?>() : SlimeSounds.MovementNames.Select(n => sounds.GetValueOrDefault(n)).ToArray();
        slime.slimeData = SlimePresets.Build();
        CreationUIBuilder.Build(canvasGo.transform, slime);
        switcher.slime = slime;
        var fit = slimeGo.AddComponent<SlimeScreenFit>();
        fit.Fit(force: true);

        // The shell's home button and credit counter.
        SlimeSceneShell.Add(canvasGo.transform);
        // The tickle slime, the launcher that starts the chosen slime and the first-run demo.
        CatalogueSetup.Build(cam, dirGo, slimeGo, canvasGo, slime);
        if (CreationPanel.instance is { } creation) creation.demoPanel = GameUtils.FindDeepChild(canvasGo, "SlimePlayPanel");
    }

    /// <summary>A round, see-through button with a large glyph, anchored at a corner of the canvas.</summary>
    static void ArrowButton(Transform canvas, string name, string glyph, Vector2 corner, Vector2 offset, Action click)
    {
        // A soft shadow under an opaque candy-white disc: readable on the darkest slime, and nothing shows through it.
        var shadow = UI(name + "Shadow", canvas).Place(corner, new Vector2(156, 156), offset + new Vector2(0, -6));
        var sh = shadow.gameObject.AddComponent<Image>();
        sh.color = new Color(0.25f, 0.1f, 0.35f, 0.22f); sh.cornerRadius = 78; sh.raycastTarget = false;
        var rt = UI(name, canvas).Place(corner, new Vector2(140, 140), offset);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = new Color(1f, 0.98f, 1f, 1f);
        img.cornerRadius = 70;
        var label = UI("Label", rt).Stretch();
        var text = label.gameObject.AddComponent<Text>();
        text.text = glyph;
        text.fontSize = 84;
        text.color = new Color(0.35f, 0.2f, 0.5f, 0.9f);
        rt.gameObject.AddComponent<Button>().onClick.AddListener(click);
    }

    static void PrefetchPictures(Material?[] materials, int number)
    {
        if (number < 0 || number >= materials.Length || materials[number] is not { } m) return;
        foreach (var t in m.Textures.Values.Append(m.mainTexture))
            if (t is Texture2D { isLoaded: false } tex && Content.SlimeTextures.Exists(tex.name)) Content.SlimeTextures.Prefetch(tex.name);
    }

    /// <summary>Generated content, or null (logged) when making it fails.</summary>
    static T? MakeContent<T>(string what, Func<T> make) where T : class
    {
        try { return make(); }
        catch (Exception e)
        {
            Log.Exception(e, $"Making {what} failed");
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
