namespace Gloop.Engine;

/// <summary>The one instance of a kind in the current <see cref="EngineWorld"/>, under the two rules the app's
/// singletons follow: <see cref="LastWins"/> (each new one takes over: the scene's panels, the slime) and
/// <see cref="FirstStays"/> (a second one gives way: the objects kept across scenes). A class keeps its public
/// <c>instance</c> name as a property over <see cref="Value"/>.</summary>
public static class Singleton<T> where T : class
{
    /// <summary>The instance in the current world, or null.</summary>
    public static T? Value
    {
        get => EngineWorld.Current.Part<Slot>().value;
        set => EngineWorld.Current.Part<Slot>().value = value;
    }

    /// <summary><paramref name="candidate"/> becomes the instance, whatever was there.</summary>
    public static void LastWins(T candidate) => Value = candidate;

    /// <summary><paramref name="candidate"/> becomes the instance unless a live one is there already; false when it
    /// must give way.</summary>
    public static bool FirstStays(T candidate)
    {
        var slot = EngineWorld.Current.Part<Slot>();
        var current = slot.value;
        if (current != null && !ReferenceEquals(current, candidate) && !(current is Component { IsDestroyed: true })) return false;
        slot.value = candidate;
        return true;
    }

    /// <summary>Leaves the place empty if <paramref name="leaving"/> holds it (its object is destroyed).</summary>
    public static void Release(T leaving)
    {
        var slot = EngineWorld.Current.Part<Slot>();
        if (ReferenceEquals(slot.value, leaving)) slot.value = null;
    }

    /// <summary>One world's instance of the kind.</summary>
    internal sealed class Slot { internal T? value; }
}
