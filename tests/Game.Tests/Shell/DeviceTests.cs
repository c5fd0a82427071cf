/*
 * Tests the parts of the shell that touch the device: sound effects, the ambience mixer,
 * vibration, slime size by screen, memory figures, the safe area with its banner room, and the
 * video and touch sounds. Most tests build a ShellKit, put bare components on new objects, step
 * the headless host by frames and then read fields or the audio history. Waits are counted in
 * frames, so the number of steps before an assertion is part of what is tested. raminfo, meminfo
 * and VibrationOld keep static state that outlives a test, so tests reset it or compare against a
 * value taken beforehand.
 */
using Gloop.Engine;
using Gloop.Game.Content;
using Gloop.Game.Platform;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Simulation;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Shell;

public class DeviceTests
{
    /// <summary>
    /// 480 silent samples on one channel at 48000 Hz last 10 ms; the tests look at clip names and
    /// play records, not at the sound.
    /// </summary>
    static AudioClip Clip(string name) => new(name, new float[480], 1, 48000);

    [Fact]
    public void PlaySound_plays_one_clip_per_entry_of_the_kind_and_nothing_for_a_kind_without_entries()
    {
        using var k = new ShellKit();
        var go = new GameObject("Sfx");
        var src = go.AddComponent<AudioSource>();
        var sm = go.AddComponent<SlimeSoundManager>();
        sm.SoundEffects = src;
        // Coins has two entries, so one call must give two plays: coinA or coinB from the first
        // entry, and coinC, the sole clip of the second. That is why coinC is the name asserted
        // below.
        sm.audioClips = new[]
        {
            new AudioClips { soundType = SoundType.Coins, audioClip = new AudioClip?[] { Clip("coinA"), Clip("coinB") } },
            new AudioClips { soundType = SoundType.Coins, audioClip = new AudioClip?[] { Clip("coinC") } },
            new AudioClips { soundType = SoundType.Click, audioClip = new AudioClip?[] { Clip("click") } },
        };
        // The kind without entries goes first, while the history is still empty, so a stray clip
        // would show.
        sm.PlaySound(SoundType.particle);
        Assert.Empty(k.Host.Audio.History);
        sm.PlaySound(SoundType.Coins);
        Assert.Equal(2, k.Host.Audio.History.Count);
        Assert.Contains(k.Host.Audio.History, p => p.Clip == "coinC");
        Assert.All(k.Host.Audio.History, p => Assert.True(p.OneShot));
        sm.PlayClickSound();
        Assert.Equal("click", k.Host.Audio.History[^1].Clip);
    }

    /// <summary>
    /// Builds a mixer of n ambiences from one template row, runs its first frame and returns it
    /// with the sliders of the rows it made.
    /// </summary>
    static (AmbientManager mixer, Slider[] sliders) Mixer(ShellKit k, int n)
    {
        var content = GameObject.CreateUI("Content");
        var row = GameObject.CreateUI("Row", content.transform);
        var sc = row.AddComponent<SoundContainer>();
        var sliderGo = GameObject.CreateUI("Slider", row.transform);
        sc.volumeSlider = sliderGo.AddComponent<Slider>();
        sc.soundNameText = GameObject.CreateUI("Name", row.transform).AddComponent<Text>();
        var go = new GameObject("Mixer");
        var m = go.AddComponent<AmbientManager>();
        m.clips = Enumerable.Range(0, n).Select(i => (AudioClip?)Clip("amb" + i)).ToArray();
        m.clipsNames = Enumerable.Range(0, n).Select(i => "Sound " + i).ToArray();
        m.soundsParentContent = content.transform;
        m.rowTemplate = sc;
        // Sources and sliders are read after this frame, so clips, names, parent and template must
        // be in place before it.
        k.Host.Step(1);
        return (m, m.volumeSliders.Select(s => s!).ToArray());
    }

