using System.Text.Json.Nodes;
using Gloop.Engine;
using Gloop.Game.Modes;
using Gloop.Game.Scenes;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Credits;

public class CreditTests
{
    /// <summary>Runs the credit rule for frames of the given lengths, each a real engine frame.</summary>
    static void Frames(SlimeRig rig, float velocity, params float[] dts)
    {
        foreach (var dt in dts)
        {
            rig.Frame(dt);
            rig.Slime.CalculateCredits(velocity);
        }
    }

    [Fact]
    public void Exactly_one_second_pays_nothing_yet_and_the_next_frame_pays()
    {
        using var rig = new SlimeRig();
        rig.Slime.isFingerActive = true;
        Frames(rig, 0, 0.25f, 0.25f, 0.25f, 0.25f);
        Assert.Equal(0, rig.Slime.credits);
        Assert.Equal(1f, rig.Slime.subCredit);
        Frames(rig, 0, 0.125f);
        Assert.Equal(Slimer.MOVEMENT_CREDIT, rig.Slime.credits);
        Assert.Equal(0.125f, rig.Slime.subCredit, 5);
        Assert.Equal(1.125f, rig.Slime.slimeMoveTime, 5);
        Assert.Equal(220, Settings.GetInt("credits"));
    }

    [Fact]
    public void One_long_frame_pays_several_times()
    {
        // The host's world starts with the engine's own cap: this one frame may be long.
        using var rig = new SlimeRig();
        Time.maximumDeltaTime = 10f;
        rig.Slime.isFingerActive = true;
        Frames(rig, 0, 3.5f);
        Assert.Equal(3 * Slimer.MOVEMENT_CREDIT, rig.Slime.credits);
        Assert.Equal(0.5f, rig.Slime.subCredit, 5);
    }

    [Fact]
    public void A_stalled_frame_counts_only_the_engine_s_longest_frame_time()
    {
        using var rig = new SlimeRig();
        rig.Slime.isFingerActive = true;
        Frames(rig, 0, 5f);
        Assert.Equal(0, rig.Slime.credits);
        Assert.Equal(Time.maximumDeltaTime, rig.Slime.subCredit, 5);
    }

    [Theory]
    // finger, velocity, panel shown → earns
    [InlineData(true, 0f, true, true)]      // a finger moving the slime earns even during the onboarding
    [InlineData(true, 0f, false, true)]
    [InlineData(false, 2.6f, false, true)]  // wobbling on its own earns while the panel is hidden
    [InlineData(false, 2.5f, false, false)] // only above 2.5
    [InlineData(false, 50f, true, false)]   // the onboarding hand's wobble earns nothing
    [InlineData(false, 0f, false, false)]
    public void Who_earns_movement_credits(bool finger, float velocity, bool panelShown, bool earns)
    {
        using var rig = new SlimeRig();
        rig.Panel.SetActive(panelShown);
        rig.Slime.isFingerActive = finger;
        Frames(rig, velocity, Enumerable.Repeat(0.25f, 5).ToArray());
        Assert.Equal(earns ? 220 : 0, rig.Slime.credits);
        Assert.Equal(earns ? 1.25f : 0f, rig.Slime.slimeMoveTime, 5);
    }

    [Fact]
    public void Paused_time_earns_nothing()
    {
        using var rig = new SlimeRig();
        rig.Slime.isFingerActive = true;
        Time.timeScale = 0;
        Frames(rig, 0, 0.3f, 0.3f, 0.3f, 0.3f);
        Assert.Equal(0, rig.Slime.credits);
        Assert.Equal(0f, rig.Slime.slimeMoveTime);
    }

    [Theory]
    [InlineData(500, -200, 300)]
    [InlineData(0, -50, -50)]
    [InlineData(int.MaxValue - 10, 120, int.MaxValue)] // saturates instead of wrapping to a negative balance
    public void AddCredits_changes_and_stores_the_balance_at_once(int start, int add, int want)
    {
        using var rig = new SlimeRig();
        rig.Slime.credits = start;
        rig.Slime.AddCredits(add);
        Assert.Equal(want, rig.Slime.credits);
        Assert.Equal(want, Settings.GetInt("credits"));
        Assert.True(Settings.HasUnsavedChanges);
    }

