using Gloop.Engine;
using Gloop.Game.Scenes;
using Gloop.Game.Tests.Storage;

namespace Gloop.Game.Tests.Creation;

/// <summary>The slime scene in fresh data and asset folders, with analytics events captured.</summary>
internal sealed class CreationKit : IDisposable
{
    public readonly HeadlessHost Host = new(540, 960);
    public readonly TempFolders Folders = new();
    public readonly Slimer Slime;
    public readonly List<(string name, List<KeyValuePair<string, object?>> data)> Events = new();
    public AnalyticsResult Answer = AnalyticsResult.Ok;
    readonly Func<string, IReadOnlyDictionary<string, object?>, AnalyticsResult> _oldService = SlimeAnalytics.Service;
    public readonly NullPlatformServices Services = new();

    public CreationKit()
    {
        Platform.Services = Services;
        Services.PicturesFolder = Path.Combine(Folders.Root, "Pictures");
        Settings.Reset();
        SlimeAnalytics.Service = (n, d) => { Events.Add((n, d.ToList())); return Answer; };
        Boot.Configure(new GameOptions());
        Boot.RegisterScenes();
        SceneManager.LoadNow(SlimeSceneBuilder.SceneName);
        Host.Step(1, 1f / 40f);
        Slime = Slimer.instance!;
    }

    public string[] Files(string sub) => Directory.GetFiles(Path.Combine(Folders.Data, sub)).Select(Path.GetFileName).ToArray()!;

    public void Dispose()
    {
        SlimeAnalytics.Service = _oldService;
        Platform.Services = new NullPlatformServices();
        Folders.Dispose();
    }
}