    [Fact]
    public void The_mixer_makes_a_silent_looping_source_and_a_row_per_ambience_and_a_slider_sets_the_volume()
    {
        using var k = new ShellKit();
        var (m, sliders) = Mixer(k, 3);
        Assert.Equal(new[] { "Source_0", "Source_1", "Source_2" }, m.sources.Select(s => s!.gameObject.name));
        Assert.All(m.sources, s => { Assert.True(s!.loop); Assert.Equal(0f, s.volume); Assert.True(s.isPlaying); });
        Assert.Equal(3, sliders.Length);
        // The label is reached from the slider through its row, which proves that slider 1 and
        // name 1 sit in the same row.
        Assert.Equal("Sound 1", sliders[1].transform.parent!.gameObject.GetComponent<SoundContainer>()!.soundNameText!.text);
        // The new value has to reach the source without a frame in between, and source 0 stays
        // silent because the slider drives the source of its own index.
        sliders[1].value = 0.6f;
        Assert.Equal(0.6f, m.sources[1]!.volume, 4);
        Assert.Equal(0f, m.sources[0]!.volume);
    }

    /// <summary>
    /// The pass count fits a quiet limit near 0.01 that is checked before the next cut: 1.0 is down
    /// to 0.9^44, about 0.0097, after 44 cuts, and pass 45 finds it quiet. 0.005 and 0 are quiet on
    /// pass 1.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 1)]
    [InlineData(1.0f, 45)]
    [InlineData(0f, 1)]
    public void ClearSounds_fades_ten_percent_a_frame_and_ends_on_the_first_quiet_pass(float start, int passes)
    {
        using var k = new ShellKit();
        var (m, sliders) = Mixer(k, 2);
        foreach (var s in sliders) s.value = start;
        m.ClearSounds();
        // 100 frames leave room for the longest case of 45 passes; LastFadePasses still holds the
        // count once the fade is over.
        k.Host.Step(100);
        Assert.False(m.Fading);
        Assert.Equal(passes, m.LastFadePasses);
        Assert.All(sliders, s => Assert.Equal(0f, s.value));
        Assert.All(m.sources, s => Assert.Equal(0f, s!.volume));
    }

    [Fact]
    public void The_mixer_ambiences_are_made_while_they_play_in_stereo()
    {
        foreach (var name in Gloop.Game.Content.AmbientSounds.Names)
        {
            var clip = Gloop.Game.Content.AmbientSounds.Make(name);
            Assert.NotNull(clip.generator);
            Assert.Equal(2, clip.channels);
            // A generated clip has no end, hence the infinite length. The name is the failure
            // message, so a broken ambience can be told from the others in the loop.
            Assert.True(float.IsPositiveInfinity(clip.length), name);
        }
    }

    /// <summary>
    /// The fraction is dropped, not rounded: 199.99 gives 199, where rounding would give 200.
    /// </summary>
    [Theory]
    [InlineData(25.9f, 25)]
    [InlineData(10f, 10)]
    [InlineData(199.99f, 199)]
    public void The_vibration_slider_sets_the_whole_milliseconds(float value, int ms)
    {
        using var k = new ShellKit();
        var hv = new GameObject("Vib").AddComponent<HandleVibration>();
        hv.VibText = new GameObject("T").AddComponent<Text>();
        hv.OnSliderValuChange(value);
        Assert.Equal(ms, hv.VibAmount);
    }

    [Fact]
    public void Two_presses_run_two_pulse_loops_and_one_release_ends_both()
    {
        using var k = new ShellKit();
        var hv = new GameObject("Vib").AddComponent<HandleVibration>();
        hv.OnSliderValuChange(25.9f);
        // Calls is a static counter that other tests may have raised, so the test measures the
        // difference from here.
        int before = VibrationOld.Calls;
        hv.DownNow();
        hv.DownNow();
        Assert.Equal(2, hv.RunningLoops);
        k.Host.Step(6, 1f / 60f); // 0.1 s: pulses of 25 ms with waits of 24.75 ms
        // 100 ms hold about four waits of 24.75 ms, so with its first pulse a loop makes about
        // five and the two loops about ten. The range allows for waits that end between frames.
        Assert.InRange(VibrationOld.Calls - before, 8, 12);
        hv.UpNow();
        // The loops get three frames to notice the release; the count is not expected to drop
        // inside UpNow.
        k.Host.Step(3);
        Assert.Equal(0, hv.RunningLoops);
        // Counted again after the loops have ended: ten more frames without a new call show that
        // no pulse was left waiting.
        int after = VibrationOld.Calls;
        k.Host.Step(10);
        Assert.Equal(after, VibrationOld.Calls);
    }