    // ---- start-up ----

    public static TheoryData<string, int, int> StartUps => new()
    {
        // stored settings (key=type:value;…), stored credits → credits after start
        { "", 0, 0 },                                          // fresh installation
        { "slimeName=s:Blob", 0, 1_000_000 },                  // old installation without a version number
        { "slimeName=s:Blob;credits=i:777", 777, 1_000_777 },
        { "appVersion=f:1.4", 0, 1_000_000 },                  // any stored version below 2
        { "appVersion=f:2;slimeName=s:Blob;credits=i:5", 5, 5 },
        { "appVersion=f:3", 0, 0 },
        { "credits=i:42", 42, 42 },
    };

    static void Seed(string entries)
    {
        foreach (var part in entries.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, rest) = (part.Split('=')[0], part.Split('=')[1]);
            var (t, v) = (rest[..1], rest[2..]);
            if (t == "s") Settings.SetString(key, v);
            else if (t == "i") Settings.SetInt(key, int.Parse(v));
            else Settings.SetFloat(key, float.Parse(v, System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    [Theory]
    [MemberData(nameof(StartUps))]
    public void Start_up_loads_credits_and_pays_the_upgrade_once(string stored, int storedCredits, int want)
    {
        using var rig = new SlimeRig();
        var file = Path.Combine(Path.GetTempPath(), "gloop-credits-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            Settings.Open(file);
            Seed(stored);
            Assert.Equal(storedCredits, Settings.GetInt("credits"));
            rig.Slime.LoadCreditsAndFirstStart();
            Assert.Equal(want, rig.Slime.credits);
            Assert.Equal(2f, Settings.GetFloat("appVersion"));
            Assert.Equal("636607296000000000", Settings.GetString("FirstRunTime"));
            Assert.False(Settings.HasUnsavedChanges);

            // The next start (a new process reading the file) pays nothing more.
            Settings.Open(file);
            Assert.Equal(want, Settings.GetInt("credits"));
            rig.Slime.LoadCreditsAndFirstStart();
            Assert.Equal(want, rig.Slime.credits);
        }
        finally { Settings.Reset(); File.Delete(file); }
    }

    [Theory]
    [InlineData("FirstRunTime=s:123", "123")]          // a stored marker is kept
    [InlineData("FirstRunTime=s:", "636607296000000000")] // an empty one is rewritten
    [InlineData("slimeName=s:x;FirstRunTime=s:123", "636607296000000000")] // the upgrade rewrites it
    public void First_run_marker(string stored, string want)
    {
        using var rig = new SlimeRig();
        Seed(stored);
        rig.Slime.LoadCreditsAndFirstStart();
        Assert.Equal(want, Settings.GetString("FirstRunTime"));
    }

    // ---- persistence ----

    [Fact]
    public void Credits_survive_a_killed_process_losing_at_most_the_last_second()
    {
        using var rig = new SlimeRig();
        var file = Path.Combine(Path.GetTempPath(), "gloop-kill-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            Settings.Open(file);
            rig.Slime.LoadCreditsAndFirstStart();
            rig.Slime.isFingerActive = true;
            // Four seconds of play at 40 frames per second, earning as the frame step does.
            for (int k = 0; k < 160; k++) { rig.Frame(1f / 40); rig.Slime.CalculateCredits(0); }
            int earned = rig.Slime.credits;
            Assert.True(earned >= 3 * 220);
            // One more second of frames without new credits: the loop flushes the store by itself.
            rig.Host.Step(40, 1f / 40);

            // The process dies here: no save, no exit handler. A new process reads the file.
            var json = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
            Assert.Equal(earned, (int)json["credits"]!["v"]!);
            Settings.Open(file);
            Assert.Equal(earned, Settings.GetInt("credits"));
            Assert.Equal(2f, Settings.GetFloat("appVersion"));
            Assert.DoesNotContain(rig.Host.LogLines, l => l.text.Contains("damaged"));
        }
        finally { Settings.Reset(); File.Delete(file); }
    }
}
