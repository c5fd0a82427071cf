namespace Gloop.Game.Platform;

/// <summary>What the mediation SDK tells about a shown ad: the network that served it, the revenue, the unit id and
/// the waterfall's test name.</summary>
public sealed record MediationAdInfo(string NetworkName, double Revenue, string AdUnitIdentifier, string WaterfallTestName);
