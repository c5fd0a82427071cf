namespace Gloop.Game.Platform;

/// <summary>The game-analytics SDK: start, an error log, custom dimensions and ad-impression listeners.</summary>
public interface IGameAnalyticsSdk
{
    void Initialize();
    /// <summary>Reports an error with its stack trace at the given level ("exception", "error", ...).</summary>
    void AddErrorEvent(string level, string message, string? stackTrace);
    void SetCustomDimension01(string value);
    /// <summary>Starts listening to the impressions of an ad (unit id and format of a direct-network ad).</summary>
    void AddImpressionListener(string network, string adUnit, string format);
    /// <summary>Starts listening to the impressions of the mediation SDK.</summary>
    void StartMediationImpressionListener();
}
