namespace Gloop.Engine;

/// <summary>The built-in asset library, by path: "Materials/…" (Material), "Textures/…" (Texture2D),
/// "Meshes/…" (template GameObject or Mesh), "Audio/…" (AudioClip). Content registers itself at start-up;
/// a provider may make an asset on first use. Main thread only: work on other threads hands its results back to be
/// registered there.</summary>
public static class Assets
{

    public static void Register(string path, object asset) { MainThread.Assert("Assets.Register"); S.Loaded[path] = asset; }
    public static void RegisterProvider(string path, Func<object?> make) { MainThread.Assert("Assets.RegisterProvider"); S.Providers[path] = make; }
    public static IEnumerable<string> Paths => S.Loaded.Keys.Concat(S.Providers.Keys).Distinct();

    /// <summary>The asset at the path, or null when missing or of another type.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        MainThread.Assert("Assets.Load");
        if (!S.Loaded.TryGetValue(path, out var a) && S.Providers.TryGetValue(path, out var make))
        {
            try { a = make(); }
            catch (Exception e) { Log.Exception(e, $"Making asset '{path}' failed"); a = null; }
            if (a != null) S.Loaded[path] = a;
        }
        return a as T;
    }

    /// <summary>The asset at the path when it is already made (a provider is not asked).</summary>
    public static T? Made<T>(string path) where T : class
        => !string.IsNullOrEmpty(path) && S.Loaded.TryGetValue(path, out var a) ? a as T : null;

    /// <summary>Lets the platform free assets nothing uses any more (a no-op for generated content).</summary>
    public static void UnloadUnusedAssets() { }

    static WorldPart S => EngineWorld.Current.Part<WorldPart>();

    /// <summary>This part of the state of one <see cref="EngineWorld"/>.</summary>
    internal sealed class WorldPart : EngineWorld.IKept
    {
        internal readonly Dictionary<string, object> Loaded = new(StringComparer.Ordinal);
        internal readonly Dictionary<string, Func<object?>> Providers = new(StringComparer.Ordinal);
    }
}