    /// <summary>
    /// Width and height give x and y with separate fallbacks: 800 x 600 gets an x of 5.8 but keeps
    /// 7.7, the value passed as NewY. Width alone does not settle x: 1080 gives 5.2 at a height of
    /// 1920, 4.4 at 2340 and the fallback 3.3 at 2400.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 3.3f, 7.7f)] // no row, no height: the fallback
    [InlineData(720, 1280, 4.6f, 9.0f)]
    [InlineData(1440, 2960, 4.8f, 9.0f)]
    [InlineData(800, 600, 5.8f, 7.7f)]
    [InlineData(540, 960, 5.2f, 9.0f)]
    [InlineData(1080, 1920, 5.2f, 9.0f)]
    [InlineData(1080, 2340, 4.4f, 9.0f)]
    [InlineData(768, 1024, 7.0f, 9.0f)]
    [InlineData(2048, 1536, 7.0f, 7.7f)]
    [InlineData(1440, 1560, 8.3f, 9.0f)]
    [InlineData(455, 910, 4.8f, 9.0f)]
    public void The_slime_size_follows_the_screen_table(int w, int h, float x, float y)
    {
        using var k = new ShellKit(w, h);
        var slimeGo = new GameObject("S");
        // Switched off before Slimer is added, so the component just holds xSize and ySize here
        // and does not start running.
        slimeGo.SetActive(false);
        var slime = slimeGo.AddComponent<Slimer>();
        var gm = ScenesHelper(slime);
        // No frame has been stepped, so GamesManager must have chosen the size while it was being
        // added.
        Assert.Equal(x, slime.xSize, 3);
        Assert.Equal(y, slime.ySize, 3);
        Assert.Equal(h, gm.maxSize);
        Assert.True(k.Host.Logged($"Window {w} x {h}", LogLevel.Debug)); // developer detail, spelled right
    }

    /// <summary>
    /// The slime and the fallback sizes go in through the callback, because the size is already
    /// chosen when Add returns.
    /// </summary>
    static GamesManager ScenesHelper(Slimer slime) =>
        UiKit.Add<GamesManager>(new GameObject("GM"), g => { g.slime = slime; g.NewX = 3.3f; g.NewY = 7.7f; });

    /// <summary>
    /// The rows sit on both sides of the limits. Below 350 MB ads are off; from 350 to 799 they may
    /// start with a single network; from 800 up the single-network limit is lifted.
    /// </summary>
    [Theory]
    [InlineData(349, true, false, false)]
    [InlineData(349, false, false, false)]
    [InlineData(350, false, true, true)]
    [InlineData(799, false, true, true)]
    [InlineData(800, true, true, false)]
    [InlineData(4000, true, true, false)]
    public void CheckRamStatus_classifies_by_megabytes(int mb, bool singleBefore, bool ads, bool single)
    {
        // Set to true first, so that the 349 rows show it being switched off and not merely left
        // alone.
        raminfo.AdsMayStart = true;
        raminfo.SingleNetworkOnly = singleBefore;
        raminfo.CheckRamStatus(mb);
        Assert.Equal(ads, raminfo.AdsMayStart);
        // Below 350 MB the network flag must keep its earlier value, which is why 349 is run with
        // both true and false; the last column counts from 350 up.
        Assert.Equal(mb < 350 ? singleBefore : single, raminfo.SingleNetworkOnly);
    }

    /// <summary>
    /// Laid out like Linux's /proc/meminfo. The order of the lines matters, because a later line
    /// that contains a name can overwrite an earlier figure, and the figures all differ, so a wrong
    /// match shows up as a wrong number.
    /// </summary>
    const string Fixture = """
        MemTotal:       16303004 kB
        MemFree:         1204520 kB
        MemAvailable:    9633216 kB
        Buffers:          412300 kB
        Cached:          7740300 kB
        SwapCached:        10240 kB
        Active:          6030212 kB
        Inactive:        6660420 kB
        Active(anon):    3300112 kB
        Inactive(anon):   120112 kB
        Active(file):    2730100 kB
        Inactive(file):  6540308 kB
        SwapTotal:       2097148 kB
        SwapFree:        2086908 kB
        """;

