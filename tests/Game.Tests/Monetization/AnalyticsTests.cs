/*
 * Tests what the game reports to analytics, from the JSON built out of nested items to the file
 * the events end up in. Most tests call AnalyticsManager, an SDK wrapper or AnalyticsLog and then
 * read the result back through the bed's AnalyticsLines, one JSON object per line. Cloud events
 * depend on the static flag CloudAnalyticsManager.hasInitialized, and impressions take their
 * placement from the static PlacementName, so both must be set before a report is made. The last
 * test runs the full ads manager to check how banner impressions are counted.
 */
using System.Text.Json;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Monetization;
using Gloop.Game.Platform;
using Gloop.Game.Shell;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Monetization;

public class AnalyticsTests
{
    /// <summary>
    /// The last item is the value and each one before it becomes a key one level deeper, so three
    /// items give two nested objects. A single item has no key and becomes a plain JSON string.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Ram", "4GB" }, "{\"Ram\":\"4GB\"}")]
    [InlineData(new[] { "RewardedAd", "MainMenu", "Get Coins" }, "{\"RewardedAd\":{\"MainMenu\":\"Get Coins\"}}")]
    [InlineData(new[] { "Solo" }, "\"Solo\"")]
    [InlineData(new[] { "Slime", "Bob \"the\" blob" }, "{\"Slime\":\"Bob \\\"the\\\" blob\"}")]
    [InlineData(new[] { "Path\\", "a\nb" }, "{\"Path\\\\\":\"a\\nb\"}")]
    public void Items_nest_into_json_and_quotes_and_backslashes_are_escaped(string[] items, string expected)
    {
        var json = AnalyticsManager.GetJsonFromParams(items);
        Assert.Equal(expected, json);
        JsonDocument.Parse(json).Dispose(); // always valid JSON
    }

    /// <summary>
    /// Memory is sent in whole gigabytes, rounded up and limited to 8: 11.5 becomes 12 and is cut
    /// to 8GB, 0.5 becomes 1GB, and 3789 MB, about 3.7, becomes 4GB.
    /// </summary>
    [Theory]
    [InlineData(11.5 * 1024, "8GB")]
    [InlineData(0.5 * 1024, "1GB")]
    [InlineData(3789, "4GB")]
    public void The_device_report_sends_the_memory_rounded_up_and_clamped(double mb, string expected)
    {
        using var bed = new MoneyBed();
        bed.Services.SystemMemoryMb = (int)mb;
        ThreadDispatcher.Initialize();
        var go = new GameObject("AdsManager");
        var ads = go.AddComponent<AdsManager>();
        ads.ReportDeviceInfo();
        bed.Host.Step();
        var lines = bed.AnalyticsLines();
        Assert.Contains(lines, l => l.Contains("\"event\":\"Extras\"") && l.Contains(JsonEncoded("{\"Ram\":\"" + expected + "\"}")));
        Assert.Contains(lines, l => l.Contains("custom_dimension_01") && l.Contains("\"" + expected + "\""));
    }

    static string JsonEncoded(string s) => JsonSerializer.Serialize(s)[1..^1];

    [Fact]
    public void Custom_events_without_data_send_nothing()
    {
        using var bed = new MoneyBed();
        ThreadDispatcher.Initialize();
        AnalyticsManager.ReportCustomEvent(AnalyticsType.GameData, null);
        AnalyticsManager.ReportCustomEvent(AnalyticsType.GameData, Array.Empty<string>());
        // The step gives queued work a chance to run, so the empty result isn't just a matter of
        // looking too early.
        bed.Host.Step();
        Assert.Empty(bed.AnalyticsLines());
    }

