/*
 * Checks that static engine state such as Time, Input, Screen, SceneManager, Settings and
 * AppPlatform is reached through the current EngineWorld. The first two tests use OnTwoThreads to
 * run two worlds side by side, with a barrier lining up their writes and reads. The others stay on
 * one thread and replace the host or call EngineLoop.ResetAll, then check what starts again and
 * what is kept. Farewell.destroyed is an ordinary static outside any world, so tests set it to
 * zero just before the action they measure.
 */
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
            // A for loop has one variable for all its passes, so the lambda needs this copy; with
            // i itself both threads could read 1 or 2.
            int n = i;
            threads[i] = new Thread(() =>
            {
                // An exception leaving a thread would end the test process, so it is stored for
                // the caller. Removing the participant lets the other thread pass its next
                // SignalAndWait instead of waiting for one that has gone.
                try { body(n, barrier); }
                catch (Exception e) { errors[n] = e; barrier.RemoveParticipant(); }
            });
            threads[i].Start();
        }
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(30)), "a thread did not finish");
        // Wrapping keeps the stored exception, with its stack trace, as the inner one. If both
        // threads failed, the error of thread 0 is the one reported.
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
                // Both threads have written their key, time and size before either one reads, so
                // state shared by mistake would show up in the checks below.
                barrier.SignalAndWait();
                Assert.Equal(frame + 1, Time.frameCount);
                Assert.Equal(frame % 2 == 0, Input.GetKey(key));
                Assert.False(Input.GetKey(n == 0 ? KeyCode.B : KeyCode.A));
                Assert.Equal(100 + n, Screen.width);
                // Holds both threads until the checks are done; otherwise one could start writing
                // its next frame while the other still reads.
                barrier.SignalAndWait();
            }
            // Scaled time comes out equal by different ways: 200 × 0.01 × 1 = 2 and 200 × 0.02 ×
            // 0.5 = 2. The unscaled step below still tells the two worlds apart.
            Assert.Equal(n == 0 ? 2.0 : 2.0, Time.timeAsDouble, 3);
            Assert.Equal(n == 0 ? 0.01f : 0.02f, Time.unscaledDeltaTime, 4);
        });
    }

    sealed class Ticker : Behaviour
    {
        public int updates;
        protected internal override void Update() => updates++;
    }

    [Fact]
    public void Two_headless_hosts_step_side_by_side_without_seeing_each_other_s_time_scenes_or_settings()
    {
        OnTwoThreads((n, barrier) =>
        {
            // With alone: false a new host leaves other worlds running; the default would end the
            // one before it.
            var host = new HeadlessHost(300 + n, 400, alone: false);
            string name = n == 0 ? "First" : "Second";
            SceneManager.Register(name, scene => new GameObject(name + " ticker").AddComponent<Ticker>());
            SceneManager.LoadNow(name);
            var ticker = SceneManager.FindAll<Ticker>().Single();
            int loads = 0;
            // Subscribed after LoadNow, so the first activation is not counted and only the reload
            // in the loop can raise loads.
            SceneManager.activeSceneChanged += (_, _) => loads++;
            Settings.SetInt("who", n);
            AppPlatform.DataFolder = "/data/" + name;
            barrier.SignalAndWait();
            for (int frame = 0; frame < 300; frame++)
            {
                host.Step(1, n == 0 ? 1f / 60f : 1f / 30f);
                // Requested after step 100 has finished, so the scene is swapped at the end of
                // step 101. Loading the active scene by its own name still rebuilds it and counts
                // as a change.
                if (frame == 100 && n == 1) SceneManager.LoadScene(name);
            }
            barrier.SignalAndWait();
            Assert.Equal(300, Time.frameCount);
            Assert.Equal(n == 0 ? 5f : 10f, Time.time, 2);
            Assert.Equal(300 + n, Screen.width);
            Assert.Equal(1, SceneManager.sceneCountInBuildSettings);
            Assert.Equal(name, SceneManager.GetActiveScene().name);
            Assert.Equal(n == 0 ? 0 : 1, loads);
            var now = SceneManager.FindAll<Ticker>().Single();
            Assert.Equal(name + " ticker", now.gameObject.name);
            // In the second world the old ticker goes at the end of step 101 and the new one
            // updates in steps 102 to 299, which is 198 times.
            Assert.Equal(n == 0 ? 300 : 198, now.updates);
            Assert.Same(host.World, EngineWorld.Current);
            Assert.Equal(n, Settings.GetInt("who"));
            Assert.Equal("/data/" + name, AppPlatform.DataFolder);
            Assert.Same(host.Render, Graphics.Backend);
            Assert.Same(host.Audio, Gloop.Engine.Audio.Backend);
        });
    }

    sealed class Farewell : Behaviour
    {
        public static int destroyed;
        protected internal override void OnDestroy() => destroyed++;
    }

    [Fact]
    public void A_new_host_starts_a_new_world_and_ends_the_one_before()
    {
        var first = new HeadlessHost(300, 400);
        new GameObject("old").AddComponent<Farewell>();
        first.Step(5);
        Time.timeScale = 0.25f;
        Farewell.destroyed = 0;
        // The old world ends inside this constructor, so OnDestroy has already run when the next
        // line reads the count, with no step in between.
        var second = new HeadlessHost(500, 600);
        Assert.Equal(1, Farewell.destroyed);
        Assert.NotSame(first.World, second.World);
        Assert.Same(second.World, EngineWorld.Current);
        Assert.Equal(0, Time.frameCount);
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(GameObject.Find("old"));
    }

    [Fact]
    public void A_new_host_keeps_the_folders_and_the_settings_store_only_when_asked()
    {
        new HeadlessHost();
        AppPlatform.DataFolder = "/somewhere";
        Settings.SetInt("kept", 7);
        var keeping = new HeadlessHost(resetSettings: false);
        Assert.Equal("/somewhere", AppPlatform.DataFolder);
        Assert.Equal(7, Settings.GetInt("kept"));
        // A host made with the defaults clears the settings but still leaves DataFolder as it was.
        new HeadlessHost();
        Assert.Equal("/somewhere", AppPlatform.DataFolder);
        Assert.False(Settings.HasKey("kept"));
        Assert.NotSame(keeping.Render, Graphics.Backend);
    }

    [Fact]
    public void A_new_run_keeps_the_window_and_starts_time_input_and_objects_again()
    {
        var host = new HeadlessHost(500, 600);
        new GameObject("old").AddComponent<Farewell>();
        host.Step(3);
        host.Key(KeyCode.Space, true);
        host.Step();
        Farewell.destroyed = 0;
        // Space is still held at this point, since no release was reported, so the false GetKey
        // below comes from the reset itself.
        EngineLoop.ResetAll();
        Assert.Equal(1, Farewell.destroyed);
        Assert.Equal(0, Time.frameCount);
        Assert.False(Input.GetKey(KeyCode.Space));
        Assert.Equal(500, Screen.width);
        Assert.Null(GameObject.Find("old"));
    }
}
