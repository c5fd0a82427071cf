using Gloop.Game.Catalogue;
using Gloop.Game.Scenes;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Bench;

/// <summary>Switching the slime in the real slime scene: by number (the built-in records in turn, each rebuilding
/// the lattice, its material, sound and decorations) and by name (a stored slime file read, decoded and applied).
/// Also the tickle slimes in turn (settings, shape and material).</summary>
[Measured(warmupCount: 3, iterationCount: 12)]
public class SlimeSwitchBench
{
    HeadlessHost _host = null!;
    Slimer _slime = null!;
    SlimeTypeHandler _launcher = null!;
    GameObject _button = null!;
    string _dir = "";
    int _next;
    static readonly int[] Numbers = { 2, 9, 19, 7, 13, 5 }; // plain, rainbow, glitter stars, galaxy, beads, crunchy

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "gloop-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(_dir, "Slimes"));
        AppPlatform.DataFolder = _dir;
        _host = new HeadlessHost(540, 960);
        Settings.SetInt(SettingKeys.DemoDone, 1);
        Boot.Configure(new GameOptions());
        Boot.RegisterScenes();
        SceneManager.LoadNow(SlimeSceneBuilder.SceneName);
        _host.Step(1, 1f / 40f);
        _slime = Slimer.instance!;
        _launcher = SlimeTypeHandler.instance!;
        _launcher.StopAllCoroutines();
        string name = SlimeStorage.CreateUserFname("bench");
        var record = SlimeFile.Decode(SlimeFile.Encode(_slime.slimeData[19]!));
        SlimeFile.Write(SlimeStorage.GetPersistentFname(name), record);
        _button = new GameObject(name);
    }

    // Each case is the switch and the frame it happens in (the old decorations go at the end of that frame).

    [Benchmark]
    public void ByNumber() { _launcher.PlaySuperSlimeIndex(Numbers[_next++ % Numbers.Length]); _host.Step(1, 1f / 40f); }

    [Benchmark]
    public void ByName() { _slime.PlaySelectedSlime(_button); _host.Step(1, 1f / 40f); }

    /// <summary>A frame without a switch, for comparison.</summary>
    [Benchmark]
    public void FrameOnly() => _host.Step(1, 1f / 40f);

    /// <summary>Numbers without decorations: the switch itself, without making decoration objects.</summary>
    [Benchmark]
    public void ByNumberUndecorated() { _launcher.PlaySuperSlimeIndex(Plain[_next++ % Plain.Length]); _host.Step(1, 1f / 40f); }
    static readonly int[] Plain = { 0, 1, 2, 3 };

    /// <summary>The recoloured slime (23), the one whose set-up takes the picture's colours and recolours it.</summary>
    [Benchmark]
    public void ByNumberRecoloured() { _launcher.PlaySuperSlimeIndex(_next++ % 2 == 0 ? 23 : 2); _host.Step(1, 1f / 40f); }

    /// <summary>The picture set-up of every lattice build (the picture and its average hue; the colours wait for a
    /// recolouring).</summary>
    [Benchmark]
    public void PictureSetUp() => _slime.recolouring.SetUpTextureHue();

    [Benchmark]
    public void TickleByNumber() { _launcher.PlayTickleSlimeIndex(200 + _next++ % 8); _host.Step(1, 1f / 40f); }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
