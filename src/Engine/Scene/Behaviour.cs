using System.Collections;

namespace Gloop.Engine;

/// <summary>A component that can be switched on and off and runs timed sequences.</summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (gameObject != null && gameObject.activeInHierarchy && awoken) Lifecycle.EnabledChanged(this, value);
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    public bool isActiveAndEnabled => _enabled && gameObject.activeInHierarchy && !destroyed;

    /// <summary>Starts a timed sequence owned by this component.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? c) { if (c != null) Coroutines.Stop(c); }
    public void StopAllCoroutines() => Coroutines.StopAll(this);

    /// <summary>Calls a method after a delay of scaled seconds.</summary>
    public void Invoke(Action action, float seconds) => StartCoroutine(InvokeLater(action, seconds));
    static IEnumerator InvokeLater(Action a, float s) { yield return new WaitForSeconds(s); a(); }
}
