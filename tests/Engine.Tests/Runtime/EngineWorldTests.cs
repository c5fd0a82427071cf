namespace Gloop.Engine.Tests.Runtime;

public class EngineWorldTests
{
    /// <summary>Runs <paramref name="body"/> on two threads at once, each in a world of its own, and rethrows what
    /// either threw.</summary>
    static void OnTwoThreads(Action<int, Barrier> body)
    {
        using var barrier = new Barrier(2);
        var errors = new Exception?[2];
        var threads = new Thread[2];
        for (int i = 0; i < 2; i++)
        {
            int n = i;
            threads[i] = new Thread(() =>
            {
                try { body(n, barrier); }
                catch (Exception e) { errors[n] = e; barrier.RemoveParticipant(); }
            });
            threads[i].Start();
        }
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(30)), "a thread did not finish");
        foreach (var e in errors) if (e != null) throw new AggregateException(e);
    }

    [Fact]
    public void Two_worlds_on_two_threads_keep_their_own_time_input_and_screen()
    {
        OnTwoThreads((n, barrier) =>
        {
            new EngineWorld().MakeCurrent();
            Screen.SetSize(100 + n, 200 + n);
            Time.timeScale = n == 0 ? 1f : 0.5f;
            var key = n == 0 ? KeyCode.A : KeyCode.B;
            double now = 0;
            for (int frame = 0; frame < 200; frame++)
            {
                Input.ReportKey(key, frame % 2 == 0);
                now += n == 0 ? 0.01 : 0.02;
                Time.Advance(now);
                Input.BeginFrame(Time.unscaledDeltaTime);
                barrier.SignalAndWait();
                Assert.Equal(frame + 1, Time.frameCount);
                Assert.Equal(frame % 2 == 0, Input.GetKey(key));
                Assert.False(Input.GetKey(n == 0 ? KeyCode.B : KeyCode.A));
                Assert.Equal(100 + n, Screen.width);
                barrier.SignalAndWait();
            }
            Assert.Equal(n == 0 ? 2.0 : 2.0, Time.timeAsDouble, 3);
            Assert.Equal(n == 0 ? 0.01f : 0.02f, Time.unscaledDeltaTime, 4);
        });
    }

    [Fact]
    public void A_new_host_starts_a_new_world_and_a_new_run_keeps_the_screen()
    {
        var first = new HeadlessHost(300, 400);
        first.Step(5);
        Time.timeScale = 0.25f;
        var second = new HeadlessHost(500, 600);
        Assert.NotSame(first.World, second.World);
        Assert.Same(second.World, EngineWorld.Current);
        Assert.Equal(0, Time.frameCount);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(5, first.World.Time.frameCount);
        Assert.Equal(0.25f, first.World.Time.timeScale);

        second.Step(3);
        second.Key(KeyCode.Space, true);
        second.Step();
        EngineLoop.ResetAll();
        Assert.Equal(0, Time.frameCount);
        Assert.False(Input.GetKey(KeyCode.Space));
        Assert.Equal(500, Screen.width);
    }
}
