namespace Gloop.Game.Monetization;

/// <summary>Ad formats; <see cref="RewardedInt"/> is an interstitial shown in place of a rewarded ad.</summary>
public enum AdFormat { Banner = 0, MREC = 1, Interstitial = 2, Rewarded = 3, AppOpen = 4, NativeAd = 5, RewardedInt = 6 }
