/*
 * Runs the fighter, show and crowd animator controllers through whole host frames and checks which
 * state layer 0 is in. Each test makes its own ContentWorld, builds one body, sets animator
 * parameters, steps the host and asks for the current state by name. The frame counts between
 * those steps give transitions time to finish, so they belong to what is tested. StatesSeen serves
 * the test that needs the whole path of states and not just the last one.
 */
using Ringside.Engine;
using Ringside.Game.Content;

namespace Ringside.Game.Tests.Content;

/// <summary>The controllers' wiring run through real frames: reactions by "HitID", falls into the right get-up, the entrance and start-shot states.</summary>
public class ControllerFlowTests
{
    /// <summary>
    /// Samples once after each frame and adds a state only when it differs from the last one added,
    /// so Locomotion, Locomotion, HitBody, HitBody, Locomotion gives three entries. A state missing
    /// from the names leaves no trace in the list.
    /// </summary>
    static List<string> StatesSeen(ContentWorld w, Animator animator, IEnumerable<string> names, int frames)
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            w.Host.Step();
            var info = animator.GetCurrentStateInfo(0);
            foreach (var name in names)
                if (info.IsName(name) && (seen.Count == 0 || seen[^1] != name)) seen.Add(name);
        }
        return seen;
    }

    /// <summary>
    /// Both get-ups are listed so that rising the wrong way shows up in the sequence and breaks the
    /// comparison.
    /// </summary>
    static readonly string[] FighterStates =
        [.. FighterControllers.ReactionStates, "Fall", "GetUpSupine", "GetUpProne", "Locomotion"];

    [Theory]
    [InlineData(0, new[] { "HitHeadLeft", "Locomotion" })]
    [InlineData(1, new[] { "HitHeadRight", "Locomotion" })]
    [InlineData(2, new[] { "HitBody", "Locomotion" })]
    [InlineData(3, new[] { "HitHeavy", "Locomotion" })]
    [InlineData(4, new[] { "HitLeg", "Locomotion" })]
    [InlineData(5, new[] { "Fall", "GetUpSupine", "Locomotion" })]
    [InlineData(6, new[] { "Fall", "GetUpProne", "Locomotion" })]
    public void A_hit_plays_the_reaction_its_id_names_and_comes_back_to_free_movement(int hitId, string[] expected)
    {
        var w = new ContentWorld();
        var animator = FighterBodies.Build(w.Scene, 2).GetComponent<Animator>();
        w.Host.Step(5);
        animator.SetFloat("HitID", hitId);
        animator.SetTrigger("Hit");
        // Locomotion comes first because the first sample after the trigger still finds the body
        // in free movement.
        Assert.Equal(["Locomotion", .. expected], StatesSeen(w, animator, FighterStates, 240));
    }

    [Fact]
    public void A_stale_reset_is_used_up_in_free_movement_and_does_not_cut_the_next_attack()
    {
        var w = new ContentWorld();
        var animator = FighterBodies.Build(w.Scene, 7).GetComponent<Animator>();
        w.Host.Step(5);
        // Nothing is under way to reset here. The twelve frames that follow let free movement
        // consume the trigger; left pending, it would end the high kick early.
        animator.SetTrigger("Reset");
        w.Host.Step(12);
        animator.SetFloat("Style", 3f);
        // Kick is up for a single frame, enough to start the attack that Style 3 selects.
        animator.SetBool("Kick", true);
        w.Host.Step();
        animator.SetBool("Kick", false);
        w.Host.Step(30);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("HighKick"));
    }

    [Theory]
    [InlineData(0, "ShowCross")]
    [InlineData(1, "ShowHighKick")]
    [InlineData(2, "ShowSpinningBackKick")]
    public void The_start_shot_state_hands_over_to_the_attack_attack_no_picks(int attackNo, string expected)
    {
        var w = new ContentWorld();
        var animator = FighterBodies.Build(w.Scene, 1, controller: FighterControllers.Show()).GetComponent<Animator>();
        w.Host.Step();
        // The integer is set before the state of the same name is entered, so the choice is
        // already there when that state looks for its way out.
        animator.SetInteger("AttackNo", attackNo);
        animator.Play("AttackNo");
        w.Host.Step(10);
        Assert.True(animator.GetCurrentStateInfo(0).IsName(expected));
    }

    [Theory]
    [InlineData("isWalk", "Walk")]
    [InlineData("isKick", "EntranceKick")]
    [InlineData("isWarmUp", "WarmUp")]
    public void Entrance_flags_switch_their_clip_on_and_off(string flag, string state)
    {
        var w = new ContentWorld();
        var animator = FighterBodies.Build(w.Scene, 6, controller: FighterControllers.Show()).GetComponent<Animator>();
        w.Host.Step();
        animator.SetBool(flag, true);
        w.Host.Step(20);
        Assert.True(animator.GetCurrentStateInfo(0).IsName(state));
        animator.SetBool(flag, false);
        w.Host.Step(30);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Spectators_clap_and_celebrate_from_their_flags()
    {
        var w = new ContentWorld();
        var animator = FighterBodies.Build(w.Scene, 0, controller: FighterControllers.Crowd()).GetComponent<Animator>();
        animator.SetFloat("animID", 2f);
        animator.SetBool("Clap", true);
        w.Host.Step(30);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Clap"));
        // Clap stays on, so Celebrate has to take over from a spectator who is still asked to
        // clap.
        animator.SetBool("Celebrate", true);
        w.Host.Step(30);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Celebrate"));
    }
}
