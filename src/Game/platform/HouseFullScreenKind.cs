/*
 * Names the full-screen formats that HouseFullScreenAd passes to the overlay.
 */
namespace Gloop.Game.Platform;

public enum HouseFullScreenKind { Interstitial, Rewarded, AppOpen }
