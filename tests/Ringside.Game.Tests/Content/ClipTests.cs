/*
 * Checks the animation content as data, without playing it. An attack's name is the key that ties
 * its row in MoveTable to its clip in FighterClips.Shared and to its state in the fighter
 * controller, so the tests look up one by the name of the other. Timings and damage are taken from
 * the table and compared with the clip's events and curves, while the controllers are walked state
 * by state. AttackNames also feeds the body and mesh tests, so an attack added to the table is
 * tested there too.
 */
using Ringside.Engine;
using Ringside.Game.Content;

namespace Ringside.Game.Tests.Content;

/// <summary>The clips' events and curves, the moves' timing, and the controllers' states and parameters.</summary>
public class ClipTests
{
    public static TheoryData<string> AttackNames()
    {
        var data = new TheoryData<string>();
        foreach (var m in MoveTable.Attacks) data.Add(m.Name);
        return data;
    }


    [Theory]
    [MemberData(nameof(AttackNames))]
    public void Attack_sets_its_damage_once_swings_then_hits_once_at_impact(string name)
    {
        var m = MoveTable.Named(name);
        var events = FighterClips.Shared[name].Events;
        // Assert.Single fails on no match as well as on several, and returns the one event for the
        // checks below.
        var damage = Assert.Single(events, e => e.FunctionName == "SetDamage");
        var hit = Assert.Single(events, e => e.FunctionName == "HitReact");
        // Either sound will do, but the two together may occur just once.
        var swing = Assert.Single(events, e => e.FunctionName is "SwishSFX" or "SwashSFX");
        Assert.Equal(AnimationEventArgument.Float, damage.Argument);
        Assert.Equal(m.Damage, damage.FloatParameter);
        Assert.Equal(AnimationEventArgument.Int, hit.Argument);
        Assert.Equal((int)m.Reaction, hit.IntParameter);
        // The damage has to be set before HitReact fires, so that the hit finds this move's value
        // and not one left from an earlier move.
        Assert.True(damage.Time < swing.Time && swing.Time < hit.Time, "SetDamage, then the swing, then the impact");
        // Exact equality, since the other tests pose the body at m.Impact and rely on the hit
        // falling at that same time.
        Assert.Equal(m.Impact, hit.Time);
    }

    [Theory]
    [MemberData(nameof(AttackNames))]
    public void Attacking_is_zero_at_rest_one_through_the_committed_part_and_busy_until_recovered(string name)
    {
        var m = MoveTable.Named(name);
        var clip = FighterClips.Shared[name];
        var attacking = Assert.Single(clip.FloatCurves, c => c.Parameter == "Attacking");
        var busy = Assert.Single(clip.FloatCurves, c => c.Parameter == "Busy");
        Assert.Equal(0f, attacking.Evaluate(0f));
        Assert.Equal(0f, attacking.Evaluate(clip.Length));
        // Sampled every hundredth of a second; the curve has to be flat at exactly 1 here, not
        // just near it.
        for (float t = m.Commit; t <= m.CommitEnd; t += 0.01f) Assert.Equal(1f, attacking.Evaluate(t));
        // Starts a step after WindUp and stops before Recover, because the curve may still be zero
        // at those two ends.
        for (float t = m.WindUp + 0.01f; t < m.Recover; t += 0.01f) Assert.True(attacking.Evaluate(t) > 0f, $"Attacking is 0 at {t:F2} s");
        // Unlike Attacking, Busy must be above zero from the very first instant of the clip.
        for (float t = 0f; t < m.Recover; t += 0.01f) Assert.True(busy.Evaluate(t) > 0f, $"Busy is 0 at {t:F2} s");
        // The hit has to fall within the flat part, where Attacking is 1.
        Assert.InRange(m.Impact, m.Commit, m.CommitEnd);
    }

    [Fact]
    public void Heavier_moves_are_slower_and_hit_harder_and_only_light_punches_stay_under_the_hard_hit_line()
    {
        foreach (var kind in new[] { AttackKind.Punch, AttackKind.Kick })
        {
            // Punches and kicks are ordered apart, so a kick is not compared with a punch. OrderBy
            // keeps table order for equal damage, so of two equally hard moves the later one in
            // the table must not land sooner.
            var moves = MoveTable.Attacks.Where(m => m.Kind == kind).OrderBy(m => m.Damage).ToList();
            for (int i = 1; i < moves.Count; i++)
                Assert.True(moves[i].Impact >= moves[i - 1].Impact, $"{moves[i].Name} hits harder than {moves[i - 1].Name} but lands sooner");
        }
        // The line is inclusive: a damage of exactly 5 still counts as light.
        Assert.Equal(["Jab"], MoveTable.Attacks.Where(m => m.Damage <= 5f).Select(m => m.Name));
        // Two moves with the same kind and style count once, so ten different pairs have to exist.
        Assert.Equal(10, MoveTable.Attacks.Select(m => (m.Kind, m.Style)).Distinct().Count());
    }

    [Theory]
    [InlineData("HitHeadLeft", "PainSFX1")]
    [InlineData("HitHeadRight", "PainSFX2")]
    [InlineData("HitBody", "PainSFX3")]
    [InlineData("HitHeavy", "PainSFX1")]
    [InlineData("HitLeg", "PainSFX3")]
    [InlineData("FallBack", "PainSFX2")]
    [InlineData("FallForward", "PainSFX3")]
    [InlineData("GetUpSupine", "GetUpSFX")]
    [InlineData("GetUpProne", "GetUpSFX")]
    public void Reactions_and_get_ups_call_their_sound_and_keep_the_ai_busy(string clip, string sound)
    {
        var c = FighterClips.Shared[clip];
        Assert.Single(c.Events, e => e.FunctionName == sound);
        // A fighter who is reacting or getting up must not deal a hit from the same clip.
        Assert.DoesNotContain(c.Events, e => e.FunctionName is "SetDamage" or "HitReact");
        // The curve is sampled at the middle of the clip, which leaves its ends free to ease in
        // and out.
        Assert.True(Assert.Single(c.FloatCurves, f => f.Parameter == "Busy").Evaluate(c.Length / 2f) > 0f);
        // With no Attacking curve, these clips do not drive that parameter.
        Assert.DoesNotContain(c.FloatCurves, f => f.Parameter == "Attacking");
    }

