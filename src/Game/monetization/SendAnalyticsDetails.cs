/*
 * Start looks up the Button on this component's own object and hooks the report to its clicks;
 * without a Button, nothing is hooked.
 */
namespace Gloop.Game.Monetization;

/// <summary>Reports a press of its button as a custom event ("GameData": RewardedAd, scene, reason).</summary>
public sealed class SendAnalyticsDetails : Behaviour
{
    public AnalyticsEventType eventType = AnalyticsEventType.RewardedAd;
    public string SceneName = "MainMenu";
    public string ReasonForCallingAd = "Get Coins";
    public Button? CurrentButton;

    protected override void Start()
    {
        CurrentButton = GetComponent<Button>();
        CurrentButton?.onClick.AddListener(ReportClickedEvent);
    }

    public void ReportClickedEvent()
    {
        // With any other event type, a press sends nothing.
        if (eventType == AnalyticsEventType.RewardedAd)
            AnalyticsManager.ReportCustomEvent(AnalyticsType.GameData, new[] { "RewardedAd", SceneName, ReasonForCallingAd });
    }
}
