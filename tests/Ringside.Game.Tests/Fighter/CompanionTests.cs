/*
 * Tests the small components around a fighter, mostly by setting a component's inputs, stepping
 * the fixture and reading what came out. Sound events and the glove contact are instead delivered
 * directly, so they need no animation or collision to set them off. Most tests use StartManual,
 * while the nudge test starts the fixture with a longer frame, because it depends on how physics
 * steps fall within frames. Each test builds its own fixture, so no state passes between them.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Fighter;
using Ringside.Game.Tests.Fixtures;

namespace Ringside.Game.Tests.Fighter;

/// <summary>The small components on a fighter: puppet coupling, sound events, IK weights, contact effect and nudges.</summary>
public class CompanionTests
{
    /// <summary>
    /// The middle row shows that a half-way attack value already gives the full attack settings;
    /// nothing is blended between 5 and 15.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 5f)]
    [InlineData(0.5f, true, 15f)]
    [InlineData(1f, true, 15f)]
    public void Puppet_settings_follow_the_attack_state(float attacking, bool activates, float knockOut)
    {
        var f = FightFixture.StartManual();
        // Starts from the other mode, so the Kinematic expected below must have been set during
        // the steps.
        f.Enemy.PuppetBehaviour.NormalMode = PuppetNormalMode.Active;
        f.Enemy.Hold("Attacking", attacking);
        f.Step(2);
        var b = f.Enemy.PuppetBehaviour;
        Assert.Equal((PuppetNormalMode.Kinematic, activates, knockOut), (b.NormalMode, b.ActivateOnStaticCollisions, b.KnockOutDistance));
    }

    /// <summary>
    /// Only health is changed, in both directions: the puppet has to follow it down to zero and
    /// back up again without any separate call to revive it.
    /// </summary>
    [Fact]
    public void The_puppet_dies_with_the_fighter_and_lives_again_with_health()
    {
        var f = FightFixture.StartManual();
        f.Enemy.Hits.SlowmotionKO = false;
        f.Enemy.Stats.Health = 0f;
        f.Step(2);
        Assert.Equal(PuppetState.Dead, f.Enemy.Puppet.State);
        f.Enemy.Stats.Health = 20f;
        f.Step(2);
        Assert.Equal(PuppetState.Alive, f.Enemy.Puppet.State);
    }

    [Theory]
    [InlineData(nameof(AudioControl.SwishSFX), "weapon", 0.8f)]
    [InlineData(nameof(AudioControl.SwashSFX), "weapon", 0.8f)]
    [InlineData(nameof(AudioControl.GetUpSFX), "movement", 0.8f)]
    [InlineData(nameof(AudioControl.PainSFX1), "pain", 1f)]
    [InlineData(nameof(AudioControl.PainSFX2), "pain", 1f)]
    [InlineData(nameof(AudioControl.PainSFX3), "pain", 1f)]
    public void Sound_events_play_at_the_fighter_only_while_their_group_is_on(string soundEvent, string group, float volume)
    {
        var f = FightFixture.StartManual();
        var sounds = f.Enemy.Sounds;
        // Fires the event three times with a different group off each time. It must be silent for
        // its own group and still play for the other two, which shows that no other switch gates
        // it.
        foreach (var off in new[] { "weapon", "movement", "pain" })
        {
            (sounds.WeaponSounds, sounds.MovementSounds, sounds.PainSounds) = (off != "weapon", off != "movement", off != "pain");
            // Drops the sounds of the previous round, so that Empty and Single judge this one
            // event.
            f.Audio.Clear();
            f.Fire(sounds, soundEvent);
            if (off == group)
            {
                Assert.Empty(f.Audio.Played);
                continue;
            }
            var played = Assert.Single(f.Audio.Played);
            Assert.Equal((volume, f.Enemy.Transform.Position), (played.Volume, played.Position));
        }
    }

    [Fact]
    public void IK_weight_fades_in_by_0_02_a_frame_and_out_by_0_4()
    {
        var f = FightFixture.StartManual();
        var ik = f.Enemy.Ik;
        ik.leftHandObj = f.Player.Transform;
        // A fighter's hand goals are on from the start; fade them in from nothing.
        (ik.ikActive, ik.WeightValue) = (true, 0f);
        f.Step();
        Assert.Equal(0.02f, ik.WeightValue, 5);
        Assert.Equal(0.02f, f.Enemy.Animator.GetIKPositionWeight(AvatarIKGoal.LeftHand), 5);
        // With the first step this makes 50 frames of 0.02, or 1.0. The check allows for the
        // rounding error of repeated float additions.
        f.Step(49);
        Assert.Equal(1f, ik.WeightValue, 4);
        // Further frames must not push the weight past 1, and the limit leaves exactly 1, so no
        // tolerance is needed.
        f.Step(3);
        Assert.Equal(1f, ik.WeightValue);

        ik.WeightValue = 0.5f;
        ik.ikActive = false;
        var fade = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            f.Step();
            fade.Add(MathF.Round(ik.WeightValue, 4));
        }
        // The fade-out is limited a frame late: 0.5 - 0.4 = 0.1, then 0.1 - 0.4 = -0.3, and only
        // the next frame brings the negative weight back to 0, where it stays.
        Assert.Equal([0.1f, -0.3f, 0f, 0f], fade);
    }

    [Fact]
    public void Hand_goals_pull_with_the_weight_and_a_cleared_target_lets_go_at_once()
    {
        var f = FightFixture.StartManual();
        var ik = f.Enemy.Ik;
        var goal = f.World.Scene.CreateObject("FistTarget");
        goal.Transform.Position = new Vector3(0.3f, 1.4f, 1.5f);
        (ik.leftHandObj, ik.WeightValue, ik.ikActive) = (goal.Transform, 1f, true);
        f.Step();
        Assert.Equal(1f, f.Enemy.Animator.GetIKPositionWeight(AvatarIKGoal.LeftHand));
        Assert.Equal(goal.Transform.Position, f.Enemy.Animator.GetIKPosition(AvatarIKGoal.LeftHand));
        // Only the left hand was given a target here, so the shared weight of 1 must not reach the
        // right one.
        Assert.Equal(0f, f.Enemy.Animator.GetIKPositionWeight(AvatarIKGoal.RightHand));

        // The goals stay active, so this is not the fade-out: losing the target drops the hand's
        // weight from 1 to 0 within one frame.
        ik.leftHandObj = null;
        f.Step();
        Assert.Equal(0f, f.Enemy.Animator.GetIKPositionWeight(AvatarIKGoal.LeftHand));
    }

    /// <summary>
    /// The health limit is strict: 29.9 plays the effect and 30 does not. The last row is hurt
    /// enough but touches the wrong tag, so it neither logs nor plays.
    /// </summary>
    [Theory]
    [InlineData("Enemy", 29.9f, true, true)]
    [InlineData("Enemy", 30f, true, false)]
    [InlineData("Player", 10f, false, false)]
    public void Contact_with_an_enemy_logs_and_plays_its_effect_when_the_fighter_is_badly_hurt(string tag, float health, bool logs, bool plays)
    {
        var f = FightFixture.StartManual();
        var glove = f.World.Scene.CreateObject("Glove", f.Player.Body);
        var fx = glove.AddComponent<FXEffect>();
        fx.userstats = f.Player.Stats;
        var other = f.World.Scene.CreateObject("Other");
        other.Tag = tag;
        // Takes the place of the first child, so that the effect sits on the second child of the
        // touched object.
        f.World.Scene.CreateObject("First", other);
        var effect = f.World.Scene.CreateObject("Second", other).AddComponent<ParticleEffect>();
        // Keeps the effect from starting by itself, so that IsPlaying can only come from the
        // contact.
        effect.PlayOnAwake = false;
        effect.Emitters.Add(new ParticleEmitter { Rate = 10f });
        // The health that counts is that of the glove's owner, not of the object it touches.
        f.Player.Stats.Health = health;
        f.Step();

        f.World.SendContactBegin(glove, new Contact(other, null, Vector3.Zero, Vector3.UnitZ, false));

        Assert.Equal(logs ? 1 : 0, f.Host.Memory.Count("i am working"));
        Assert.Equal(plays, effect.IsPlaying);
    }

    [Fact]
    public void Keys_that_go_down_nudge_the_object_once_though_their_frame_runs_two_physics_steps()
    {
        // 0.04 s frames run two 0.02 s steps each; a press reaches the first of them only.
        var f = FightFixture.Start(frameTime: 0.04f);
        var keys = f.Keys();
        var box = f.World.Scene.CreateObject("Nudged");
        box.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
        box.AddComponent<PlayerController>().speed = 2f;
        f.Step(2);
        var start = box.Transform.Position;
        keys.Hold(Key.W, Key.A);
        f.Step(4);
        // W along own forward, A along own left: a quarter turn makes them world +X and +Z; one step of one frame moves.
        var moved = box.Transform.Position - start;
        // One step moves speed 2 * 0.02 s = 0.04 along each axis. Moving on both steps of the
        // press frame would give 0.08, and moving on all eight steps while the keys are held 0.32.
        Assert.Equal(0.04f, moved.X, 4);
        Assert.Equal(0.04f, moved.Z, 4);
    }

    [Fact]
    public void Look_at_turns_its_object_towards_the_target()
    {
        var f = FightFixture.StartManual();
        var head = f.World.Scene.CreateObject("Watcher");
        head.Transform.Position = new Vector3(3f, 0f, 0f);
        head.AddComponent<LookAtScript>().target = f.Player.Transform;
        f.Run(3);
        // Seen from x = 3 the target lies towards world -X, so a forward X of -1 means that the
        // watcher faces it squarely.
        Assert.Equal(-1f, head.Transform.Forward.X, 3);
    }
}
