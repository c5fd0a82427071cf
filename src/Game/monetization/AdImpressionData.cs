namespace Gloop.Game.Monetization;

/// <summary>The last requested ad of one format: its place in the unit-id list, the unit id and the format.</summary>
public readonly record struct AdImpressionData(int Index, string AdUnit, AdFormat Format);
