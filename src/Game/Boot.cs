using Gloop.Engine;
using Scenes_ = Gloop.Game.Scenes;

namespace Gloop.Game;

/// <summary>Options the executable hands to the game at start-up.</summary>
public sealed class GameOptions
{
    /// <summary>Scene to open first; null for the launch scene.</summary>
    public string? StartScene;
    /// <summary>Built-in slime number to show (the slime scene opens with it).</summary>
    public int? Slime;
    public string? RemoteConfigFile;
    public bool Mute;
}

/// <summary>Registers the game's scenes and opens the first one.</summary>
public static class Boot
{
    public static GameOptions Options { get; private set; } = new();

    /// <summary>Scene names in build order; position 0 is the launch scene.</summary>
    public static readonly List<(string name, Action<Scene> build)> Scenes = new()
    {
        (Scenes_.SlimeSceneBuilder.SceneName, Scenes_.SlimeSceneBuilder.Build),
        (Scenes_.CreateSlimeBuilder.SceneName, Scenes_.CreateSlimeBuilder.Build),
        (Scenes_.ClassicPlaySceneBuilder.SceneName, Scenes_.ClassicPlaySceneBuilder.Build),
        (Scenes_.PictureSlimeScene.SceneName, Scenes_.PictureSlimeScene.Build),
        (Scenes_.BubbleWrapScene.SceneName, Scenes_.BubbleWrapScene.Build),
        (Scenes_.SoapBubblesScene.SceneName, Scenes_.SoapBubblesScene.Build),
        (Scenes_.CoinRubScene.SceneName, Scenes_.CoinRubScene.Build),
    };

    public static void Configure(GameOptions options) => Options = options;

    /// <summary>Registers every scene with the engine.</summary>
    public static void RegisterScenes()
    {
        foreach (var (name, build) in Scenes) SceneManager.Register(name, build);
    }

    /// <summary>The scene opened at start-up.</summary>
    public static string FirstScene => Options.StartScene ?? (Scenes.Count > 0 ? Scenes[0].name : "");
}
