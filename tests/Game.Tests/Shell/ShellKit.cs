using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Monetization;
using Gloop.Game.Platform;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Shell;

/// <summary>A headless host with the game's scenes registered, a private data folder and the icon studio idle
/// (cards keep their placeholders unless a test turns it on).</summary>
internal sealed class ShellKit : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly string Data = Path.Combine(Path.GetTempPath(), "gloop-shell-" + Guid.NewGuid().ToString("N")[..8]);
    readonly string _oldData = AppPlatform.DataFolder;
    public readonly NullPlatformServices Services = new();

    public ShellKit(int width = 1080, int height = 1920, bool makeIcons = false)
    {
        Host = new HeadlessHost(width, height);
        Directory.CreateDirectory(Data);
        AppPlatform.DataFolder = Data;
        AppPlatform.Services = Services;
        SlimeIcons.Reset();
        IconStudio.MakeMissing = makeIcons;
        RateUs.counter = 1;
        Prompts.NewVisit();
        MenuTabs.LastTab = 0;
        if (AdsManager.Instance != null && AdsManager.Instance.IsDestroyed) AdsManager.Instance = null;
        // The consent form is the ad layer's to test; here it never comes, so each test sets the time scale itself.
        Gloop.Game.Platform.Sdks.Consent = new SilentConsent();
        Boot.Configure(new GameOptions());
        Boot.RegisterScenes();
    }

    public void Load(string scene, int frames = 1)
    {
        SceneManager.LoadNow(scene);
        Host.Step(frames);
    }

    /// <summary>The error lines logged so far (a copy: workers may log meanwhile).</summary>
    public List<string> Errors()
    {
        lock (Host.LogLines) return Host.LogLines.Where(l => l.level == LogLevel.Error).Select(l => l.text).ToList();
    }

    public bool Logged(string text)
    {
        lock (Host.LogLines) return Host.LogLines.Any(l => l.text.Contains(text, StringComparison.Ordinal));
    }

    public string Active => SceneManager.GetActiveScene().name;

    public static GameObject Find(string name) => GameObject.FindIncludingInactive(name) ?? throw new InvalidOperationException("No object " + name);

    /// <summary>Clicks the middle of a UI element (screen pixels, origin bottom left).</summary>
    public void Click(GameObject go)
    {
        var r = go.rectTransform!.ScreenRect();
        Host.Click(r.x + r.width / 2, r.y + r.height / 2);
    }

    public void Dispose()
    {
        SlimeIcons.Reset();
        IconStudio.MakeMissing = true;
        // A slime opened from the menu may end the first-run demo; the next test starts like the program.
        GameConstants.IsDemo = true;
        AppPlatform.DataFolder = _oldData;
        AppPlatform.Services = new NullPlatformServices();
        Host.Dispose();
        try { Directory.Delete(Data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A consent SDK that never answers: no form comes over the splash in the shell's tests.</summary>
internal sealed class SilentConsent : Gloop.Game.Platform.IConsentSdk
{
    public Gloop.Game.Platform.ConsentStatus ConsentStatus => Gloop.Game.Platform.ConsentStatus.Unknown;
    public void Update(Gloop.Game.Platform.ConsentRequestParameters parameters, Action<string?> onUpdated) { }
    public void LoadForm(Action<Gloop.Game.Platform.IConsentForm?, string?> onLoaded) { }
}
