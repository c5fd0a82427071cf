namespace Gloop.Game.Monetization;

/// <summary>A scene singleton that takes a slime's name and a status; it sends no event.</summary>
public sealed class EventsHandler : Behaviour
{
    public static EventsHandler? _instance { get => Singleton<EventsHandler>.Value; set => Singleton<EventsHandler>.Value = value; }
    protected override void Awake() => Singleton<EventsHandler>.LastWins(this);
    protected override void OnDestroy() => Singleton<EventsHandler>.Release(this);
    public void SendAnalytic(string SlimeName, string status) { }
}
