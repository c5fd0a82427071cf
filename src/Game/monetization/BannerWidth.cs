namespace Gloop.Game.Monetization;

/// <summary>Banner width mode: the full screen width, or a 320-wide banner.</summary>
public enum BannerWidth { Full = 0, Half = 1 }
