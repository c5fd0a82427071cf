/*
 * Defines a single analytics event kind, the rewarded ad, numbered 0.
 */
namespace Gloop.Game.Monetization;

public enum AnalyticsEventType { RewardedAd = 0 }
