using System.Numerics;
using Gloop.Game.Content;
using Gloop.Game.Modes;

namespace Gloop.Game.Scenes;

/// <summary>The tickle slime's part of the slime scene: the jelly on its backdrop with its own light, the touch
/// driver with its loop and release channels, the manager with the eight tickle slimes, and a button that drops
/// sweets onto the jelly. Everything starts hidden; the launcher shows it for numbers of 200 and above.</summary>
public static class TickleSlimeSetup
{
    /// <summary>What the launcher needs of the tickle part.</summary>
    public sealed record Parts(GameObject Root, GameObject Light, SlimeManager Manager, GameObject Panel);

    public static Parts Build(Camera camera, Transform canvas)
    {
        var root = new GameObject("TickleSlime");

        var backdrop = new GameObject("TickleBackdrop");
        backdrop.transform.SetParent(root.transform, false);
        backdrop.transform.localPosition = new Vector3(0, 0, 4f);
        backdrop.AddComponent<MeshFilter>().sharedMesh = SlimeSceneBuilder.Quad();
        var backdropRenderer = backdrop.AddComponent<MeshRenderer>();
        backdrop.AddComponent<BackdropFit>().view = camera;

        var jelly = new GameObject("Jelly");
        jelly.transform.SetParent(root.transform, false);
        jelly.AddComponent<MeshFilter>().sharedMesh = TickleShapes.Create(TickleShapes.Blob);
        var renderer = jelly.AddComponent<MeshRenderer>();
        jelly.AddComponent<MeshCollider>();
        jelly.AddComponent<Jellyfier>();

        // Its soft shadows on the backdrop (the same soft round picture as the classic slimes' shadow).
        var shadows = root.AddComponent<ContactShadow>();
        shadows.body = jelly.GetComponent<MeshFilter>();
        var shadowMaterial = new Material("Unlit/Texture", "Tickle Shadow") { mainTexture = UiKit.ShadowPicture(), renderQueue = 2500 };
        Transform ShadowQuad(string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(root.transform, false);
            go.AddComponent<MeshFilter>().sharedMesh = SlimeSceneBuilder.Quad();
            go.AddComponent<MeshRenderer>().sharedMaterial = shadowMaterial;
            return go.transform;
        }
        shadows.wide = ShadowQuad("TickleShadow");
        shadows.contact = ShadowQuad("TickleContactShadow");

        // The sounds are made on workers (they only compute samples) and registered here, on the main thread.
        var names = TickleSounds.AllNames.ToArray();
        var clips = new Dictionary<string, AudioClip?>();
        foreach (var n in names)
            if (Assets.Made<AudioClip>("Audio/" + n) is { } made) clips[n] = made;
        // Made only when they can be heard (not with --mute or the sound switched off).
        bool silent = Boot.Options.Mute || Settings.GetInt(SettingKeys.Audio, 0) == 1;
        var missing = silent ? Array.Empty<string>() : names.Where(n => !clips.ContainsKey(n)).ToArray();
        var made2 = missing.AsParallel().Select(n => (n, clip: Try(() => TickleSounds.Create(n), "tickle sound " + n))).ToArray();
        foreach (var (n, clip) in made2)
        {
            clips[n] = clip;
            if (clip != null) Assets.Register("Audio/" + n, clip);
        }

        var raycaster = root.AddComponent<Raycaster>();
        raycaster.mainCamera = camera;
        var loop = root.AddComponent<AudioSource>();
        loop.loop = true; loop.volume = 0.8f;
        var release = root.AddComponent<AudioSource>();
        release.volume = 0.9f;
        raycaster.loopReleaseSounds = new AudioSource?[] { loop, release };

        var manager = root.AddComponent<SlimeManager>();
        manager.slime = jelly.GetComponent<Jellyfier>();
        manager.slimeRenderer = renderer;
        manager.raycaster = raycaster;
        manager.backdropRenderer = backdropRenderer;
        // The face of the tickle slimes' cards, worn when they are played.
        var faceGo = new GameObject("Face");
        faceGo.transform.SetParent(jelly.transform, false);
        manager.face = faceGo.AddComponent<SpriteRenderer>();
        manager.face.sprite = TickleFace.Sprite();
        manager.slimes = Try(() => TickleLibrary.Build(n => clips.GetValueOrDefault(n)), "the tickle slimes") ?? Array.Empty<Slime>();
        if (manager.slimes.Length > 0)
        {
            backdropRenderer.sharedMaterial = manager.slimes[0].backdrop;
            renderer.sharedMaterial = manager.slimes[0].material;
        }

        var lightGo = new GameObject("TickleLight");
        lightGo.transform.localRotation = Mathf.Euler(38f, 28f, 0f);
        var light = lightGo.AddComponent<Light>();
        light.type = LightType.Directional; light.intensity = 1.05f; light.color = new Color(1f, 0.97f, 0.96f);

        // The sweets button, shown with the tickle slime (on the right, above the scene's button bar).
        var panel = GameObject.CreateUI("TicklePanel", canvas);
        panel.rectTransform!.Stretch();
        var button = GameObject.CreateUI("DropSweet", panel.transform).rectTransform!
            .Place(new Vector2(1f, 0f), new Vector2(300, 130), new Vector2(-40, 520), new Vector2(1f, 0f));
        var img = button.gameObject.AddComponent<Image>();
        img.color = new Color(1f, 1f, 1f, 0.78f); img.cornerRadius = 65;
        var label = GameObject.CreateUI("Label", button).rectTransform!.Stretch();
        var text = label.gameObject.AddComponent<Text>();
        text.text = "Sweets!"; text.fontSize = 54; text.color = new Color(0.85f, 0.3f, 0.55f);
        var dropper = root.AddComponent<SweetDropper>();
        dropper.view = camera;
        button.gameObject.AddComponent<Button>().onClick.AddListener(dropper.DropMany);
        root.AddComponent<ShowWithObject>().target = panel;

        panel.SetActive(false);
        lightGo.SetActive(false);
        root.SetActive(false);
        return new Parts(root, lightGo, manager, panel);
    }

    static T? Try<T>(Func<T> make, string what) where T : class
    {
        try { return make(); }
        catch (Exception e)
        {
            Log.Exception(e, $"Making {what} failed");
            return null;
        }
    }
}
