namespace Gloop.Game.Monetization;

/// <summary>The network an ad came from (passed with placement events, not part of them).</summary>
public enum AdNetwork { Direct = 0, Mediation = 1, Third = 2 }
