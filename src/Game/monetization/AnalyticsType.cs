namespace Gloop.Game.Monetization;

/// <summary>Kinds of custom event; the name is the event's name.</summary>
public enum AnalyticsType { Extras = 0, GameData = 1 }
