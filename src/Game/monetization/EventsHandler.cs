
namespace Gloop.Game.Monetization;

/// <summary>A scene singleton that takes a slime's name and a status; it sends no event.</summary>
public sealed class EventsHandler : Behaviour
{
    public static EventsHandler? _instance;
    protected override void Awake() => _instance = this;
    protected override void OnDestroy() { if (_instance == this) _instance = null; }
    public void SendAnalytic(string SlimeName, string status) { }
}