    [Fact]
    public void meminfo_reads_the_figures_by_containment_with_the_last_matching_line_winning()
    {
        // The random suffix keeps parallel or repeated runs from sharing a file in the temp
        // folder.
        var path = Path.Combine(Path.GetTempPath(), "gloop-meminfo-" + Guid.NewGuid().ToString("N")[..8]);
        File.WriteAllText(path, Fixture);
        try
        {
            // A fresh record, so that no figure can be left over from an earlier read of the
            // static one.
            meminfo.minf = new meminf();
            Assert.True(meminfo.getMemInfo(path));
            var m = meminfo.minf;
            Assert.Equal(16303004, m.memtotal);
            Assert.Equal(1204520, m.memfree);
            Assert.Equal(9633216, m.memavailable);
            Assert.Equal(7740300, m.cached); // "SwapCached" sets only swapcached
            Assert.Equal(10240, m.swapcached);
            Assert.Equal(6540308, m.active); // the last line containing "active" is Inactive(file)
            Assert.Equal(6540308, m.inactive);
            Assert.Equal(2097148, m.swaptotal);
            Assert.Equal(2086908, m.swapfree);
            // MyStart reads the same file and goes on to the ad flags: 9407 MB is above the 800
            // limit, so ads may start and are not held to a single network.
            raminfo.MyStart(path);
            Assert.Equal("9407", raminfo.InfoRam); // 9633216 / 1024, fraction dropped
            Assert.True(raminfo.AdsMayStart);
            Assert.False(raminfo.SingleNetworkOnly);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_missing_or_odd_meminfo_is_reported_and_never_throws()
    {
        using var k = new ShellKit();
        var missing = Path.Combine(Path.GetTempPath(), "gloop-no-meminfo-" + Guid.NewGuid().ToString("N")[..8]);
        Assert.False(meminfo.getMemInfo(missing));
        // Emptied because the static text may hold a figure from another test; it must still be
        // empty after the failed read.
        raminfo.InfoRam = "";
        raminfo.MyStart(missing);
        Assert.True(k.Logged("Could not get Memory Info"));
        Assert.Equal("", raminfo.InfoRam);

        var odd = missing + "-odd";
        // One value is no number and the other is too large for a 64-bit integer. Both fields must
        // stay 0, and the bytes after them must not stop the read.
        File.WriteAllText(odd, "MemAvailable: lots\nMemTotal: 99999999999999999999999 kB\n\0\0garbage");
        try
        {
            meminfo.minf = new meminf();
            // True means that the file could be read, not that a figure was found in it.
            Assert.True(meminfo.getMemInfo(odd));
            Assert.Equal(0, meminfo.minf.memavailable);
            Assert.Equal(0, meminfo.minf.memtotal);
        }
        finally { File.Delete(odd); }
        // The real file exists on Linux, so the call with the default path is tried there and
        // skipped elsewhere.
        if (File.Exists("/proc/meminfo")) Assert.True(meminfo.getMemInfo());
    }

    [Fact]
    public void The_safe_area_panel_fits_the_safe_area_and_makes_room_for_a_banner_only_while_one_shows()
    {
        using var k = new ShellKit(1000, 2000);
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<SafeAreaDetection>();
        var top = GameObject.CreateUI("Top", canvas.transform); var bottom = GameObject.CreateUI("Bottom", canvas.transform);
        var panel = GameObject.CreateUI("Panel", canvas.transform);
        // Once stretched, the panel has a sizeDelta of zero when it fills its anchors; a negative
        // height is the room given up for the banner.
        panel.rectTransform!.Stretch();
        var sap = UiKit.Add<SafeAreaPanel>(panel, p => { p.bannerPosition = BannerPosition.Top; p.size = 150; p.BannerPlaceTop = top; p.BannerPlaceBottom = bottom; });
        // Online without a banner: no room and no strip.
        k.Host.Step(5);
        Assert.Equal(0f, panel.rectTransform.sizeDelta.Y);
        Assert.False(top.activeSelf); Assert.False(bottom.activeSelf);
        // A banner comes at the top: the room opens over a quarter of a second, not at once.
        var slot = Gloop.Game.Platform.HouseAdOverlay.Instance.CreateSlot(false, new System.Numerics.Vector2(0.5f, 1f), 320);
        slot.SetVisible(true);
        k.Host.Step(3);
        // Three frames in, the height must lie between 0 and -150, which rules out both a jump and
        // a late start.
        Assert.InRange(panel.rectTransform.sizeDelta.Y, -140f, -10f);
        Assert.True(top.activeSelf); Assert.False(bottom.activeSelf);
        k.Host.Step(20);
        Assert.Equal(-150f, panel.rectTransform.sizeDelta.Y);
        Assert.Equal(150f, top.rectTransform!.sizeDelta.Y);
        // With the pivot on the bottom edge, the lost height comes off the top, where the banner
        // is.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0f), panel.rectTransform.pivot);
        Screen.safeArea = new Rect(0, 100, 1000, 1800);
        k.Host.Step(1);
        // The anchors are the safe area as fractions of the screen height: 100 / 2000 = 0.05 and
        // (100 + 1800) / 2000 = 0.95.
        Assert.Equal(0.05f, panel.rectTransform.anchorMin.Y, 4);
        Assert.Equal(0.95f, panel.rectTransform.anchorMax.Y, 4);
        Assert.Equal(-150f, panel.rectTransform.sizeDelta.Y); // the room is taken once, not again with every change
        // A second area and back again makes two more changes; if the room were taken per change,
        // the height would now be beyond -150.
        Screen.safeArea = new Rect(0, 120, 1000, 1760);
        k.Host.Step(1);
        Screen.safeArea = new Rect(0, 100, 1000, 1800);
        k.Host.Step(2);
        Assert.Equal(-150f, panel.rectTransform.sizeDelta.Y);
        // The banner away for a refresh keeps its room.
        slot.SetVisible(false);
        // 30 hidden frames still count as a refresh. The 180 frames further down do not, and there
        // it is the held button that keeps the room.
        k.Host.Step(30);
        slot.SetVisible(true);
        k.Host.Step(30);
        Assert.Equal(-150f, panel.rectTransform.sizeDelta.Y);
        // Gone while the mouse button is down: nothing moves until it is up, then the room closes.
        k.Host.MouseButton(0, true);
        slot.SetVisible(false);
        k.Host.Step(180);
        Assert.Equal(-150f, panel.rectTransform.sizeDelta.Y);
        k.Host.MouseButton(0, false);
        k.Host.Step(30);
        Assert.Equal(0f, panel.rectTransform.sizeDelta.Y);
        Assert.False(top.activeSelf);
        // Offline: the lower anchor stays and no banner room is taken, even with a banner up.
        slot.SetVisible(true);
        k.Services.NetworkReachable = false;
        Screen.safeArea = new Rect(0, 0, 1000, 2000);
        k.Host.Step(30);
        // The full-screen area would put the anchors at 0 and 1. The upper one follows, while the
        // lower one keeps 0.05 from the area before.
        Assert.Equal(0.05f, panel.rectTransform.anchorMin.Y, 4);
        Assert.Equal(1f, panel.rectTransform.anchorMax.Y, 4);
        Assert.Equal(0f, panel.rectTransform.sizeDelta.Y);
        // The slot was made by the overlay's shared Instance, so the test removes it itself.
        slot.Destroy();
        _ = sap;
    }

    [Fact]
    public void Video_mute_buttons_swap_without_a_player()
    {
        using var k = new ShellKit();
        var mute = new GameObject("Mute"); var unmute = new GameObject("Unmute");
        var v = UiKit.Add<ManageVideoAudio>(new GameObject("Video"), m => { m.MuteBTN = new[] { mute }; m.UnMuteBTN = new[] { unmute }; });
        k.Host.Step(1);
        Assert.True(mute.activeSelf); Assert.False(unmute.activeSelf);
        // The two buttons are never shown together: the one on screen is the action that can be
        // taken next. With videoPlayer null, the swap must work by itself.
        v.MuteNow();
        Assert.False(mute.activeSelf); Assert.True(unmute.activeSelf);
        v.UnMuteNow();
        Assert.True(mute.activeSelf); Assert.False(unmute.activeSelf);
        Assert.Null(v.videoPlayer);
    }

    [Fact]
    public void The_touch_sound_restarts_while_a_finger_is_down()
    {
        using var k = new ShellKit();
        var go = new GameObject("Touch");
        var src = go.AddComponent<AudioSource>();
        src.clip = Clip("touch");
        go.AddComponent<AudioPlay>();
        k.Host.Step(2);
        // Two frames without a touch come first, so the plays counted below can only stem from the
        // finger.
        Assert.Empty(k.Host.Audio.History);
        k.Host.FingerDown(0, 10, 10);
        k.Host.Step(3);
        // Three frames with the finger down give three plays: the clip is started again per frame,
        // not once per touch.
        Assert.Equal(3, k.Host.Audio.History.Count(p => p.Clip == "touch"));
        Assert.True(k.Host.Logged("Mouse drag", LogLevel.Debug));
    }
}
