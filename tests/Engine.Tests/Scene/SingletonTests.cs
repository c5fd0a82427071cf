/*
 * Takes the single place of Singleton<Panel> through its rules: FirstStays refuses a newcomer
 * while the holder lives, LastWins replaces it, and Release empties the place only for the holder.
 * The place belongs to the current world.
 */
namespace Gloop.Engine.Tests.Scene;

public class SingletonTests
{
    sealed class Panel : Behaviour { }

    [Fact]
    public void The_first_stays_until_it_is_destroyed_and_the_last_wins_over_anything()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Panel>();
        var b = new GameObject("b").AddComponent<Panel>();
        Assert.True(Singleton<Panel>.FirstStays(a));
        Assert.False(Singleton<Panel>.FirstStays(b));
        // The holder may ask again and still gets true.
        Assert.True(Singleton<Panel>.FirstStays(a));
        Assert.Same(a, Singleton<Panel>.Value);

        Singleton<Panel>.Release(b); // only the holder leaves the place empty
        Assert.Same(a, Singleton<Panel>.Value);

        GameObject.DestroyImmediate(a.gameObject);
        Assert.True(Singleton<Panel>.FirstStays(b)); // a destroyed one gives way
        Assert.Same(b, Singleton<Panel>.Value);

        var c = new GameObject("c").AddComponent<Panel>();
        Singleton<Panel>.LastWins(c);
        Assert.Same(c, Singleton<Panel>.Value);
        Singleton<Panel>.Release(c);
        Assert.Null(Singleton<Panel>.Value);

        Singleton<Panel>.LastWins(b);
        // alone: false keeps the first world alive, so World.Run below can go back into it and
        // find b still in place.
        new HeadlessHost(alone: false);
        Assert.Null(Singleton<Panel>.Value); // each host's world has its own
        host.World.Run(() => Assert.Same(b, Singleton<Panel>.Value));
    }
}
