namespace Gloop.Game.Content;

/// <summary>Puts all generated content into the asset library: "Textures/" (every generated picture),
/// "Materials/" (the slime materials and the decoration materials), "Meshes/" (the decoration templates) and
/// "Audio/" (every sound). Everything is registered as a provider, so nothing is generated until it is first
/// loaded (and a picture's pixels not until it is drawn or read); a generated asset then stays in the library like any other.</summary>
public static class ContentLibrary
{
    /// <summary>Registers every generated asset with <see cref="Assets"/> (lazily). Safe to call again, for
    /// instance after the asset library was reset: it registers the providers anew.</summary>
    public static void RegisterAll()
    {
        foreach (var t in SlimeTextures.All)
        {
            string name = t.Name;
            Assets.RegisterProvider("Textures/" + name, () => SlimeTextures.CreateLazy(name));
        }
        foreach (var look in SlimeMaterialLibrary.Looks)
        {
            var l = look;
            Assets.RegisterProvider("Materials/" + l.MaterialName, () => SlimeMaterialLibrary.Make(l, new LoadingTextures()));
        }
        Assets.RegisterProvider("Materials/" + BackgroundMaterialName, MakeBackgroundMaterial);
        foreach (var name in DecorationLibrary.MaterialNames)
        {
            string n = name;
            Assets.RegisterProvider("Materials/" + n, () => DecorationLibrary.CreateMaterial(n));
        }
        foreach (var name in DecorationLibrary.TemplateNames)
        {
            string n = name;
            Assets.RegisterProvider("Meshes/" + n, () => DecorationLibrary.CreateTemplate(n));
        }
        foreach (var name in SlimeSounds.AllNames)
        {
            string n = name;
            Assets.RegisterProvider("Audio/" + n, () => SlimeSounds.Create(n));
        }
    }

    /// <summary>Every asset path that <see cref="RegisterAll"/> registers.</summary>
    public static IEnumerable<string> AllPaths()
        => SlimeTextures.All.Select(t => "Textures/" + t.Name)
            .Concat(SlimeMaterialLibrary.Looks.Select(l => "Materials/" + l.MaterialName))
            .Append("Materials/" + BackgroundMaterialName)
            .Concat(DecorationLibrary.MaterialNames.Select(n => "Materials/" + n))
            .Concat(DecorationLibrary.TemplateNames.Select(n => "Meshes/" + n))
            .Concat(SlimeSounds.AllNames.Select(n => "Audio/" + n));

    /// <summary>Name of the unlit material that shows the pastel backdrop behind the slime.</summary>
    public const string BackgroundMaterialName = "Background Pastel";

    /// <summary>The backdrop material ("Unlit/Texture" with the pastel background picture, clamped).</summary>
    public static Material MakeBackgroundMaterial()
    {
        var m = new Material("Unlit/Texture", BackgroundMaterialName);
        m.SetTexture("_MainTex", Assets.Load<Texture2D>("Textures/" + SlimeTextures.Background) ?? SlimeTextures.Create(SlimeTextures.Background));
        return m;
    }

    // Textures this library put into the asset library, so that a second Build in the same asset library
    // reuses them instead of generating them again (weak: the asset library owns them).
    static readonly Dictionary<string, WeakReference<Texture2D>> Registered = new(StringComparer.Ordinal);

    /// <summary>The named textures: those this library already registered and the asset library still has are
    /// reused, the rest are generated in parallel (or, when <paramref name="lazy"/>, made as textures whose pixels
    /// come when first drawn or read) and registered as "Textures/" + name.</summary>
    internal static Dictionary<string, Texture2D> TexturesFor(IReadOnlyList<string> names, bool lazy = false)
    {
        var result = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        var missing = new List<string>();
        foreach (var name in names)
        {
            bool known;
            lock (Registered) known = Registered.TryGetValue(name, out var w) && w.TryGetTarget(out _);
            var loaded = known ? Assets.Load<Texture2D>("Textures/" + name) : null;
            if (loaded != null) result[name] = loaded; else missing.Add(name);
        }
        foreach (var t in lazy ? missing.Select(n => SlimeTextures.CreateLazy(n)).ToArray() : SlimeTextures.CreateMany(missing))
        {
            Assets.Register("Textures/" + t.name, t);
            lock (Registered) Registered[t.name] = new WeakReference<Texture2D>(t);
            result[t.name] = t;
        }
        return result;
    }

    /// <summary>Puts textures made elsewhere (the menu's icon studio makes them on a worker) into the asset library
    /// as "Textures/" + name, so that later builds reuse them. Main thread only.</summary>
    internal static void Adopt(IEnumerable<Texture2D> textures)
    {
        foreach (var t in textures)
        {
            Assets.Register("Textures/" + t.name, t);
            lock (Registered) Registered[t.name] = new WeakReference<Texture2D>(t);
        }
    }

    /// <summary>Textures by name, taken from the asset library (its providers generate them on first use).</summary>
    sealed class LoadingTextures : IReadOnlyDictionary<string, Texture2D>
    {
        public Texture2D this[string key] => Assets.Load<Texture2D>("Textures/" + key) ?? throw new KeyNotFoundException($"Texture '{key}' is missing");
        public IEnumerable<string> Keys => SlimeTextures.All.Select(t => t.Name);
        public IEnumerable<Texture2D> Values => Keys.Select(k => this[k]);
        public int Count => SlimeTextures.All.Count;
        public bool ContainsKey(string key) => SlimeTextures.Exists(key);
        public bool TryGetValue(string key, out Texture2D value)
        {
            var t = Assets.Load<Texture2D>("Textures/" + key);
            value = t!;
            return t != null;
        }
        public IEnumerator<KeyValuePair<string, Texture2D>> GetEnumerator() => Keys.Select(k => new KeyValuePair<string, Texture2D>(k, this[k])).GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
