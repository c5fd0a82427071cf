/*
 * Builds the slime scene for a test and puts the shared services back afterwards. The constructor
 * swaps the static platform and analytics services before it loads the scene, then runs one step
 * and takes Slimer.instance. Because these are static, a kit must be disposed before another is
 * made.
 */
using Gloop.Engine;
using Gloop.Game.Tests.Storage;
using Gloop.Game.Modes;
using Gloop.Game.Platform;
using Gloop.Game.Scenes;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Creation;

/// <summary>The slime scene in fresh data and asset folders, with analytics events captured.</summary>
internal sealed class CreationKit : IDisposable
{
    public readonly HeadlessHost Host = new(540, 960);
    public readonly TempFolders Folders = new();
    public readonly Slimer Slime;
    public readonly List<(string name, List<KeyValuePair<string, object?>> data)> Events = new();
    public AnalyticsResult Answer = AnalyticsResult.Ok;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the service that was in
    /// place before the swap.
    /// </summary>
    readonly IEngineAnalytics _oldService = Sdks.EngineAnalytics;
    public readonly NullPlatformServices Services = new();

    public CreationKit()
    {
        AppPlatform.Services = Services;
        Services.PicturesFolder = Path.Combine(Folders.Root, "Pictures");
        Settings.Reset();
        Sdks.EngineAnalytics = new Capture(this);
        Boot.Configure(new GameOptions());
        Boot.RegisterScenes();
        SceneManager.LoadNow(SlimeSceneBuilder.SceneName);
        Host.Step(1, 1f / 40f);
        Slime = Slimer.instance!;
    }

    sealed class Capture : IEngineAnalytics
    {
        readonly CreationKit _k;
        public Capture(CreationKit k) { _k = k; }
        public AnalyticsResult CustomEvent(string name, IEnumerable<KeyValuePair<string, object?>>? data)
        {
            // Copies the data into a list, with missing data as an empty one, so tests can index
            // it later.
            _k.Events.Add((name, data?.ToList() ?? new()));
            return _k.Answer;
        }
    }

    /// <summary>
    /// Bare file names, top level only; a missing folder throws.
    /// </summary>
    public string[] Files(string sub) => Directory.GetFiles(Path.Combine(Folders.Data, sub)).Select(Path.GetFileName).ToArray()!;

    public void Dispose()
    {
        Sdks.EngineAnalytics = _oldService;
        AppPlatform.Services = new NullPlatformServices();
        Folders.Dispose();
    }
}
