/*
 * Wires the clips of FighterClips into state machines for three kinds of figure. Fighter, Show and
 * Crowd each return a new controller: they declare the parameters, add states fetched by clip
 * name, then join them with conditional transitions. Order matters where two transitions could
 * fire at once, since the one added first is preferred. Parameter and state names are plain
 * strings that must match those used by the code driving the animators, and a missing clip name
 * throws during the build.
 */
using System.Collections.Immutable;
using Ringside.Engine;

namespace Ringside.Game.Content;

/// <summary>The animator controllers: the fighters' one, the entrance and start-shot figures' one, and the crowd's.</summary>
public static class FighterControllers
{
    /// <summary>
    /// Seconds of crossfade from free movement into an attack, a dodge or a block; short, so the
    /// move answers the input quickly.
    /// </summary>
    const float Blend = 0.08f;
    /// <summary>
    /// The order is tied to the coordinates in Movement, which pairs the two lists by index.
    /// </summary>
    static readonly ImmutableArray<string> LocomotionDirections = ["Idle", "StepForward", "StepBack", "StepRight", "StepLeft"];

    /// <summary>Names of the hit-reaction states by "HitID" 0..4; 5 and 6 go to "Fall".</summary>
    public static readonly ImmutableArray<string> ReactionStates = ["HitHeadLeft", "HitHeadRight", "HitBody", "HitHeavy", "HitLeg"];

