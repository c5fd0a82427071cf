using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Gloop.Game.Platform;

namespace Gloop.Game.Monetization;

/// <summary>The monetization layer's analytics reports: ad revenue, placements and custom events.</summary>
public static class AnalyticsManager
{
    /// <summary>The placement of the ad now being shown (set by the ad manager).</summary>
    public static string PlacementName = "";

    public const string DirectPlatform = "gloop_house", DirectSource = "gloop_house_demand", MediationPlatform = "gloop_mediation";
    public const string DirectAttributionSource = "house_direct", MediationAttributionSource = "house_mediation";

    static readonly StringBuilder Builder = new();

    /// <summary>The mediated networks of the house network's demand partners, by lower-case name.</summary>
    static readonly Dictionary<string, string> MediatedNetworks = new(StringComparer.Ordinal)
    {
        ["candyfloss exchange"] = "Waterfall", ["gumdrop media"] = "Waterfall", ["jellybean ads"] = "Waterfall",
        ["marshmallow network"] = "Waterfall", ["taffy reach"] = "Waterfall", ["sprinkle direct"] = "Waterfall",
        ["lollipop local"] = "Waterfall",
        ["bubblegum bidder"] = "Bidding", ["caramel auction"] = "Bidding", ["fudge exchange"] = "Bidding",
        ["gelato bids"] = "Bidding", ["honeycomb rtb"] = "Bidding", ["licorice market"] = "Bidding",
        ["meringue mobile"] = "Bidding", ["nougat open"] = "Bidding", ["praline programmatic"] = "Bidding",
        ["sherbet signal"] = "Bidding", ["toffee trade"] = "Bidding",
    };

    /// <summary>The names the house mediation SDK reports as its demand partners.</summary>
    public static IReadOnlyCollection<string> MediatedNetworkNames => MediatedNetworks.Keys;

    /// <summary>Revenue of a paid direct-network ad.</summary>
    public static void ReportRevenue_Direct(AdValue adValue, AdImpressionData imp)
    {
        double revenue = adValue.ValueMicros / 1_000_000.0;
        if (CloudAnalyticsManager.hasInitialized)
        {
            Sdks.AppAnalytics.LogEvent("ad_impression",
                ("ad_platform", DirectPlatform),
                ("ad_source", DirectSource),
                ("ad_unit_name", string.Format(CultureInfo.InvariantCulture, "{0}({1})_{2}", imp.Format, imp.Index, imp.AdUnit)),
                ("ad_format", DirectPlatform + "_" + imp.Format),
                ("value", revenue),
                ("currency", adValue.CurrencyCode),
                PlacementParameter(imp.Format));
        }
        Sdks.Attribution.ReportAdRevenue(DirectAttributionSource, revenue, "USD");
    }

    /// <summary>Revenue of a paid mediation ad.</summary>
    public static void ReportRevenue_Mediation(MediationAdInfo adInfo, AdFormat format)
    {
        double revenue = adInfo.Revenue;
        if (CloudAnalyticsManager.hasInitialized)
        {
            Sdks.AppAnalytics.LogEvent("ad_impression",
                ("ad_platform", MediationPlatform),
                ("ad_source", adInfo.NetworkName),
                ("ad_unit_name", string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}", format, GetMediatedNetworkType(adInfo.NetworkName), adInfo.WaterfallTestName, adInfo.AdUnitIdentifier)),
                ("ad_format", MediationPlatform + "_" + format),
                ("value", revenue),
                ("currency", "USD"),
                PlacementParameter(format));
        }
        Sdks.Attribution.ReportAdRevenue(MediationAttributionSource, revenue, "USD", adInfo.NetworkName,
            string.Format(CultureInfo.InvariantCulture, "{0}_{1}", format, adInfo.AdUnitIdentifier));
    }

    static (string, object?) PlacementParameter(AdFormat format) =>
        format is AdFormat.Interstitial or AdFormat.Rewarded
            ? ("ad_placement", (PlacementName ?? "").ToLowerInvariant())
            : ("no_placement", "nothing");

    /// <summary>"Waterfall" or "Bidding" for a known network; any other name lower-cased.</summary>
    public static string GetMediatedNetworkType(string networkName)
    {
        var n = (networkName ?? "").ToLowerInvariant();
        return MediatedNetworks.TryGetValue(n, out var kind) ? kind : n;
    }

    /// <summary>"Placements" with {format: placement}, when an interstitial or rewarded ad is shown.</summary>
    public static void ReportPlacementEvent(AdNetwork network, AdFormat format)
    {
        var json = new JsonObject { [format.ToString()] = PlacementName ?? "" }.ToJsonString();
        Sdks.EventAnalytics.ReportEvent("Placements", json);
    }

    /// <summary>Queues a custom event named after the type, its data nested as <see cref="GetJsonFromParams"/> builds it.</summary>
    public static void ReportCustomEvent(AnalyticsType type, string[]? data)
    {
        if (IsNullOrEmpty(data)) return;
        var copy = (string[])data!.Clone();
        ThreadDispatcher.Enqueue(() => Sdks.EventAnalytics.ReportEvent(type.ToString(), GetJsonFromParams(copy)));
    }

    /// <summary>Nests the items: (a, b, c) gives {"a":{"b":"c"}}, one item just "a". Quotes, backslashes and control
    /// characters in an item are escaped as JSON requires, so a name with a quote cannot break the event.</summary>
    public static string GetJsonFromParams(string[] data)
    {
        lock (Builder)
        {
            var sb = Builder;
            sb.Clear();
            int n = data.Length;
            for (int i = 0; i < n - 1; i++)
            {
                sb.Append("{\"");
                AppendEscaped(sb, data[i]);
                sb.Append("\":");
            }
            if (n > 0)
            {
                sb.Append('"');
                AppendEscaped(sb, data[n - 1]);
                sb.Append('"');
            }
            for (int i = 0; i < n - 1; i++) sb.Append('}');
            return sb.ToString();
        }
    }

    static void AppendEscaped(StringBuilder sb, string? s)
    {
        if (s == null) return;
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
    }

    /// <summary>True for a null or empty list.</summary>
    public static bool IsNullOrEmpty(string[]? data) => data == null || data.Length == 0;
}
