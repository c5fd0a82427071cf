namespace Gloop.Game.Sdk;

public enum HouseFullScreenKind { Interstitial, Rewarded, AppOpen }
