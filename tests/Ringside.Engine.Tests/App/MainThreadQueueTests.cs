/*
 * Posts callbacks from a worker thread and checks that they wait for the host's next step, then
 * run on the thread that steps it.
 */
namespace Ringside.Engine.Tests.App;

public class MainThreadQueueTests
{
    [Fact]
    public void Work_posted_from_another_thread_runs_at_the_start_of_the_next_frame_on_the_main_thread()
    {
        var host = TestScene.Host(_ => { });
        int mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        var worker = new Thread(() =>
        {
            host.World.MainThread.Post(() => ranOn.Add(Environment.CurrentManagedThreadId));
            host.World.MainThread.Post(() => throw new InvalidOperationException("callback broke"));
            host.World.MainThread.Post(() => ranOn.Add(Environment.CurrentManagedThreadId));
        });
        worker.Start();
        // Joining first guarantees that the callbacks are queued, so the empty list means they
        // waited, not that they were late.
        worker.Join();
        Assert.Empty(ranOn);
        host.Step();
        Assert.Equal([mainThread, mainThread], ranOn);
        // The middle callback throws; it is logged as one error and the callback after it still
        // runs.
        Assert.Contains("callback broke", Assert.Single(host.Errors()).Text);
        Assert.True(host.World.MainThread.IsEmpty);
    }
}
