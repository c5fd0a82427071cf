/*
 * Checks that actions given to MainThread.Post from any thread wait in the current world until its
 * host steps, then run on the main thread. Within a frame they come after LateUpdate and before
 * the MainThreadQueue handlers. The tests also cover posts that throw, posts made by other posts,
 * posts left in a replaced world, and the error logged when main-thread work is called from a
 * worker.
 */
namespace Gloop.Engine.Tests.Runtime;

public class MainThreadTests
{
    sealed class Late : Behaviour
    {
        public readonly List<string> journal = new();
        protected internal override void LateUpdate() => journal.Add("LateUpdate");
    }

    [Fact]
    public void Posts_from_workers_run_on_the_main_thread_after_the_late_updates_in_each_thread_s_order()
    {
        var host = new HeadlessHost();
        var late = new GameObject("late").AddComponent<Late>();
        EngineLoop.MainThreadQueue += () => late.journal.Add("queue handler");
        host.Step();
        // Drops what the first step wrote, so the journal compared at the end holds one frame
        // only.
        late.journal.Clear();
        int main = Environment.CurrentManagedThreadId;
        var ran = new List<(int thread, int seq)>();
        bool offMain = false;
        var workers = Enumerable.Range(0, 4).Select(t => Task.Run(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                int seq = i;
                // The list and the flag need no lock, because the posts run one after another on a
                // single thread; offMain would reveal it if they did not.
                MainThread.Post(() => { offMain |= Environment.CurrentManagedThreadId != main; ran.Add((t, seq)); });
            }
        })).ToArray();
        // Waiting here puts all 4000 posts in the queue before "posted" is added and before the
        // step that runs them.
        foreach (var w in workers) w.GetAwaiter().GetResult();
        MainThread.Post(() => late.journal.Add("posted"));
        Assert.Empty(ran);
        host.Step();
        Assert.False(offMain);
        Assert.Equal(4000, ran.Count);
        // Order is promised within one worker only. GroupBy keeps the order of arrival, so each
        // group must read 0 to 999, however the four were interleaved.
        foreach (var group in ran.GroupBy(r => r.thread)) Assert.Equal(Enumerable.Range(0, 1000), group.Select(r => r.seq));
        Assert.Equal(new[] { "LateUpdate", "posted", "queue handler" }, late.journal);
        Assert.Equal(0, MainThread.Pending);
    }

    [Fact]
    public void A_failing_post_goes_to_its_handler_or_the_log_and_the_rest_still_run()
    {
        var host = new HeadlessHost();
        Exception? seen = null;
        int after = 0;
        MainThread.Post(() => throw new InvalidOperationException("handled"), e => seen = e);
        MainThread.Post(() => throw new InvalidOperationException("logged"));
        MainThread.Post(() => MainThread.Post(() => after++)); // posted while running: same pass
        host.Step();
        Assert.Equal("handled", seen?.Message);
        Assert.True(host.Logged("logged", LogLevel.Error));
        // A post with its own handler reports there and leaves the log alone; the one without a
        // handler is logged as an error.
        Assert.False(host.Logged("handled"));
        Assert.Equal(1, after);
    }

    [Fact]
    public void Posts_belong_to_the_world_they_were_posted_in()
    {
        var first = new HeadlessHost();
        MainThread.Post(() => Assert.Fail("a post of an ended world ran"));
        var second = new HeadlessHost();
        int n = 0;
        MainThread.Post(() => n++);
        second.Step();
        Assert.Equal(1, n);
        Assert.NotSame(first.World, second.World);
    }

    [Fact]
    public void Main_thread_work_called_from_another_thread_is_logged_once()
    {
        var host = new HeadlessHost();
        host.Step();
        Assert.True(MainThread.IsMainThread);
        bool onWorker = true;
        var worker = new Thread(() =>
        {
            onWorker = MainThread.IsMainThread;
            // Catching here lets the second call happen as well, so the count of one below shows
            // that the repeat is not logged again.
            try { Assets.Register("Textures/x", new object()); } catch (InvalidOperationException) { } // a debug build throws
            try { Assets.Register("Textures/y", new object()); } catch (InvalidOperationException) { }
        });
        worker.Start();
        worker.Join();
        Assert.False(onWorker);
        Assert.Equal(1, host.LogLines.Count(l => l.level == LogLevel.Error && l.text.Contains("Assets.Register is main-thread work")));
    }
}
