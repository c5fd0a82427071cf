using Gloop.Engine;
using Gloop.Game.Monetization;
using Gloop.Game.Platform;
using Gloop.Game.Shell;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Monetization;

/// <summary>A fresh headless world for the monetization tests: settings in a temporary file (so a restart can be
/// played), the analytics file in a temporary folder, quick SDK answers and every static of the layer cleared.</summary>
sealed class MoneyBed : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly string Dir;
    public string SettingsPath => Path.Combine(Dir, "settings.json");
    public string AnalyticsPath => Path.Combine(Dir, "analytics.jsonl");

    public MoneyBed(int width = 1080, int height = 1920, int latencyMs = 5)
    {
        Dir = Path.Combine(Path.GetTempPath(), "gloop-money-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Host = new HeadlessHost(width, height);
        AppPlatform.DataFolder = Dir;
        AppPlatform.Services = new NullPlatformServices();
        Settings.Open(SettingsPath);
        AnalyticsLog.FilePath = AnalyticsPath;
        HouseAdSettings.PathOverride = Path.Combine(Dir, "ad-settings.json");
        SdkThreads.FixedLatencyMs = latencyMs;
        Reset();
    }

    static void Reset()
    {
        HouseAdOverlay.ResetForTests();
        ConsentManager.IsFetching = false;
        Time.timeScale = 1f;
        Sdks.ResetToDesktop();
        NetworkReachability.ForceOffline = false;
        CloudAnalyticsManager.hasInitialized = false;
        AnalyticsManager.PlacementName = "";
        Prompts.NewVisit();
        Boot.Configure(new GameOptions());
    }

    /// <summary>Ad settings file of the house network (fill, latency, failing unit ids).</summary>
    public void AdSettings(string json)
    {
        var path = Path.Combine(Dir, "ad-settings.json");
        File.WriteAllText(path, json);
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(Interlocked.Increment(ref _stamp)));
    }
    static int _stamp;

    /// <summary>An ad manager as the launch scene has it, with consent already answered, started up to the
    /// point where the direct network (and, with enough memory, the mediation SDK) is ready.</summary>
    public AdsManager StartAds(Action<AdsManager>? configure = null, bool waitForMediation = true)
    {
        Settings.SetInt(SettingKeys.HouseConsentStatus, (int)ConsentStatus.Obtained);
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        configure?.Invoke(ads);
        Host.Step();
        ads.Initialize_Consent();
        bool ok = StepUntil(() => ads.DirectNetwork!.isInitialized && (!waitForMediation || ads.MediationNetwork!.isInitialized), 10, 0.25f);
        Assert.True(ok, "the ad networks did not start");
        return ads;
    }

    public NullPlatformServices Services => (NullPlatformServices)AppPlatform.Services;

    /// <summary>Quits and starts again: the settings are written and read back, every static is cleared.</summary>
    public void Restart()
    {
        Settings.Save();
        Settings.WaitForPendingWrite();
        EngineLoop.ResetAll();
        Settings.Reset();
        Settings.Open(SettingsPath);
        Reset();
    }

    /// <summary>Steps frames (real time passes too) until the condition holds; false after <paramref name="seconds"/>.</summary>
    public bool StepUntil(Func<bool> cond, double seconds = 5, float dt = 1f / 60f)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (cond()) return true;
            Host.Step(1, dt);
            Thread.Sleep(1);
        }
        return cond();
    }

    public string[] AnalyticsLines() => File.Exists(AnalyticsPath) ? File.ReadAllLines(AnalyticsPath) : Array.Empty<string>();

    public void Dispose()
    {
        SdkThreads.FixedLatencyMs = null;
        HouseAdSettings.PathOverride = null;
        NetworkReachability.ForceOffline = false;
        Thread.Sleep(20); // let late SDK threads finish before the folder goes
        try { Settings.WaitForPendingWrite(); Settings.Reset(); Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        Host.Dispose();
    }
}
