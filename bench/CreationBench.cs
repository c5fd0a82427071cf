using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Bench;

/// <summary>The creation's main-thread costs in the slime scene at 540 × 960: saving a made slime (record, icon
/// render and JPEG, atomic writes; target ≤ 50 ms), and opening the list of the user's slimes with 200 saved
/// (cards built, icons decoded on a worker and put in later; target ≤ 200 ms), plus the frames that put all
/// 200 icons in.</summary>
[Measured]
public class CreationBench
{
    HeadlessHost _host = null!;
    string _root = null!, _oldData = null!;
    Slimer _slime = null!;
    UserSlimePanel _panel = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _oldData = AppPlatform.DataFolder;
        _root = Path.Combine(Path.GetTempPath(), "gloop-bench-creation-" + Environment.ProcessId);
        AppPlatform.DataFolder = _root;
        foreach (var d in new[] { "Slimes", "Icons", "Textures" }) Directory.CreateDirectory(Path.Combine(_root, d));
        _host = new HeadlessHost(540, 960);
        Boot.Configure(new GameOptions());
        Boot.RegisterScenes();
        SceneManager.LoadNow(SlimeSceneBuilder.SceneName);
        _host.Step(2, 1f / 40f);
        _slime = Slimer.instance!;
        _panel = UserSlimePanel.instance!;
        // 200 saved slimes, each with its own record and icon, a second apart.
        var record = SlimeFile.Encode(new SlimeData(_slime));
        var icon = SlimePictures.EncodeJpeg(_slime.RenderSlimeIcon()!, 75);
        var t = DateTime.UtcNow;
        for (int i = 0; i < 200; i++)
        {
            var name = SlimeStorage.CreateUserFname("slime " + i, t.AddSeconds(-i));
            File.WriteAllBytes(SlimeStorage.GetPersistentPhotoFname(name), record);
            File.WriteAllBytes(SlimeStorage.GetPersistentIconFname(name), icon);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        AppPlatform.DataFolder = _oldData;
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark(Description = "SavePhoto (record + 256² icon, atomic writes)")]
    public void SavePhoto() => _slime.SavePhoto("Bubblegum ✨");

    [Benchmark(Description = "My slimes: open with 200 saved slimes")]
    public int OpenList()
    {
        _panel.Open();
        int n = _panel.Entries.Count;
        _panel.Close();
        return n;
    }

    [Benchmark(Description = "My slimes: open, then frames until all 200 icons are in")]
    public int OpenUntilIcons()
    {
        _panel.Open();
        int frames = 0;
        while (_panel.IconsShown < 200 && frames < 10_000) { _host.Step(1, 1f / 60f); frames++; }
        _panel.Close();
        _host.Step(1, 1f / 60f);
        return frames;
    }
}