    public static TheoryData<string> Controllers() => ["Fighter", "Show", "Crowd"];

    /// <summary>
    /// Any name but the first two gives the crowd controller, so a new name in Controllers needs
    /// its own arm here or it would test the crowd again.
    /// </summary>
    static AnimatorController ControllerNamed(string name) => name switch
    {
        "Fighter" => FighterControllers.Fighter(),
        "Show" => FighterControllers.Show(),
        _ => FighterControllers.Crowd(),
    };

    [Theory]
    [MemberData(nameof(Controllers))]
    public void Every_clip_a_controller_names_exists_and_every_parameter_it_tests_is_declared(string name)
    {
        var c = ControllerNamed(name);
        // Exactly one layer is expected, so checking its state machine covers the whole
        // controller.
        var sm = Assert.Single(c.Layers).StateMachine;
        foreach (var state in sm.States)
        {
            Assert.NotNull(state.Motion);
            foreach (var clip in Clips(state.Motion))
            {
                Assert.True(FighterClips.Shared.Contains(clip), $"state {state.Name} plays the unknown clip {clip.Name}");
                // One track for each bone of the skeleton, so no bone is left without motion while
                // the clip plays.
                Assert.True(clip.Tracks.Count == FighterSkeleton.BoneCount && clip.Length > 0f, $"clip {clip.Name} is empty");
            }
            // Any-state transitions belong to the machine and not to a state; joining them here
            // lets one loop check both kinds.
            foreach (var t in state.Transitions.Concat(sm.AnyStateTransitions))
                foreach (var condition in t.Conditions) Assert.NotNull(c.FindParameter(condition.Parameter));
        }
    }

    /// <summary>
    /// Goes down through nested blend trees to the clips at the leaves. A motion that is neither a
    /// clip nor a blend tree fails on the cast.
    /// </summary>
    static IEnumerable<AnimationClip> Clips(Motion motion) => motion is AnimationClip clip
        ? [clip]
        : ((BlendTree)motion).Children.SelectMany(child => Clips(child.Motion));

    [Fact]
    public void The_fighter_controller_carries_the_shared_vocabulary()
    {
        var c = FighterControllers.Fighter();
        var expected = new Dictionary<string, AnimatorParameterType>
        {
            ["X"] = AnimatorParameterType.Float, ["Y"] = AnimatorParameterType.Float, ["Style"] = AnimatorParameterType.Float,
            ["A_1"] = AnimatorParameterType.Float, ["HitID"] = AnimatorParameterType.Float, ["Attacking"] = AnimatorParameterType.Float,
            ["Busy"] = AnimatorParameterType.Float, ["Dodge"] = AnimatorParameterType.Bool, ["Block"] = AnimatorParameterType.Bool,
            ["Punch"] = AnimatorParameterType.Bool, ["Kick"] = AnimatorParameterType.Bool, ["Celebrate"] = AnimatorParameterType.Bool,
            ["Hit"] = AnimatorParameterType.Trigger, ["Reset"] = AnimatorParameterType.Trigger, ["Intro"] = AnimatorParameterType.Trigger,
            ["Intro2"] = AnimatorParameterType.Trigger,
        };
        // A missing parameter gives null here, which fails the comparison instead of throwing.
        foreach (var (name, type) in expected) Assert.Equal(type, c.FindParameter(name)?.Type);
        var sm = c.Layers[0].StateMachine;
        Assert.Equal("Locomotion", sm.DefaultState.Name);
        foreach (var state in new[] { "Fall", "GetUpSupine", "GetUpProne", "Dodge", "Block", "Celebrate", "Intro", "Intro2" })
            Assert.NotNull(sm.FindState(state));
        // States are looked up by the move's own name, the same name the punch test expects the
        // animator to report.
        foreach (var m in MoveTable.Attacks) Assert.NotNull(sm.FindState(m.Name));
    }

    [Fact]
    public void The_show_and_crowd_controllers_answer_the_entrance_start_shot_and_crowd_parameters()
    {
        var show = FighterControllers.Show();
        foreach (var name in new[] { "isWalk", "isKick", "isWarmUp" }) Assert.Equal(AnimatorParameterType.Bool, show.FindParameter(name)?.Type);
        Assert.Equal(AnimatorParameterType.Int, show.FindParameter("AttackNo")?.Type);
        var pick = show.Layers[0].StateMachine.FindState("AttackNo");
        // The order counts as well as the values: the first transition answers 0, the second 1 and
        // the third 2. Single also demands exactly one AttackNo condition on each.
        Assert.Equal([0f, 1f, 2f], pick.Transitions.Select(t => t.Conditions.Single(c => c.Parameter == "AttackNo").Threshold));

        var crowd = FighterControllers.Crowd();
        Assert.Equal(AnimatorParameterType.Float, crowd.FindParameter("animID")?.Type);
        Assert.Equal(AnimatorParameterType.Bool, crowd.FindParameter("Clap")?.Type);
        Assert.Equal(AnimatorParameterType.Bool, crowd.FindParameter("Celebrate")?.Type);
    }
}
