/*
 * Checks what an attack does at its moment of impact by running two fighters in a fixture and
 * firing the animation events "SetDamage" and "HitReact" by hand on the attacker's hit component.
 * Most tests build the bout with Exchange, change stats or animator state, call Impact, then
 * compare health, stamina, sounds, sparks, camera shake, score or remote calls. State that a frame
 * has to pick up needs a Step before the impact, and effects that show in the animator, particles
 * or position need a Step or Run after it. Audio is cleared just before the impact where sounds
 * are counted. The knock-out tests set or strike health to zero and follow the time scale instead.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Fighter;
using Ringside.Game.Match;
using Ringside.Game.Online;
using Ringside.Game.Tests.Fixtures;

namespace Ringside.Game.Tests.Fighter;

/// <summary>Whether a hit lands, what it costs, its feedback and score, and the knock-out slow motion.</summary>
public class HitReactionTests
{
    // The enemy attacks the player, both under the test's control and with stamina held; the impact event comes after the set-up frame.
    static FightFixture Exchange(float damage = 4f, float distance = FightFixture.InReach)
    {
        // Holding stamina before the first frame keeps both fighters at their starting 100, so
        // later checks can compare exact values.
        var f = Held(FightFixture.StartManual(distance));
        f.Enemy.Hits.Damage = damage;
        f.Step();
        return f;
    }

    /// <summary>
    /// With SetStamina off, stamina neither refills nor drains between frames, so only the hit
    /// under test can change it. It returns the same fixture so that calls can be chained.
    /// </summary>
    static FightFixture Held(FightFixture f)
    {
        f.Player.Stats.SetStamina = f.Enemy.Stats.SetStamina = false;
        return f;
    }

    /// <summary>
    /// The event goes to the attacker, whose hit component then works on its own target. The
    /// default id 3 leaves a healthy fighter standing, while ids 5 and 6 knock it down.
    /// </summary>
    static void Impact(FightFixture f, FixtureFighter attacker, int hitId = 3) => f.Fire(attacker.Hits, "HitReact", hitId);

    /// <summary>
    /// The damage becomes hitDamage times the ratio: health 40 and stamina 80 give 0.5, so 10
    /// becomes 5. Two zeros count as equal (ratio 1) instead of dividing zero by zero, and stamina
    /// just below zero gives 0, not a negative ratio that would heal the target.
    /// </summary>
    [Theory]
    [InlineData(100f, 50f, 10f, 0.5f, 5f)]
    [InlineData(40f, 80f, 10f, 0.5f, 5f)]
    [InlineData(70f, 70f, 6f, 1f, 6f)]
    [InlineData(100f, 25f, 8f, 0.25f, 2f)]
    [InlineData(0f, 0f, 8f, 1f, 8f)]
    [InlineData(50f, -0.5f, 8f, 0f, 0f)]
    public void SetDamage_scales_the_hit_by_the_smaller_over_the_larger_of_health_and_stamina(float health, float stamina, float hitDamage, float ratio, float damage)
    {
        var f = FightFixture.StartManual();
        (f.Enemy.Stats.Health, f.Enemy.Stats.Stamina) = (health, stamina);
        // No Step runs between setting the stats and firing, so stamina refill cannot shift the
        // ratio.
        f.Fire(f.Enemy.Hits, "SetDamage", hitDamage);
        // Stamina on the hit component is the ratio from 0 to 1, not the fighter's stamina points.
        Assert.Equal(ratio, f.Enemy.Hits.Stamina);
        Assert.Equal(damage, f.Enemy.Hits.Damage);
    }

    /// <summary>One reason a hit cannot land.</summary>
    public enum Refusal { AttackerBlocking, NoTarget, AtTheEdgeOfReach, TargetFalling, TargetGettingUpSupine, TargetGettingUpProne, TargetDown, AttackerDown }

    [Theory]
    [InlineData(Refusal.AttackerBlocking)]
    [InlineData(Refusal.NoTarget)]
    [InlineData(Refusal.AtTheEdgeOfReach)]
    [InlineData(Refusal.TargetFalling)]
    [InlineData(Refusal.TargetGettingUpSupine)]
    [InlineData(Refusal.TargetGettingUpProne)]
    [InlineData(Refusal.TargetDown)]
    [InlineData(Refusal.AttackerDown)]
    public void A_hit_that_cannot_land_does_nothing_at_all(Refusal refusal)
    {
        // Reach is an open bound: a target at exactly DistanceToReact is already too far away.
        var f = Exchange(distance: refusal == Refusal.AtTheEdgeOfReach ? MoveTable.DistanceToReact : FightFixture.InReach);
        var target = f.Player.Stats;
        // Each case breaks one condition and leaves the others met, so a failing row points at one
        // check. NoTarget and AtTheEdgeOfReach have no case here because they are set up elsewhere
        // in the method.
        switch (refusal)
        {
            case Refusal.AttackerBlocking: f.Enemy.Stats.Block = true; break;
            case Refusal.TargetFalling: f.Player.Animator.Play(FighterAnimator.FallState); break;
            case Refusal.TargetGettingUpSupine: f.Player.Animator.Play(FighterAnimator.GetUpSupineState); break;
            case Refusal.TargetGettingUpProne: f.Player.Animator.Play(FighterAnimator.GetUpProneState); break;
            // Slow motion is switched off so that the knock-out changes only the life flag and not
            // the time scale.
            case Refusal.TargetDown: (target.Health, f.Player.Hits.SlowmotionKO) = (0f, false); break;
            // A knocked-out fighter's attack still runs its impact event as the body goes limp.
            case Refusal.AttackerDown: (f.Enemy.Stats.Health, f.Enemy.Hits.SlowmotionKO) = (0f, false); break;
        }
        // This frame lets the animator enter the chosen state and lets zero health clear the life
        // flag before the impact looks at them.
        f.Step();
        // Read after the frame, so the comparison below covers the impact alone and not what the
        // set-up did.
        float health = target.Health;
        float stamina = target.Stamina;
        f.Audio.Clear();
        if (refusal == Refusal.NoTarget) f.Enemy.Stats.Target = null;

        Impact(f, f.Enemy);

        Assert.Equal((health, stamina), (target.Health, target.Stamina));
        Assert.Empty(f.Audio.Played);
        Assert.Equal(0f, f.Rig.ShakeAmount);
        // The missing target must be handled quietly too, without a recorded fault.
        Assert.Empty(f.Faults());
    }

    [Fact]
    public void A_blocked_hit_costs_three_times_its_damage_in_stamina_only()
    {
        // Blocking moves the cost from health to stamina at three times the damage: 100 - 3 * 4 =
        // 88, with health left at 100.
        var f = Exchange(damage: 4f);
        f.Player.Stats.Block = true;
        f.Director.OfflineReward = true;
        f.Audio.Clear();

        Impact(f, f.Enemy);
        // A hit reaction would only show in the animator after a frame, so the Locomotion check
        // below needs this one.
        f.Step();

        Assert.Equal(88f, f.Player.Stats.Stamina);
        Assert.Equal(100f, f.Player.Stats.Health);
        // A single sound means that neither a landed-hit sound nor the boom plays along with the
        // block.
        var sound = Assert.Single(f.Audio.Played);
        Assert.True(FightSounds.IsBlock(sound.Clip));
        // The level varies from blow to blow, so only its range can be checked, with full volume
        // as the ceiling.
        Assert.InRange(sound.Volume, 1f - BlowVariety.LevelSpread, 1f);
        Assert.Equal(f.Enemy.Transform.Position, sound.Position);
        Assert.True(f.Player.Animator.GetCurrentStateInfo(0).IsName(FighterAnimator.LocomotionState));
        Assert.Equal(0f, f.Rig.ShakeAmount);
    }

    [Theory]
    [InlineData("Jab", 4f, AttackKind.Punch, false, true)]
    [InlineData("BodyBlow", 6f, AttackKind.Punch, true, false)]
    [InlineData("HighKick", 8f, AttackKind.Kick, true, true)]
    [InlineData("LowKick", 4f, AttackKind.Kick, false, false)] // a leg kick sounds as one to the body
    public void A_blow_sounds_of_its_attack_kind_weight_and_aim_and_a_blocked_one_of_its_kind(string move, float damage, AttackKind kind, bool heavy, bool head)
    {
        var blows = GameSounds.For().Blows;
        // The same blow is tried unblocked and blocked in a fresh bout each time. Weight and aim
        // choose the clip only when it lands; a block is chosen by kind alone.
        foreach (bool blocked in new[] { false, true })
        {
            var f = Exchange();
            f.Player.Stats.Block = blocked;
            f.Enemy.Animator.Play(move);
            f.Step();
            // Set after the frame that starts the move, so the row's value is the one in force at
            // the impact.
            f.Enemy.Hits.Damage = damage;
            f.Audio.Clear();

            Impact(f, f.Enemy);

            // The filter leaves out the boom that a heavy blow adds, which would otherwise break
            // the single-sound check.
            var blow = Assert.Single(f.Played(c => FightSounds.IsHit(c) || FightSounds.IsBlock(c)));
            Assert.Contains(blow.Clip, blocked ? blows.Blocked(kind) : blows.Landed(kind, heavy, head));
        }
    }

    /// <summary>
    /// Weight and outcome are separate: 8 damage with id 3 is heavy but leaves the fighter
    /// standing, while 4 damage with id 6 is light and knocks it down. A knock-out outranks a
    /// knock-down, as 8 damage against 5 health with id 6 shows.
    /// </summary>
    [Theory]
    [InlineData(4f, 3, 100f, false, BlowResult.Standing)]
    [InlineData(8f, 3, 100f, true, BlowResult.Standing)]
    [InlineData(8f, 5, 100f, true, BlowResult.KnockedDown)]
    [InlineData(4f, 6, 100f, false, BlowResult.KnockedDown)]
    [InlineData(8f, 6, 5f, true, BlowResult.KnockedOut)]
    public void A_landed_blow_tells_the_match_how_heavy_it_was_and_what_it_left_of_the_fighter(float damage, int hitId, float health, bool heavy, BlowResult result)
    {
        var f = Exchange(damage);
        f.Player.Stats.Health = health;
        var seen = new List<LandedBlow>();
        // Subscribed after the set-up frame, so the list holds only what this impact reports.
        f.Director.Stage.Moments.HitLanded += seen.Add;

        Impact(f, f.Enemy, hitId);

        Assert.Equal([new LandedBlow(heavy, result)], seen);
    }

    /// <summary>
    /// A target in the middle of its own attack still loses the 4 health, but its attack is not
    /// interrupted and its HitID stays 0.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)]
    public void A_landed_hit_starts_the_reaction_only_on_a_target_that_is_not_attacking(float attacking, bool reacts)
    {
        var f = Exchange(damage: 4f);
        f.Player.Hold("Attacking", attacking);
        f.Step();

        Impact(f, f.Enemy, hitId: 3);
        f.Step();

        Assert.Equal(96f, f.Player.Stats.Health);
        // Right after the impact the animator may still be blending into the reaction, so a
        // running transition counts as reacting.
        Assert.Equal(reacts, f.Player.Animator.GetCurrentStateInfo(0).IsName(FighterControllers.ReactionStates[3]) || f.Player.Animator.IsInTransition(0));
        Assert.Equal(reacts ? 3f : 0f, f.Player.Animator.GetFloat("HitID"));
    }

    /// <summary>
    /// Healing applies strictly between 10 and 70 health. The limit is tested before the point is
    /// added and the result is not capped, so 69.5 becomes 70.5 while 70 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(50f, 51f)]
    [InlineData(10.5f, 11.5f)]
    [InlineData(69.5f, 70.5f)]
    [InlineData(70f, 70f)]
    [InlineData(10f, 10f)]
    public void A_landing_hit_heals_a_hurt_attacker_by_one_point(float health, float after)
    {
        var f = Exchange();
        f.Enemy.Stats.Health = health;
        Impact(f, f.Enemy);
        Assert.Equal(after, f.Enemy.Stats.Health);
    }

    /// <summary>
    /// The threshold is exclusive: exactly 5 damage is still a light hit, with no boom and the
    /// weaker, shorter shake.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(5.01f, true)]
    public void Hits_above_5_damage_boom_and_shake_harder(float damage, bool hard)
    {
        var f = Exchange(damage);
        f.Audio.Clear();
        Impact(f, f.Enemy);

        var hit = Assert.Single(f.Played(FightSounds.IsHit));
        // The variation scales down from the blow's own ceiling, so a light hit is never louder
        // than 0.7.
        float loudest = hard ? 1f : 0.7f;
        Assert.InRange(hit.Volume, loudest * (1f - BlowVariety.LevelSpread), loudest);
        Assert.Equal(f.Enemy.Transform.Position, hit.Position);
        Assert.Equal(hard ? 1 : 0, f.Played(c => c == FightSounds.Boom).Count);
        Assert.Equal(hard ? (0.03f, 0.7f) : (0.02f, 0.6f), (f.Rig.ShakeAmount, f.Rig.ShakeTimer));
    }

    [Theory]
    [InlineData(5f, 3)]
    [InlineData(5.01f, 6)]
    public void A_landed_hit_holds_both_fighters_still_for_3_frames_light_and_6_heavy_while_time_runs_on(float damage, int frames)
    {
        // Built without Exchange because the hold is counted in frames and needs a frame time of
        // 1/60 s.
        var f = Held(FightFixture.StartManual(frameTime: 1f / 60f));
        f.Enemy.Hits.Damage = damage;
        f.Step();
        double before = f.World.Time.TimeSinceStart;

        Impact(f, f.Enemy);
        var held = new List<bool>();
        // Two frames beyond the expected hold show that both fighters are released on time and
        // stay released.
        for (int i = 0; i < frames + 2; i++)
        {
            f.Step();
            // Both fighters must stop and resume on the same frame, whichever of them was hit.
            Assert.Equal(f.Player.Animator.Speed == 0f, f.Enemy.Animator.Speed == 0f);
            held.Add(f.Enemy.Animator.Speed == 0f);
        }

        Assert.Equal([.. Enumerable.Repeat(true, frames), false, false], held);
        Assert.Equal(1f, f.World.Time.TimeScale);
        // The hold works through animator speed, not the time scale, so the clock gains every
        // frame: for a light hit, 5 frames at 1/60 s, about 0.083 s.
        Assert.Equal((frames + 2) / 60.0, f.World.Time.TimeSinceStart - before, 4);
    }

    /// <summary>
    /// The hold and the slow motion overlap here, so ending the hold must not reset the time scale
    /// to 1.
    /// </summary>
    [Fact]
    public void The_knock_out_blow_holds_the_fighters_still_and_keeps_its_slow_motion()
    {
        var f = Held(FightFixture.StartManual(frameTime: 1f / 60f));
        f.Enemy.Hits.Damage = 9f;
        f.Player.Stats.Health = 5f;
        f.Step();
        Impact(f, f.Enemy);
        f.Step();

        Assert.False(f.Player.Stats.Alive);
        Assert.Equal(0.5f, f.World.Time.TimeScale);
        Assert.Equal(0f, f.Player.Animator.Speed);
        // At half speed, 3.5 s of running is 1.75 s of game time, just past the 1.7 s that the
        // slow motion lasts.
        f.Run(3.5);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    // The attacker strikes with the move's own hand or foot: the spark flies from there.
    [Theory]
    [InlineData("Jab", 4f, FighterSkeleton.LeftHand, "Hit Spark")]
    [InlineData("Cross", 7f, FighterSkeleton.RightHand, "Heavy Hit Spark")]
    [InlineData("FrontKick", 9f, FighterSkeleton.RightFoot, "Heavy Hit Spark")]
    public void A_landed_hit_sparks_at_the_striking_hand_or_foot(string move, float damage, int bone, string spark)
    {
        var f = Exchange(damage);
        // Starts the move part-way through, so the striking limb is taken from a pose inside the
        // attack.
        f.Enemy.Animator.Play(move, 0, 0.3f);
        f.Step();
        // Read before the impact, since the limb could move in the frame that follows; the 0.1
        // tolerance below allows for that.
        var end = f.Enemy.Body.Transform.FindPath(FighterSkeleton.Paths[bone]).Position;

        Impact(f, f.Enemy);
        f.Step();

        var effect = f.Enemy.Body.Transform.Find(spark).GameObject.GetComponent<ParticleEffect>();
        Assert.True(effect.ParticleCount > 0);
        Assert.True(Vector3.Distance(end, effect.Transform.Position) < 0.1f, $"{end} {effect.Transform.Position}");
        // Only one of the three effects may emit, so a heavy hit must not set off the light spark
        // as well.
        var others = new[] { "Hit Spark", "Heavy Hit Spark", "Block Spark" }.Where(n => n != spark);
        Assert.All(others, n => Assert.Equal(0, f.Enemy.Body.Transform.Find(n).GameObject.GetComponent<ParticleEffect>().ParticleCount));
    }

    [Fact]
    public void A_blocked_hit_sparks_on_the_guard_and_pushes_the_blocker_back_without_holding_anyone()
    {
        var f = Exchange(damage: 4f);
        f.Player.Stats.Block = true;
        var start = f.Player.Transform.Position;
        // A unit vector from attacker to blocker; the dot product below then gives the distance
        // pushed along that line, whichever way the fighters face.
        var away = Vector3.Normalize(start - f.Enemy.Transform.Position);

        Impact(f, f.Enemy);
        f.Step();
        Assert.True(f.Enemy.Body.Transform.Find("Block Spark").GameObject.GetComponent<ParticleEffect>().ParticleCount > 0);
        Assert.False(f.Player.Stats.Stop.Holding || f.Enemy.Stats.Stop.Holding);
        // The push is spread over several frames, so it is measured only once it has had time to
        // finish.
        f.Run(0.3);

        var moved = f.Player.Transform.Position - start;
        Assert.Equal(HitFeedback.BlockPushback, Vector3.Dot(moved, away), 2);
    }

    /// <summary>
    /// Points are damage times 100 with the fraction dropped: 2.5 gives 250, and 0.009 gives 0.9,
    /// hence 0. Either reward flag is enough, but the attacker must be the local player.
    /// </summary>
    [Theory]
    [InlineData(2.5f, true, true, false, 250)]
    [InlineData(0.009f, true, true, false, 0)]
    [InlineData(2.5f, true, false, true, 250)]
    [InlineData(2.5f, true, false, false, 0)]
    [InlineData(2.5f, false, true, false, 0)]
    public void The_local_fighter_scores_100_points_per_damage_truncated_when_rewards_are_on(float damage, bool local, bool offline, bool online, int score)
    {
        var f = FightFixture.StartManual();
        f.Player.Hits.Damage = damage;
        (f.Director.OfflineReward, f.Director.OnlineReward) = (offline, online);
        if (!local) f.Director.LocalPlayer = f.Enemy.Body;
        // A starting score other than zero shows that points are added to it, not written over it.
        f.Director.LocalScore = 7;
        f.Step();
        Impact(f, f.Player);
        Assert.Equal(7 + score, f.Director.LocalScore);
    }

    /// <summary>
    /// Records each remote call without carrying it out, so a test can tell what was sent from what
    /// was applied. Ownership is the same fixed answer for both fighters.
    /// </summary>
    sealed class RecordedCalls(bool mine) : IFighterRemoteCalls
    {
        public readonly List<(HitReaction Target, string Method, float Argument)> Sent = new();
        public bool IsMine(HitReaction fighter) => mine;
        public void SendToAllBuffered(HitReaction target, string method, float argument) => Sent.Add((target, method, argument));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Online_hits_travel_as_buffered_remote_calls_sent_only_by_the_owner(bool mine, bool blocked)
    {
        var f = Exchange(damage: 4f);
        var calls = new RecordedCalls(mine);
        (f.Enemy.Hits.Online, f.Enemy.Hits.RemoteCalls) = (true, calls);
        // Inside the range where a landing hit heals, so the attacker's extra point can show.
        f.Enemy.Stats.Health = 50f;
        f.Player.Stats.Block = blocked;
        f.Audio.Clear();

        Impact(f, f.Enemy);

        // A blocked hit is sent as the plain 4 damage; tripling it is left to the receiving
        // TakeStamina. A device that does not own the attacker sends nothing.
        var expected = mine ? new[] { (f.Player.Hits, blocked ? "TakeStamina" : "TakeDamage", 4f) } : [];
        Assert.Equal(expected, calls.Sent);
        // The target is unchanged even on the owner's device, because the cost is applied only
        // when the call is delivered.
        Assert.Equal((100f, 100f), (f.Player.Stats.Health, f.Player.Stats.Stamina));
        Assert.Equal(mine && !blocked ? 51f : 50f, f.Enemy.Stats.Health);
        // Sound does not depend on ownership, so the impact is heard on both sides.
        Assert.NotEmpty(f.Audio.Played);
    }

    [Theory]
    [InlineData(false, 96f, 100f)]
    [InlineData(true, 100f, 88f)]
    public void Local_remote_calls_apply_the_hit_on_this_device(bool blocked, float health, float stamina)
    {
        var f = Exchange(damage: 4f);
        // RemoteCalls keeps its default here, which delivers straight back to this device, so the
        // results match an offline hit: 96 health, or 88 stamina when blocked.
        f.Enemy.Hits.Online = true;
        f.Player.Stats.Block = blocked;
        Impact(f, f.Enemy);
        Assert.Equal((health, stamina), (f.Player.Stats.Health, f.Player.Stats.Stamina));
    }

    [Fact]
    public void A_knock_out_slows_the_game_to_half_for_1_7_seconds_of_game_time_once_per_scene()
    {
        var f = FightFixture.StartManual(frameTime: 1f / 60f);
        var time = f.World.Time;
        f.Enemy.Stats.Health = 0f;
        f.Step();
        Assert.False(f.Enemy.Stats.Alive);
        Assert.Equal(0.5f, time.TimeScale);
        double from = time.TimeSinceStart;

        // 3.3 s at half speed is 1.65 s of game time, just short of 1.7; the further 0.15 s brings
        // it to about 1.73.
        f.Run(3.3);
        Assert.Equal(0.5f, time.TimeScale);
        Assert.False(f.Player.Animator.GetBool("Celebrate"));
        f.Run(0.15);
        Assert.Equal(1f, time.TimeScale);
        Assert.InRange(time.TimeSinceStart - from, 1.7, 1.8);
        // The winner celebrates only once the slow motion has ended, and the loser does not.
        Assert.True(f.Player.Animator.GetBool("Celebrate"));
        Assert.False(f.Enemy.Animator.GetBool("Celebrate"));

        // Health above zero sets the life flag again, which makes a second knock-out possible;
        // that one must leave the time scale alone.
        f.Enemy.Stats.Health = 5f;
        f.Step();
        Assert.True(f.Enemy.Stats.Alive);
        f.Enemy.Stats.Health = -1f;
        f.Run(1);
        Assert.False(f.Enemy.Stats.Alive);
        Assert.Equal(1f, time.TimeScale);
    }

    [Fact]
    public void Without_slow_motion_a_knock_out_only_clears_the_life_flag()
    {
        var f = FightFixture.StartManual();
        f.Enemy.Hits.SlowmotionKO = false;
        f.Enemy.Stats.Health = 0f;
        // Longer than the slow motion would have lasted, so a late celebration would have been
        // caught.
        f.Run(3);
        Assert.False(f.Enemy.Stats.Alive);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.False(f.Player.Animator.GetBool("Celebrate"));
    }

    [Fact]
    public void The_attack_clips_time_the_damage_and_the_impact()
    {
        // A punch without a drawn style is the jab.
        var jab = MoveTable.Attacks.Single(m => m.Kind == AttackKind.Punch && m.Style == 0);
        // No event is fired by hand here: the punch clip itself has to raise both the damage and
        // the impact event.
        var f = Held(FightFixture.StartManual());
        // The request lasts a single frame, so just one punch starts. With health and stamina both
        // at 100 the ratio is 1 and the move's full damage lands.
        f.Enemy.Stats.Punch = true;
        f.Step();
        f.Enemy.Stats.Punch = false;
        f.Run(jab.Length);
        Assert.Equal(jab.Damage, f.Enemy.Hits.Damage);
        Assert.Equal(100f - jab.Damage, f.Player.Stats.Health);
    }
}
