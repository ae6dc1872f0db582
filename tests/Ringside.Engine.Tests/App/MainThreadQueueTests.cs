namespace Ringside.Engine.Tests.App;

public class MainThreadQueueTests
{
    [Fact]
    public void WorkPostedFromAnotherThreadRunsAtTheStartOfTheNextFrameOnTheMainThread()
    {
        var host = TestScene.Host(_ => { });
        int mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        Task.Run(() =>
        {
            host.World.MainThread.Post(() => ranOn.Add(Environment.CurrentManagedThreadId));
            host.World.MainThread.Post(() => throw new InvalidOperationException("callback broke"));
            host.World.MainThread.Post(() => ranOn.Add(Environment.CurrentManagedThreadId));
        }).Wait();
        Assert.Empty(ranOn);
        host.Step();
        Assert.Equal([mainThread, mainThread], ranOn);
        Assert.Contains("callback broke", Assert.Single(host.Errors()).Text);
        Assert.True(host.World.MainThread.IsEmpty);
    }
}
