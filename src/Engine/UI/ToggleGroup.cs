namespace Gloop.Engine;

/// <summary>Keeps at most one of its toggles on (and, without <see cref="allowSwitchOff"/>, exactly one).</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    internal readonly List<Toggle> toggles = new();

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void TurnedOn(Toggle on)
    {
        foreach (var t in toggles.ToArray()) if (t != on && t.isOn) t.isOn = false;
    }

    public bool AnyTogglesOn() { foreach (var t in toggles) if (t.isOn) return true; return false; }
    public IEnumerable<Toggle> ActiveToggles() { foreach (var t in toggles) if (t.isOn) yield return t; }
}
