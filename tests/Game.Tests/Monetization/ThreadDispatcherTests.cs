/*
 * Checks that ThreadDispatcher hands actions from other threads to the main thread, where a frame
 * of the headless host runs them. The tests enqueue actions, call Step to play a frame and then
 * look at what ran, in which order and what was logged. A failing action is reported and the queue
 * goes on; the DevMode setting decides whether the report goes to analytics or to the console log.
 */
using Gloop.Engine;
using Gloop.Game.Monetization;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Monetization;

public class ThreadDispatcherTests
{
    [Fact]
    public void Queued_actions_wait_for_the_frame_and_a_throwing_one_does_not_stop_the_rest()
    {
        using var bed = new MoneyBed();
        ThreadDispatcher.Initialize();
        bed.Host.Step();
        var ran = new List<int>();
        ThreadDispatcher.Enqueue(() => ran.Add(1));
        ThreadDispatcher.Enqueue(() => throw new InvalidOperationException("boom"));
        // A null action is accepted without an exception and adds nothing to the list.
        ThreadDispatcher.Enqueue(null);
        ThreadDispatcher.Enqueue(() => ran.Add(3));
        Assert.Empty(ran);
        bed.Host.Step();
        Assert.Equal(new[] { 1, 3 }, ran);
        Assert.True(bed.Host.Logged("boom", LogLevel.Warning));
        // Outside debug mode the failure goes to the game-analytics error log.
        Assert.Contains(bed.AnalyticsLines(), l => l.Contains("\"error\"") && l.Contains("Dispatcher : boom"));
    }

    [Fact]
    public void In_debug_mode_a_failure_is_written_to_the_console_log_instead_of_analytics()
    {
        using var bed = new MoneyBed();
        Settings.SetInt("DevMode", 1);
        ThreadDispatcher.Initialize();
        ThreadDispatcher.Enqueue(() => throw new InvalidOperationException("debug boom"));
        bed.Host.Step();
        Assert.True(bed.Host.Logged("Dispatcher : System.InvalidOperationException: debug boom", LogLevel.Error));
        Assert.DoesNotContain(bed.AnalyticsLines(), l => l.Contains("debug boom"));
    }

    [Fact]
    public void Actions_queued_by_actions_run_in_the_same_frame_and_the_dispatcher_survives_scene_changes()
    {
        using var bed = new MoneyBed();
        SceneManager.Register("A", _ => { });
        SceneManager.Register("B", _ => { });
        SceneManager.LoadNow("A");
        ThreadDispatcher.Initialize();
        ThreadDispatcher.Initialize(); // once only
        SceneManager.LoadNow("B");
        bed.Host.Step();
        // Fails both when the second Initialize adds another dispatcher and when the first one is
        // lost with scene A.
        Assert.Single(SceneManager.FindAll<ThreadDispatcher>());
        int n = 0;
        // The outer action makes n 1 and the nested one adds 10, so 11 after a single Step shows
        // that the nested action did not wait for another frame.
        ThreadDispatcher.Enqueue(() => { n++; ThreadDispatcher.Enqueue(() => n += 10); });
        bed.Host.Step();
        Assert.Equal(11, n);
    }

    [Fact]
    public void Eight_threads_enqueue_100000_actions_each_run_once_on_the_main_thread_in_each_threads_order()
    {
        using var bed = new MoneyBed();
        ThreadDispatcher.Initialize();
        bed.Host.Step();
        const int threads = 8, perThread = 100_000;
        int main = Environment.CurrentManagedThreadId;
        var next = new int[threads];
        // Plain counters need no lock as long as the actions run on the main thread, which
        // wrongThread checks.
        int wrongThread = 0, outOfOrder = 0, total = 0;
        using var go = new ManualResetEventSlim();
        var workers = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            // A copy for each thread; the lambda would otherwise share the loop variable t, which
            // goes on changing.
            int id = t;
            workers[t] = new Thread(() =>
            {
                go.Wait();
                for (int i = 0; i < perThread; i++)
                {
                    int seq = i;
                    ThreadDispatcher.Enqueue(() =>
                    {
                        if (Environment.CurrentManagedThreadId != main) wrongThread++;
                        if (next[id] != seq) outOfOrder++;
                        next[id] = seq + 1;
                        total++;
                    });
                }
            });
            workers[t].Start();
        }
        go.Set();
        // The main loop runs frames while the workers are enqueueing.
        while (workers.Any(w => w.IsAlive)) bed.Host.Step();
        // One more frame runs what was enqueued between the last frame and the end of the last
        // worker.
        bed.Host.Step();
        Assert.Equal(0, wrongThread);
        Assert.Equal(0, outOfOrder);
        Assert.Equal(threads * perThread, total);
        Assert.All(next, v => Assert.Equal(perThread, v));
        Assert.Equal(0, ThreadDispatcher.Pending);
    }
}
