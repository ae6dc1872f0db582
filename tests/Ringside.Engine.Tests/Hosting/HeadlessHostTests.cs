namespace Ringside.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    /// <summary>Logs a random draw and the punch button each frame, as a bot might decide its moves.</summary>
    sealed class Decider : Behaviour
    {
        protected internal override void Update() =>
            Log.Info($"{Time.FrameCount} {Random.Range(0, 100)} {Input.GetButton("Punch")}");
    }

    static List<string> Play(int seed)
    {
        var host = new HeadlessHost([new SceneEntry("Fight", s => TestScene.Add<Decider>(s, "D"))], seed: seed);
        host.Script(ScriptedInput.Parse("0.5:J,0.75:J:up")).Load("Fight").Run(1.0);
        return host.LogLines.ToList();
    }

    [Fact]
    public void The_same_seed_and_script_play_the_same_way()
    {
        var first = Play(5);
        Assert.Equal(60, first.Count);
        Assert.Equal(first, Play(5));
        Assert.NotEqual(first, Play(6));
        // Held from the frame at 0.5 s up to the one before 0.75 s.
        Assert.Equal(15, first.Count(l => l.EndsWith("True")));
    }

    [Fact]
    public void Run_until_stops_when_the_condition_holds()
    {
        var host = new HeadlessHost([new SceneEntry("S", _ => { })]).Load(0);
        Assert.True(host.RunUntil(() => host.World.Time.UnscaledTime >= 0.5, 2.0));
        Assert.Equal(30, host.World.Time.FrameCount);
        Assert.False(host.RunUntil(() => false, 0.1));
    }
}
