/*
 * Checks how remote ad settings are read from a file, validated field by field and kept in the
 * settings store. Several tests go through Fetch, which writes a JSON file, points the game
 * options at it and runs frames until the answer has been handled; others call Save or
 * FileRemoteConfig.Read directly. The outcome is read from AdsRemoteSettings.Instance and the
 * host's log, and a Restart of the test bed then shows which values come back from storage. The
 * built-in values behind the expectations are a delay of 10, the popup on and mediation on 2GB
 * off.
 */
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Monetization;
using Gloop.Game.Platform;
using Gloop.Game.Records;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Monetization;

public class RemoteSettingsTests
{
    /// <summary>
    /// Runs one complete fetch in a fixed order: the file and the options must be in place before
    /// Initialize starts the request, and the dispatcher must exist to bring the answer to the main
    /// thread. A test that wants to be offline sets ForceOffline before calling this.
    /// </summary>
    static void Fetch(MoneyBed bed, string fileText)
    {
        var file = Path.Combine(bed.Dir, "remote.json");
        File.WriteAllText(file, fileText);
        Boot.Configure(new GameOptions { RemoteConfigFile = file });
        ThreadDispatcher.Initialize();
        // Counts the log lines that end a fetch, either a save or a failure. The lock is needed
        // because a worker thread can add a line while this one enumerates the list.
        int Answers() { lock (bed.Host.LogLines) return bed.Host.LogLines.Count(l => l.text.Contains("Saved the remote ad settings") || l.text.Contains("fetch failed")); }
        // Taken before the fetch starts, so a line left by an earlier fetch in the same bed is not
        // mistaken for this one's answer.
        int before = Answers();
        var f = new GameObject("Fetch").AddComponent<FetchAdsRemoteSettings>();
        f.Initialize();
        // The answer comes on a worker thread and is handled on the main thread; "{}" leaves no trace, so wait a while.
        bed.StepUntil(() => Answers() > before, 1);
        bed.Host.Step(3);
    }

    [Fact]
    public void The_first_run_without_network_stores_the_built_in_values()
    {
        using var bed = new MoneyBed();
        NetworkReachability.ForceOffline = true;
        // The file offers 30, so the 10 asserted below shows that its value is not used while
        // offline.
        Fetch(bed, "{\"AdsSettings\":{\"NextInterstitialDelay\":30}}");
        Assert.Equal(10, AdsRemoteSettings.Instance.NextInterstitialDelay);
        // The whole stored text is compared, so changing a field's name, order or default breaks
        // this test.
        Assert.Equal("{\"ShowInternetPopup\":true,\"ShowMediationOn2GB\":false,\"NextInterstitialDelay\":10}", Settings.GetString(SettingKeys.AdsRemoteStore));
    }

    [Fact]
    public void A_fetched_delay_changes_only_that_field_and_survives_a_restart_without_network()
    {
        using var bed = new MoneyBed();
        Fetch(bed, "{\"AdsSettings\":{\"NextInterstitialDelay\":30}}");
        var s = AdsRemoteSettings.Instance;
        Assert.Equal(30, s.NextInterstitialDelay);
        Assert.True(s.ShowInternetPopup);
        Assert.False(s.ShowMediationOn2GB);

        bed.Restart();
        NetworkReachability.ForceOffline = true;
        // 99 is a valid delay and would replace 30 if the file were read, so the 30 below can only
        // come from the store.
        Fetch(bed, "{\"AdsSettings\":{\"NextInterstitialDelay\":99}}");
        Assert.Equal(30, AdsRemoteSettings.Instance.NextInterstitialDelay);
    }

