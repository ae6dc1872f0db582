using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Fighter;
using Ringside.Game.Match;
using Ringside.Game.Presentation;
using Xunit.Abstractions;

namespace Ringside.Game.Tests.Content;

/// <summary>Two content fighters, both driven by the AI, fight it out headless until one is knocked out.</summary>
public class BotFightTests(ITestOutputHelper output)
{
    const string SceneName = "Bot Fight";

    internal sealed class Fight
    {
        public GameObject A, B;
        public HeadlessHost Host;
        public RecordingAudioOutput Audio = new();
    }

    internal static Fight Start(int fighterA, int fighterB, int seed)
    {
        var fight = new Fight();
        fight.Host = new HeadlessHost([new SceneEntry(SceneName, scene => Build(scene, fight, fighterA, fighterB))], seed: seed, frameTime: 1f / 60f);
        EngineLayers.Install(fight.Host.World, fight.Audio);
        fight.Host.Load(SceneName);
        return fight;
    }

    static void Build(Scene scene, Fight fight, int fighterA, int fighterB)
    {
        var settings = scene.CreateObject("GameSettings");
        settings.Tag = HitReaction.DirectorTag;
        var director = settings.AddComponent<FKManage>();
        director.gamestate = FKManage.StateType.None;
        var rig = scene.CreateObject("CameraRig");
        var cameraRig = rig.AddComponent<CameraRig>();
        cameraRig.camerarig = rig.Transform;
        cameraRig.MainCamHolder = scene.CreateObject("MainCamHolder", rig).Transform;
        cameraRig.GameCamera = scene.CreateObject("GameCamera", cameraRig.MainCamHolder).Transform;
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var bodyImage = scene.CreateObject("EnemyBody", canvas).AddComponent<Image>();

        fight.A = FighterBodies.Build(scene, fighterA, role: FighterRole.Opponent);
        fight.B = FighterBodies.Build(scene, fighterB, role: FighterRole.Opponent);
        fight.B.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 3f), Mathx.LookRotation(-Vector3.UnitZ));
        foreach (var (me, other) in new[] { (fight.A, fight.B), (fight.B, fight.A) })
        {
            var stats = me.GetComponent<User_Stats>();
            stats.Target = other.Transform;
            stats.UserCam = rig.Transform;
            stats.enemybody = bodyImage;
            me.GetComponent<IKControl>().lookObj = other.GetComponent<Animator>().Bones.Head;
        }
        director.LocalPlayer = fight.A;
        director.Enemy = fight.B;
    }

    [Fact]
    public void Two_content_fighters_land_and_block_hits_until_a_knock_out_falls_and_the_winner_celebrates()
    {
        var fight = Start(4, 6, seed: 3);
        var sounds = GameSounds.Shared;
        var a = fight.A.GetComponent<User_Stats>();
        var b = fight.B.GetComponent<User_Stats>();
        bool done = fight.Host.RunUntil(() => !a.Alive || !b.Alive, 400);
        var loser = !a.Alive ? fight.A : fight.B;
        var winner = loser == fight.A ? fight.B : fight.A;
        fight.Host.Run(6);

        int landed = fight.Audio.Played.Count(s => sounds.Hits.Contains(s.Clip));
        int blocked = fight.Audio.Played.Count(s => sounds.Blocks.Contains(s.Clip));
        var ai = new[] { fight.A.GetComponent<AIControlInput>(), fight.B.GetComponent<AIControlInput>() };
        output.WriteLine($"time {fight.Host.World.Time.TimeSinceStart:F1}s landed {landed} blocked {blocked} punches {ai[0].EnemyPunchNumber}+{ai[1].EnemyPunchNumber} kicks {ai[0].EnemyKickNumber}+{ai[1].EnemyKickNumber} health {a.Health:F1}/{b.Health:F1} winner {winner.Name}");
        var problems = fight.Host.Memory.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Text).ToList();
        foreach (var line in problems.Take(10)) output.WriteLine(line);

        Assert.Empty(problems);
        Assert.True(done, "nobody was knocked out");
        Assert.True(landed > 0);
        Assert.True(blocked > 0);
        Assert.True(loser.GetComponent<Animator>().Bones.Head.Position.Y < 0.6f, "the loser is still standing");
        Assert.True(winner.GetComponent<Animator>().GetCurrentStateInfo(0).IsName("Celebrate"));
    }
}
