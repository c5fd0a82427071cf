using Gloop.Engine;

namespace Gloop.Game.Tests.Monetization;

public class RemoteSettingsTests
{
    static void Fetch(MoneyBed bed, string fileText)
    {
        var file = Path.Combine(bed.Dir, "remote.json");
        File.WriteAllText(file, fileText);
        Boot.Configure(new GameOptions { RemoteConfigFile = file });
        ThreadDispatcher.Initialize();
        var f = new GameObject("Fetch").AddComponent<FetchAdsRemoteSettings>();
        f.Initialize();
        // The answer comes on a worker thread and is handled on the main thread; "{}" leaves no trace, so wait a while.
        bed.StepUntil(() => bed.Host.Logged("Saved RemoteSettings") || bed.Host.Logged("fetch failed"), 1);
        bed.Host.Step(3);
    }

    [Fact]
    public void The_first_run_without_network_stores_the_built_in_values()
    {
        using var bed = new MoneyBed();
        NetworkReachability.ForceOffline = true;
        Fetch(bed, "{\"AdsSettings\":{\"NextInterstitialDelay\":30}}");
        Assert.Equal(10, AdsRemoteSettings.Instance.NextInterstitialDelay);
        Assert.Equal("{\"ShowInternetPopup\":true,\"ShowMediationOn2GB\":false,\"NextInterstitialDelay\":10}", Settings.GetString(AdsRemoteSettings.StoreKey));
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
        Fetch(bed, "{\"AdsSettings\":{\"NextInterstitialDelay\":99}}");
        Assert.Equal(30, AdsRemoteSettings.Instance.NextInterstitialDelay);
    }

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

    [Fact]
    public void A_bad_field_is_left_out_but_the_good_ones_are_kept()
    {
        using var bed = new MoneyBed();
        Fetch(bed, "{\"AdsSettings\":{\"NextInterstitialDelay\":-5,\"ShowMediationOn2GB\":true}}");
        Assert.True(AdsRemoteSettings.Instance.ShowMediationOn2GB);
        Assert.Equal(10, AdsRemoteSettings.Instance.NextInterstitialDelay);
        Assert.True(bed.Host.Logged("NextInterstitialDelay = -5 is not allowed", LogLevel.Warning));
    }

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
        using (var fs = File.Create(file)) fs.SetLength(100L * 1024 * 1024);
        var r = FileRemoteConfig.Read(file);
        Assert.Equal(RemoteConfigStatus.Failed, r.Status);
        Assert.True(bed.Host.Logged("more than", LogLevel.Warning));
    }

    [Fact]
    public void No_file_is_a_failed_fetch_and_changes_nothing()
    {
        using var bed = new MoneyBed();
        Assert.Equal(RemoteConfigStatus.Failed, FileRemoteConfig.Read(Path.Combine(bed.Dir, "none.json")).Status);
        Assert.Equal(10, AdsRemoteSettings.Instance.NextInterstitialDelay);
    }
}