    /// <summary>The fighters' controller: free movement, ten attacks by "Style", dodge, block, reactions, falls and get-ups, intros and the win.</summary>
    public static AnimatorController Fighter()
    {
        var clips = FighterClips.Shared;
        var c = new AnimatorController { Name = "Fighter" };
        // "Attacking" and "Busy" have no condition in this controller; they share their names with
        // the curves in the attack and reaction clips. "Style" and "HitID" hold whole numbers but
        // are floats, hence the half-wide windows around them below.
        foreach (var name in (ReadOnlySpan<string>)["X", "Y", "Style", "A_1", "HitID", "Attacking", "Busy"]) c.AddParameter(name, AnimatorParameterType.Float);
        foreach (var name in (ReadOnlySpan<string>)["Dodge", "Block", "Punch", "Kick", "Celebrate"]) c.AddParameter(name, AnimatorParameterType.Bool);
        foreach (var name in (ReadOnlySpan<string>)["Hit", "Reset", "Intro", "Intro2"]) c.AddParameter(name, AnimatorParameterType.Trigger);
        var sm = c.AddLayer("Base Layer");

        // Low stamina ("A_1" 0.3) blends the whole of free movement over to the tired set.
        var locomotion = sm.AddState("Locomotion", BlendTree.OneD("A_1").Add(Movement(clips, tired: false), 0f).Add(Movement(clips, tired: true), 0.3f));
        // A "Reset" that arrives in free movement is used up here, so it cannot cut short the next attack.
        locomotion.AddTransition(locomotion, 0.1f).When("Reset", AnimatorConditionMode.If);

        // Kicks first: a kick request beats a punch request made in the same frame.
        var returning = new List<AnimatorState>();
        foreach (var kind in (ReadOnlySpan<AttackKind>)[AttackKind.Kick, AttackKind.Punch])
            foreach (var m in MoveTable.Attacks)
            {
                // The table is walked twice, once per kind, so that all kicks get their
                // transitions ahead of all punches whatever the table's order.
                if (m.Kind != kind) continue;
                var state = sm.AddState(m.Name, clips[m.Name]);
                // The window picks one style: for 3, the value must lie between 2.5 and 3.5. The
                // bool for the kind must hold too.
                locomotion.AddTransition(state, Blend)
                    .When(kind == AttackKind.Punch ? "Punch" : "Kick", AnimatorConditionMode.If)
                    .When("Style", AnimatorConditionMode.Greater, m.Style - 0.5f)
                    .When("Style", AnimatorConditionMode.Less, m.Style + 0.5f);
                // Exit time is a fraction of the clip and the blend takes what is left. For a
                // length of 1 second and Recover at 0.8, it leaves at 0.8 and blends for 0.2,
                // finishing with the clip.
                state.AddTransition(locomotion, m.Length - m.Recover).WithExitTime(m.Recover / m.Length);
                // Collects the states that "Reset" may cut short; the transitions are added in one
                // go further down.
                returning.Add(state);
            }

        var dodge = sm.AddState("Dodge", clips["Dodge"]);
        locomotion.AddTransition(dodge, Blend).When("Dodge", AnimatorConditionMode.If);
        dodge.AddTransition(locomotion, 0.1f).WithExitTime(0.85f);
        returning.Add(dodge);

        var block = sm.AddState("Block", clips["Block"]);
        locomotion.AddTransition(block, Blend).When("Block", AnimatorConditionMode.If);
        // No exit time, since the clip loops: the guard stays up until the bool is cleared.
        block.AddTransition(locomotion, 0.12f).When("Block", AnimatorConditionMode.IfNot);
        returning.Add(block);

        for (int id = 0; id < ReactionStates.Length; id++)
        {
            var hit = sm.AddState(ReactionStates[id], clips[ReactionStates[id]]);
            // Entered from any state, so a hit interrupts attacks, dodges and blocks. The window
            // works as for "Style": id 2 accepts values between 1.5 and 2.5.
            var t = sm.AddAnyStateTransition(hit, 0.05f).When("Hit", AnimatorConditionMode.If)
                .When("HitID", AnimatorConditionMode.Greater, id - 0.5f).When("HitID", AnimatorConditionMode.Less, id + 0.5f);
            // Lets a second hit of the same kind restart the reaction instead of being ignored
            // while the first one plays.
            t.CanTransitionToSelf = true;
            hit.AddTransition(locomotion, 0.12f).WithExitTime(0.88f);
            returning.Add(hit);
        }

        // One state serves both falls: "HitID" sits exactly on one of the two thresholds, so one
        // clip plays unmixed. The value has to stay unchanged while the fighter is down, as it
        // also picks the get-up.
        var fall = sm.AddState("Fall", BlendTree.OneD("HitID").Add(clips["FallBack"], (int)HitVariant.FallBack).Add(clips["FallForward"], (int)HitVariant.FallForward));
        sm.AddAnyStateTransition(fall, 0.05f).When("Hit", AnimatorConditionMode.If).When("HitID", AnimatorConditionMode.Greater, (int)HitVariant.Leg + 0.5f);
        var supine = sm.AddState("GetUpSupine", clips["GetUpSupine"]);
        var prone = sm.AddState("GetUpProne", clips["GetUpProne"]);
        // Waits for the whole fall, then splits halfway between the two fall values: with 5 and 6,
        // below 5.5 gets up from the back and above it from the front.
        fall.AddTransition(supine, 0.15f).WithExitTime(1f).When("HitID", AnimatorConditionMode.Less, (int)HitVariant.FallForward - 0.5f);
        fall.AddTransition(prone, 0.15f).WithExitTime(1f).When("HitID", AnimatorConditionMode.Greater, (int)HitVariant.FallForward - 0.5f);
        supine.AddTransition(locomotion, 0.12f).WithExitTime(0.93f);
        prone.AddTransition(locomotion, 0.12f).WithExitTime(0.93f);

        // Falls, get-ups and intros are not in this list, so a "Reset" does not cut them short.
        foreach (var state in returning) state.AddTransition(locomotion, 0.1f).When("Reset", AnimatorConditionMode.If);

        foreach (var name in (ReadOnlySpan<string>)["Intro", "Intro2"])
        {
            var intro = sm.AddState(name, clips[name]);
            // Intros start from free movement alone and return to it at 88% of the clip.
            locomotion.AddTransition(intro, 0.15f).When(name, AnimatorConditionMode.If);
            intro.AddTransition(locomotion, 0.2f).WithExitTime(0.88f);
        }

        var celebrate = sm.AddState("Celebrate", clips["Celebrate"]);
        // Reachable from any state, so a win interrupts whatever is playing. The state has no
        // transition back to free movement; clearing the bool does not end it.
        sm.AddAnyStateTransition(celebrate, 0.25f).When("Celebrate", AnimatorConditionMode.If);
        sm.DefaultState = locomotion;
        return c;
    }

