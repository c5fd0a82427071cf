namespace Gloop.Game.Platform;

/// <summary>The attribution SDK: ad revenue reports.</summary>
public interface IAttributionSdk
{
    void ReportAdRevenue(string source, double revenue, string currency, string? network = null, string? adUnit = null);
}
