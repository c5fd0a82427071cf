using Gloop.Game.Catalogue;
using Gloop.Game.Monetization;
using Gloop.Game.Platform;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Bench;

/// <summary>The main-thread queue and the ad layer's per-frame cost: the dispatcher's check with nothing queued
/// (one flag read, no allocation), emptying 10,000 queued actions in one pass, and a whole headless frame with the
/// ad manager running idle and with a banner, a medium rectangle and an interstitial on screen.</summary>
[Measured]
public class MonetizationBench
{
    HeadlessHost _host = null!;
    static int _count;
    static readonly Action Tick = () => _count++;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _host = new HeadlessHost(1080, 1920);
        AppPlatform.DataFolder = Path.Combine(Path.GetTempPath(), "gloop-bench-money");
        AnalyticsLog.FilePath = Path.Combine(AppPlatform.DataFolder, "analytics.jsonl");
        new GameObject("AdsManager").AddComponent<AdsManager>();
        _host.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "dispatcher check, nothing queued")]
    public void DispatcherIdle() => ThreadDispatcher.RunQueued();

    [Benchmark(Description = "enqueue 10,000 actions and empty the queue", OperationsPerInvoke = 1)]
    public int Dispatch10k()
    {
        for (int i = 0; i < 10_000; i++) ThreadDispatcher.Enqueue(Tick);
        ThreadDispatcher.RunQueued();
        return _count;
    }

    [Benchmark(Description = "frame, ad manager idle")]
    public void IdleFrame() => _host.Step();
}

/// <summary>A headless frame with house ads on screen (banner, medium rectangle and an interstitial counting down):
/// compare with <see cref="MonetizationBench.IdleFrame"/> for the cost an ad adds to the frame.</summary>
[Measured]
public class AdOnScreenBench
{
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _host = new HeadlessHost(1080, 1920);
        new GameObject("AdsManager").AddComponent<AdsManager>();
        _host.Step(5);
        var overlay = HouseAdOverlay.Instance;
        var banner = overlay.CreateSlot(false, new System.Numerics.Vector2(0.5f, 0f), 1080);
        banner.Fill(HousePromotion.All[0]); banner.SetVisible(true);
        var mrec = overlay.CreateSlot(true, new System.Numerics.Vector2(0f, 0f), 720);
        mrec.Fill(HousePromotion.All[1]); mrec.SetVisible(true);
        overlay.ShowFullScreen(HouseFullScreenKind.Interstitial, HousePromotion.All[2], null, null, null);
        for (int i = 0; i < 200; i++) { _host.Step(); Thread.Sleep(2); } // the pictures are painted on workers
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "frame, banner + MREC + interstitial on screen")]
    public void AdsFrame() => _host.Step();
}
