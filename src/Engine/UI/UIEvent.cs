namespace Gloop.Engine;

/// <summary>A list of listeners a control calls (a button's click, a slider's change). Copies of a template
/// get their own list, with listeners on components of the template moved to the copies.</summary>
public class UIEvent : ICloneableField
{
    readonly List<Action> _listeners = new();
    public void AddListener(Action a) { if (a != null) _listeners.Add(a); }
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    /// <summary>Calls every listener; one that throws is logged and the others still run.</summary>
    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var a in _listeners.ToArray())
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, $"UI listener {a.Method.DeclaringType?.Name}.{a.Method.Name} failed"); }
        }
    }

    public object CloneWith(Func<object?, object?> remap)
    {
        var c = (UIEvent)Activator.CreateInstance(GetType())!;
        foreach (var a in _listeners) c._listeners.Add((Action)remap(a)!);
        return c;
    }
}

/// <summary>Listeners that get a value (a slider's value, a toggle's state, a text field's text).</summary>
public class UIEvent<T> : ICloneableField
{
    readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> a) { if (a != null) _listeners.Add(a); }
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        foreach (var a in _listeners.ToArray())
        {
            try { a(value); }
            catch (Exception e) { Log.Exception(e, $"UI listener {a.Method.DeclaringType?.Name}.{a.Method.Name} failed"); }
        }
    }

    public object CloneWith(Func<object?, object?> remap)
    {
        var c = (UIEvent<T>)Activator.CreateInstance(GetType())!;
        foreach (var a in _listeners) c._listeners.Add((Action<T>)remap(a)!);
        return c;
    }
}
