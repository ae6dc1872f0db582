using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Fighter;
using Ringside.Game.Match;
using Ringside.Game.Practice;

namespace Ringside.Game.Scenes;

/// <summary>The practice arena: the chosen fighter, the bars and the controls, a sparring dummy with its modes, the training overlay and the practice clock.</summary>
public static class PracticeArena
{
    public const string Name = "Practice Arena";

    /// <summary>A dummy soaks up a long session before it goes down.</summary>
    const float DummyHealth = 400f;

    static Vector4 C(float r, float g, float b) => new(r, g, b, 1f);

    static readonly ArenaLook Gym = new("Training Gym",
        C(0.4f, 0.36f, 0.3f), C(0.3f, 0.42f, 0.55f), C(0.18f, 0.2f, 0.24f), C(0.9f, 0.9f, 0.88f), C(0.7f, 0.15f, 0.12f), C(0.15f, 0.25f, 0.6f),
        C(0.55f, 0.55f, 0.52f), C(0.3f, 0.3f, 0.3f), C(0.9f, 0.5f, 0.1f), C(0.2f, 0.2f, 0.22f),
        C(1f, 0.97f, 0.9f), 0.9f, C(0.38f, 0.38f, 0.4f), C(0.3f, 0.3f, 0.32f), 0, 2, false);

    /// <summary>The sparring partner wears the heaviest fighter's body.</summary>
    const int DummyFighter = 6;

    public static void Build(Scene scene, SceneOptions options)
    {
        Arena.Build(scene, Gym, seed: 0);
        var play = Replay.ReplaySystem.Of(scene.World).InForce(options);
        var d = FightScene.Director(scene, FKManage.StateType.Practise, play);
        d.Names.Player2Name = "Sparring Dummy";
        var rig = FightScene.CameraRig(scene, d);
        var (_, bodies) = FightHud.Build(scene, d, practice: true);
        var pause = PauseMenu.Build(scene);
        d.Controls.PauseButton = pause.PauseHud;

        // It faces the fighters' mark; it never attacks, so it needs no one to aim at.
        var mark = scene.CreateObject("Player Spot").Transform;
        mark.Position = FightScene.PlayerSpot;
        var stats = FighterRig.Fighter(scene, DummyFighter, null, FighterRole.Player, bodies, rig.Transform, mark);
        var dummy = stats.GameObject;
        dummy.Name = "Sparring Dummy";
        // A player's body without the player's input: the keyboard belongs to the chosen fighter.
        stats.idtype = User_Stats.ID.enemy;
        stats.Health = DummyHealth;
        dummy.Transform.Position = FightScene.OpponentSpot;
        dummy.Transform.Rotation = Mathx.LookRotation(-Vector3.UnitX);
        dummy.GetRequiredComponent<HitReaction>().SlowmotionKO = false;
        d.Enemy = dummy;
        d.Lineup.Players = FightScene.FighterRoster(scene, FKManage.StateType.Practise, dummy.Transform, bodies, rig.Transform, play);

        // Fighting back, it fights as the first level's opponent does.
        var ai = dummy.AddComponent<AIControlInput>();
        ai.Tuning = AiLadder.Levels[0].Scaled(play.Difficulty);
        ai.Enabled = false;
        var sparring = dummy.AddComponent<SparringDummy>();
        (sparring.Stats, sparring.Ai, sparring.FullHealth, sparring.Director) = (stats, ai, DummyHealth, d);
        var clock = scene.CreateObject("Practice Clock").AddComponent<PracticeClock>();
        var overlay = TrainingPanel.Build(scene, sparring, clock);
        PauseMenu.AddEntry(pause, "TRAINING OVERLAY", overlay, nameof(TrainingOverlay.Toggle));
    }
}