    [Fact]
    public void Direct_revenue_reaches_analytics_only_when_ready_and_attribution_always()
    {
        using var bed = new MoneyBed();
        AnalyticsManager.PlacementName = "HomeLoading";
        var imp = new AdImpressionData(1, "unit-b", AdFormat.Banner);
        // The amount is in millionths, so 2_500_000 is reported as 2.5. The cloud flag isn't set
        // yet, so the attribution event is written and the impression is dropped, not kept for
        // later.
        AnalyticsManager.ReportRevenue_Direct(new AdValue(2_500_000, "EUR"), imp);
        Assert.DoesNotContain(bed.AnalyticsLines(), l => l.Contains("ad_impression"));
        Assert.Contains(bed.AnalyticsLines(), l => l.Contains("\"ad_revenue\"") && l.Contains("\"revenue\":2.5") && l.Contains("\"USD\""));

        CloudAnalyticsManager.hasInitialized = true;
        AnalyticsManager.ReportRevenue_Direct(new AdValue(2_500_000, "EUR"), imp);
        // An ad worth 0 still counts as an impression, which is why two are expected below.
        AnalyticsManager.ReportRevenue_Direct(new AdValue(0, "USD"), new AdImpressionData(0, "unit-i", AdFormat.Interstitial));
        var imps = bed.AnalyticsLines().Where(l => l.Contains("ad_impression")).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("params")).ToArray();
        Assert.Equal(2, imps.Length);
        // Names are compared in order, so adding or moving a parameter breaks this on purpose. A
        // banner has no placement and carries "no_placement" instead, while the interstitial gets
        // the placement name in lower case.
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency", "no_placement" },
            imps[0].EnumerateObject().Select(p => p.Name).ToArray());
        Assert.Equal("Banner(1)_unit-b", imps[0].GetProperty("ad_unit_name").GetString());
        Assert.Equal("EUR", imps[0].GetProperty("currency").GetString());
        Assert.Equal("nothing", imps[0].GetProperty("no_placement").GetString());
        Assert.Equal("homeloading", imps[1].GetProperty("ad_placement").GetString());
    }

    [Fact]
    public void Mediation_revenue_names_the_network_kind_and_the_placement_event_names_the_format()
    {
        using var bed = new MoneyBed();
        CloudAnalyticsManager.hasInitialized = true;
        AnalyticsManager.PlacementName = "InGameAd";
        AnalyticsManager.ReportRevenue_Mediation(new MediationAdInfo("Bubblegum Bidder", 0.01, "med-inter", "wf-a"), AdFormat.Interstitial);
        AnalyticsManager.ReportPlacementEvent(AdNetwork.Mediation, AdFormat.RewardedInt);
        var lines = bed.AnalyticsLines();
        var imp = lines.Select(l => JsonDocument.Parse(l).RootElement).First(e => e.GetProperty("event").GetString() == "ad_impression").GetProperty("params");
        // The parts are format, network kind, waterfall name and unit, joined by underscores. The
        // kind is looked up from the network's name, so "Bubblegum Bidder" must be in the table as
        // a bidding network.
        Assert.Equal("Interstitial_Bidding_wf-a_med-inter", imp.GetProperty("ad_unit_name").GetString());
        Assert.Equal("Bubblegum Bidder", imp.GetProperty("ad_source").GetString());
        Assert.Equal("ingamead", imp.GetProperty("ad_placement").GetString());
        var placement = lines.Select(l => JsonDocument.Parse(l).RootElement).First(e => e.GetProperty("event").GetString() == "Placements");
        // The placement event keeps the capitals of "InGameAd", unlike the lower-case ad_placement
        // of the impression.
        Assert.Equal("{\"RewardedInt\":\"InGameAd\"}", placement.GetProperty("params").GetProperty("json").GetString());
    }

    /// <summary>
    /// The lookup ignores case, as the row in capitals shows. A name that isn't in the table comes
    /// back in lower case and doesn't fail.
    /// </summary>
    [Theory]
    [InlineData("Candyfloss Exchange", "Waterfall")]
    [InlineData("TOFFEE TRADE", "Bidding")]
    [InlineData("Some Other Net", "some other net")]
    public void Mediated_network_kinds(string name, string expected) => Assert.Equal(expected, AnalyticsManager.GetMediatedNetworkType(name));

    [Fact]
    public void The_table_holds_seven_waterfall_and_eleven_bidding_networks()
    {
        var kinds = AnalyticsManager.MediatedNetworkNames.Select(AnalyticsManager.GetMediatedNetworkType).ToArray();
        // Seven and eleven add up to all 18 names, so none may fall through to the branch for
        // unknown networks. A network added to the table has to be counted here too.
        Assert.Equal(18, kinds.Length);
        Assert.Equal(7, kinds.Count(k => k == "Waterfall"));
        Assert.Equal(11, kinds.Count(k => k == "Bidding"));
    }

    [Fact]
    public void The_analytics_file_rotates_at_ten_megabytes()
    {
        using var bed = new MoneyBed();
        // With its line break the file is nine bytes short of the limit, so rotation has to allow
        // for the line about to be added. The old content moves to the rotated name and the new
        // event starts a fresh file.
        File.WriteAllText(bed.AnalyticsPath, new string('x', (int)AnalyticsLog.MaxBytes - 10) + "\n");
        AnalyticsLog.Append("test", "after");
        Assert.True(File.Exists(Path.Combine(bed.Dir, AnalyticsLog.RotatedFileName)));
        var lines = bed.AnalyticsLines();
        Assert.Single(lines);
        var e = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal("test", e.GetProperty("sdk").GetString());
        Assert.Equal("after", e.GetProperty("event").GetString());
        Assert.True(e.TryGetProperty("time", out _));
    }

    [Fact]
    public void An_analytics_file_that_cannot_be_written_is_logged_once_and_the_app_goes_on()
    {
        using var bed = new MoneyBed();
        var blocked = Path.Combine(bed.Dir, "blocked");
        File.WriteAllText(blocked, "a file where a folder should be");
        // The parent of this path is an ordinary file, so the log can't be created there and both
        // appends fail. Neither may throw, and only the first may be logged, or a full disk would
        // flood the log.
        AnalyticsLog.FilePath = Path.Combine(blocked, "analytics.jsonl");
        AnalyticsLog.Append("test", "one");
        AnalyticsLog.Append("test", "two");
        Assert.Equal(1, bed.Host.LogLines.Count(l => l.text.Contains("cannot be written")));
    }

    [Fact]
    public void The_engine_analytics_call_records_events_and_refuses_bad_ones()
    {
        using var bed = new MoneyBed();
        var ok = Sdks.EngineAnalytics.CustomEvent("CreateCancel", new Dictionary<string, object?> { ["state"] = "ProtoStir", ["color"] = 0.5f });
        Assert.Equal(AnalyticsResult.Ok, ok);
        Assert.Equal(AnalyticsResult.InvalidData, Sdks.EngineAnalytics.CustomEvent("", null));
        // Single throws unless there is exactly one line, so this also proves that the refused
        // event wrote nothing.
        var e = JsonDocument.Parse(bed.AnalyticsLines().Single()).RootElement;
        Assert.Equal("CreateCancel", e.GetProperty("event").GetString());
        Assert.Equal("ProtoStir", e.GetProperty("params").GetProperty("state").GetString());
    }

    /// <summary>
    /// Counts the impression lines that contain a quoted value ending in "_Banner".
    /// </summary>
    static string[] BannerImpressions(MoneyBed bed) =>
        bed.AnalyticsLines().Where(l => l.Contains("\"ad_impression\"") && l.Contains("_Banner\"")).ToArray();

    /// <summary>The menu's banner with both networks running: the direct banner comes first and the mediation one
    /// takes its place as soon as it loads. One banner was seen, so one impression is counted (the mediation one);
    /// a banner hidden counts no more.</summary>
    [Fact]
    public void One_banner_impression_per_banner_seen()
    {
        using var bed = new MoneyBed();
        bed.AdSettings("{\"Banner\": {\"latencyMs\": 200}}");
        var ads = bed.StartAds();
        // Impressions are written only once this flag is set, so without the check a count of zero
        // could simply mean that analytics wasn't ready.
        Assert.True(CloudAnalyticsManager.hasInitialized);
        ads.ShowBanner();
        Assert.True(bed.StepUntil(() => BannerImpressions(bed).Length > 0, 3));
        // Waits on after the first impression, so that a second one for the same banner would have
        // time to arrive and be counted.
        bed.StepUntil(() => false, 0.5);
        var seen = BannerImpressions(bed);
        Assert.True(seen.Length == 1, string.Join("\n", seen));
        Assert.Contains("mediation", seen[0]);

        ads.HideBanner();
        // Runs on with the banner hidden; a refresh still reporting in the background would raise
        // the count above one.
        bed.StepUntil(() => false, 3);
        Assert.Single(BannerImpressions(bed));
    }
}