    static BlendTree Movement(FighterClips clips, bool tired)
    {
        var tree = BlendTree.TwoD("X", "Y");
        // Places for idle, forward, back, right and left, in the order of LocomotionDirections.
        // Values in between mix neighbours, so a diagonal blends two steps.
        ReadOnlySpan<(float X, float Y)> at = [(0f, 0f), (0f, 1f), (0f, -1f), (1f, 0f), (-1f, 0f)];
        for (int i = 0; i < LocomotionDirections.Length; i++)
            tree.Add(clips[FighterClips.LocomotionName(LocomotionDirections[i], tired)], at[i].X, at[i].Y);
        return tree;
    }

    /// <summary>Entrance and start-shot figures: guard, "isWalk", "isKick", "isWarmUp", and the "AttackNo" state that plays the start-shot variant.</summary>
    public static AnimatorController Show()
    {
        var clips = FighterClips.Shared;
        var c = new AnimatorController { Name = "Show" };
        foreach (var name in (ReadOnlySpan<string>)["isWalk", "isKick", "isWarmUp"]) c.AddParameter(name, AnimatorParameterType.Bool);
        c.AddParameter("AttackNo", AnimatorParameterType.Int);
        var sm = c.AddLayer("Base Layer");
        var idle = sm.AddState("Idle", clips["Idle"]);
        // Each action lasts as long as its bool is true and passes through idle on the way to
        // another, as there are no direct links between them.
        foreach (var (parameter, clip) in (ReadOnlySpan<(string, string)>)[("isWalk", "Walk"), ("isKick", "EntranceKick"), ("isWarmUp", "WarmUp")])
        {
            var state = sm.AddState(clip, clips[clip]);
            idle.AddTransition(state, 0.2f).When(parameter, AnimatorConditionMode.If);
            state.AddTransition(idle, 0.25f).When(parameter, AnimatorConditionMode.IfNot);
        }

        // "AttackNo" is entered by name; it hands over at once to the variant the parameter picks.
        var pick = sm.AddState("AttackNo", clips["Idle"]);
        // The index into StartShotMoves is the "AttackNo" value: 1 plays "ShowHighKick". A value
        // outside 0 to 2 matches nothing and leaves the figure in the picking state, which shows
        // the idle clip.
        for (int i = 0; i < FighterClips.StartShotMoves.Length; i++)
        {
            var name = FighterClips.ShowName(FighterClips.StartShotMoves[i]);
            var move = sm.AddState(name, clips[name]);
            pick.AddTransition(move, 0.05f).When("AttackNo", AnimatorConditionMode.Equals, i);
            // Returns to idle at 90% of the kick or punch, without needing the parameter to be
            // cleared.
            move.AddTransition(idle, 0.2f).WithExitTime(0.9f);
        }
        sm.DefaultState = idle;
        return c;
    }

    /// <summary>Spectators: a way of standing by "animID" (0, 1, 2), "Clap", and "Celebrate" over both.</summary>
    public static AnimatorController Crowd()
    {
        var clips = FighterClips.Shared;
        var c = new AnimatorController { Name = "Crowd" };
        // A float because it drives a blend tree; whole values show one stance, while 0.5 would
        // mix the first two.
        c.AddParameter("animID", AnimatorParameterType.Float);
        c.AddParameter("Clap", AnimatorParameterType.Bool);
        c.AddParameter("Celebrate", AnimatorParameterType.Bool);
        var sm = c.AddLayer("Base Layer");
        var idle = sm.AddState("Idle", BlendTree.OneD("animID").Add(clips["CrowdIdle"], 0f).Add(clips["CrowdArmsFolded"], 1f).Add(clips["CrowdHandsOnHips"], 2f));
        var clap = sm.AddState("Clap", clips["Clap"]);
        var cheer = sm.AddState("Celebrate", clips["Cheer"]);
        // Added before the clap transition, so a spectator told to do both goes straight to
        // cheering.
        idle.AddTransition(cheer, 0.3f).When("Celebrate", AnimatorConditionMode.If);
        clap.AddTransition(cheer, 0.3f).When("Celebrate", AnimatorConditionMode.If);
        idle.AddTransition(clap, 0.2f).When("Clap", AnimatorConditionMode.If);
        clap.AddTransition(idle, 0.3f).When("Clap", AnimatorConditionMode.IfNot);
        // Returns by way of idle even when "Clap" is still true; the clap then starts again from
        // there.
        cheer.AddTransition(idle, 0.4f).When("Celebrate", AnimatorConditionMode.IfNot);
        sm.DefaultState = idle;
        return c;
    }
}
