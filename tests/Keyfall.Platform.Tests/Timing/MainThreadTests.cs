/*
 * Checks that work begun on other threads comes back to the thread that steps the headless host.
 * One test awaits a pool task from a component's Start and compares thread ids; the other queues
 * actions from four workers, then looks at where and in what order they ran. Both rely on
 * host.Step to run what is waiting.
 */
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.Tests.Timing;

public class MainThreadTests
{
    private sealed class Awaiter : Component
    {
        public int? resumedOnThread;
        public int mainThread;

        protected internal override void Start()
        {
            mainThread = Environment.CurrentManagedThreadId;
            // Start doesn't wait for the task; the test polls resumedOnThread, which stays null
            // until the await has resumed.
            _ = RunAsync();
        }

        private async Task RunAsync()
        {
            await Task.Run(() => Thread.Sleep(5));
            resumedOnThread = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void Await_resumes_on_the_main_thread_after_work_on_another_thread()
    {
        var host = new HeadlessHost();
        var awaiter = new GameObject("a").AddComponent<Awaiter>();
        // Bounded generously: with every test running in parallel the thread pool may take a while to pick the work up.
        // The worker needs real time to run; give it a millisecond between frames, bounded in frames.
        for (var frame = 0; frame < 5000 && awaiter.resumedOnThread == null; frame++)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(awaiter.mainThread, awaiter.resumedOnThread);
    }

    [Fact]
    public async Task Actions_queued_from_worker_threads_run_on_the_main_thread_in_order()
    {
        var host = new HeadlessHost();
        var seen = new List<(int value, int thread)>();
        var workers = Enumerable.Range(0, 4).Select(w => Task.Run(() =>
        {
            for (var i = 0; i < 25; i++)
            {
                // The value carries its worker: item 7 of worker 2 is 207, and 207 / 100 gives 2
                // back.
                var v = (w * 100) + i;
                host.Runtime.MainThread.Enqueue(() => seen.Add((v, Environment.CurrentManagedThreadId)));
            }
        }, TestContext.Current.CancellationToken)).ToArray();
        await Task.WhenAll(workers);
        host.Step();
        Assert.Equal(100, seen.Count);
        Assert.All(seen, s => Assert.Equal(Environment.CurrentManagedThreadId, s.thread));
        // Workers interleave freely, so order is checked only within each one.
        for (var w = 0; w < 4; w++)
        {
            var mine = seen.Where(s => s.value / 100 == w).Select(s => s.value).ToList();
            Assert.Equal(mine.Order(), mine);
        }
    }
}