    /// <summary>
    /// The delay stays at 10 and the popup on for different reasons: no fields, AdsSettings missing
    /// or of the wrong shape, text that does not parse, a number outside 0 to 3600, or a value of
    /// the wrong type. AdsSettings may also be a string that holds JSON, hence the quoted rows.
    /// </summary>
    [Theory]
    [InlineData("{\"AdsSettings\":{}}")]
    [InlineData("{\"AdsSettings\":\"{}\"}")]
    [InlineData("{\"Other\":1}")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"AdsSettings\":{\"NextInterstitialDelay\":-5}}")]
    [InlineData("{\"AdsSettings\":{\"NextInterstitialDelay\":1000000000}}")]
    [InlineData("{\"AdsSettings\":{\"NextInterstitialDelay\":\"thirty\",\"ShowInternetPopup\":\"yes\"}}")]
    [InlineData("{\"AdsSettings\":\"not json\"}")]
    public void Empty_damaged_or_out_of_range_settings_keep_the_safe_values(string fileText)
    {
        using var bed = new MoneyBed();
        Fetch(bed, fileText);
        var s = AdsRemoteSettings.Instance;
        Assert.Equal(10, s.NextInterstitialDelay);
        Assert.True(s.ShowInternetPopup);
        bed.Restart();
        Assert.Equal(10, AdsRemoteSettings.Instance.NextInterstitialDelay);
    }

    /// <summary>The pacing gap a remote configuration may set: whole seconds from none to an hour.</summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("3600", 3600)]
    [InlineData("30.0", 30)]
    [InlineData("-1", 10)]      // below nothing: the earlier value stays
    [InlineData("3601", 10)]    // over an hour
    [InlineData("2.5", 10)]     // not whole seconds
    [InlineData("1e400", 10)]   // no number a double holds
    public void The_interstitial_gap_is_taken_from_none_to_an_hour_in_whole_seconds(string value, int expected)
    {
        using var bed = new MoneyBed();
        var s = AdsRemoteSettings.Instance;
        // The value is spliced in as raw JSON text, so 30.0 and 1e400 reach the parser as written.
        // 30.0 counts as the whole number 30, while a refused value leaves the built-in 10.
        s.Save("{\"NextInterstitialDelay\":" + value + "}");
        Assert.Equal(expected, s.NextInterstitialDelay);
        bed.Restart();
        Assert.Equal(expected, AdsRemoteSettings.Instance.NextInterstitialDelay);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[30]")]
    [InlineData("")]
    public void A_payload_that_is_not_an_object_leaves_the_stored_settings_as_they_were(string payload)
    {
        using var bed = new MoneyBed();
        // Both values differ from the built-in 10 and false, so a payload that reset the settings
        // would show up.
        AdsRemoteSettings.Instance.Save("{\"NextInterstitialDelay\":30,\"ShowMediationOn2GB\":true}");
        string stored = Settings.GetString(SettingKeys.AdsRemoteStore);
        AdsRemoteSettings.Instance.Save(payload);
        Assert.Equal(stored, Settings.GetString(SettingKeys.AdsRemoteStore));
        Assert.True(bed.Host.Logged("Remote ad settings not saved", LogLevel.Warning));
        bed.Restart();
        Assert.Equal(30, AdsRemoteSettings.Instance.NextInterstitialDelay);
        Assert.True(AdsRemoteSettings.Instance.ShowMediationOn2GB);
    }

    [Fact]
    public void A_bad_field_is_left_out_but_the_good_ones_are_kept()
    {
        using var bed = new MoneyBed();
        Fetch(bed, "{\"AdsSettings\":{\"NextInterstitialDelay\":-5,\"ShowMediationOn2GB\":true}}");
        Assert.True(AdsRemoteSettings.Instance.ShowMediationOn2GB);
        Assert.Equal(10, AdsRemoteSettings.Instance.NextInterstitialDelay);
        Assert.True(bed.Host.Logged("NextInterstitialDelay = -5 is not allowed", LogLevel.Warning));
    }

    /// <summary>Earlier valid values survive a later fetch that carries a bad value for them (or none at all), also
    /// after a restart; the later fetch's valid values are taken.</summary>
    [Fact]
    public void A_bad_value_is_refused_alone_and_every_valid_value_stored_before_stays()
    {
        using var bed = new MoneyBed();
        Fetch(bed, "{\"AdsSettings\":{\"NextInterstitialDelay\":30,\"ShowMediationOn2GB\":true}}");
        Assert.Equal(30, AdsRemoteSettings.Instance.NextInterstitialDelay);
        bed.Restart();
        // Three cases in one fetch: the delay is malformed and keeps 30, ShowMediationOn2GB is
        // absent and stays true, ShowInternetPopup is valid and becomes false.
        Fetch(bed, "{\"AdsSettings\":{\"NextInterstitialDelay\":\"soon\",\"ShowInternetPopup\":false}}");
        void Check()
        {
            // Instance is read afresh on each call, because the second call must see the settings
            // loaded after the restart.
            var s = AdsRemoteSettings.Instance;
            Assert.Equal(30, s.NextInterstitialDelay);
            Assert.True(s.ShowMediationOn2GB);
            Assert.False(s.ShowInternetPopup);
        }
        Check();
        bed.Restart();
        Check();
    }

    /// <summary>
    /// The second row carries the same object as a string with escaped quotes, so the rule holds
    /// for both forms. Neither 30 nor 40 wins: the delay stays at 10.
    /// </summary>
    [Theory]
    [InlineData("{\"AdsSettings\":{\"NextInterstitialDelay\":30,\"NextInterstitialDelay\":40,\"ShowMediationOn2GB\":true}}")]
    [InlineData("{\"AdsSettings\":\"{\\\"NextInterstitialDelay\\\":30,\\\"NextInterstitialDelay\\\":40,\\\"ShowMediationOn2GB\\\":true}\"}")]
    public void A_key_given_twice_is_a_bad_value_and_the_rest_of_the_fetch_is_kept(string fileText)
    {
        using var bed = new MoneyBed();
        Fetch(bed, fileText);
        Assert.True(AdsRemoteSettings.Instance.ShowMediationOn2GB);
        Assert.Equal(10, AdsRemoteSettings.Instance.NextInterstitialDelay);
        Assert.True(bed.Host.Logged("NextInterstitialDelay is given more than once", LogLevel.Warning));
        Assert.DoesNotContain(bed.Host.LogLines, l => l.level == LogLevel.Error);
        bed.Restart();
        Assert.True(AdsRemoteSettings.Instance.ShowMediationOn2GB);
    }

    [Fact]
    public void A_huge_configuration_file_is_a_failed_fetch()
    {
        using var bed = new MoneyBed();
        var file = Path.Combine(bed.Dir, "huge.json");
        // SetLength makes the file 104,857,600 bytes long without writing content, and the using
        // closes it before Read opens it.
        using (var fs = File.Create(file)) fs.SetLength(100L * 1024 * 1024);
        var r = FileRemoteConfig.Read(file);
        Assert.Equal(RemoteConfigStatus.Failed, r.Status);
        Assert.True(bed.Host.Logged("more than", LogLevel.Warning));
    }

    [Fact]
    public void No_file_is_a_failed_fetch_and_changes_nothing()
    {
        using var bed = new MoneyBed();
        // A missing path gives a Failed result and not an exception.
        Assert.Equal(RemoteConfigStatus.Failed, FileRemoteConfig.Read(Path.Combine(bed.Dir, "none.json")).Status);
        Assert.Equal(10, AdsRemoteSettings.Instance.NextInterstitialDelay);
    }
}
