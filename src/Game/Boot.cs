using Scenes_ = Gloop.Game.Scenes;

namespace Gloop.Game;

/// <summary>Registers the game's scenes and opens the first one.</summary>
public static class Boot
{
    public static GameOptions Options { get; private set; } = new();

    /// <summary>Scene names in build order; position 0 is the launch scene.</summary>
    public static readonly List<(string name, Action<Scene> build)> Scenes = new()
    {
        (Scenes_.LaunchSceneBuilder.SceneName, Scenes_.LaunchSceneBuilder.Build),
        (Scenes_.MenuSceneBuilder.SceneName, Scenes_.MenuSceneBuilder.Build),
        (Scenes_.SlimeSceneBuilder.SceneName, Scenes_.SlimeSceneBuilder.Build),
        (Scenes_.CreateSlimeBuilder.SceneName, Scenes_.CreateSlimeBuilder.Build),
        (Scenes_.ClassicPlaySceneBuilder.SceneName, Scenes_.ClassicPlaySceneBuilder.Build),
        (Scenes_.PictureSlimeScene.SceneName, Scenes_.PictureSlimeScene.Build),
        (Scenes_.BubbleWrapScene.SceneName, Scenes_.BubbleWrapScene.Build),
        (Scenes_.SoapBubblesScene.SceneName, Scenes_.SoapBubblesScene.Build),
        (Scenes_.CoinRubScene.SceneName, Scenes_.CoinRubScene.Build),
        (Scenes_.TestAdsSceneBuilder.SceneName, Scenes_.TestAdsSceneBuilder.Build),
    };

    /// <summary>Takes the options and puts the stored sound choice into effect (sound off survives a restart).</summary>
    public static void Configure(GameOptions options)
    {
        Options = options;
        Shell.SettingManager.ApplyStoredAudio();
    }

    /// <summary>Registers every scene with the engine; every scene has the keyboard focus (arrows, Tab, Enter, the
    /// ring).</summary>
    public static void RegisterScenes()
    {
        foreach (var (name, build) in Scenes) SceneManager.Register(name, s => { build(s); Shell.KeyboardFocus.Ensure(); });
    }

    /// <summary>The scene opened at start-up.</summary>
    public static string FirstScene => Options.StartScene ?? (Scenes.Count > 0 ? Scenes[0].name : "");
}
