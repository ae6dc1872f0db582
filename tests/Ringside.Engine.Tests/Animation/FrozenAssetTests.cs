/*
 * Builds a small controller and runs a table of named edits against it, each reaching one asset
 * through the controller it is handed. An edit is first applied to an unfrozen build, where it
 * must succeed, and then to a frozen one, where it must throw. A second test plays one frozen
 * controller in two animators at once and reuses its clip in a new controller.
 */
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Engine.Tests.Animation;

/// <summary>Shared animation data, once frozen, refuses every change down to the clips it plays, and still plays.</summary>
public class FrozenAssetTests
{
    // A controller reaching every kind of asset: a layer, states, both kinds of transition, a blend tree and a clip.
    static AnimatorController Build()
    {
        // This one clip is used both inside the blend tree and directly by the Step state, so
        // freezing meets it by two routes.
        var clip = new AnimationClip("Step", 1f, loop: true)
            .SetRotationKeys("Hips/Spine", (0f, Quaternion.Identity), (1f, Mathx.Euler(0f, 0f, 30f)))
            .AddEvent(0.5f, "Hit");
        var c = new AnimatorController { Name = "Shared" };
        c.AddParameter("X", AnimatorParameterType.Float);
        var sm = c.AddLayer("Base");
        var blend = sm.AddState("Blend", BlendTree.OneD("X").Add(clip, 0f));
        var step = sm.AddState("Step", clip);
        blend.AddTransition(step).When("X", AnimatorConditionMode.Greater, 0.5f);
        // Carries no condition. The play test expects an animator to be in Step after 15 frames,
        // so this transition must not have pulled it back to Blend.
        sm.AddAnyStateTransition(blend);
        return c;
    }

    static AnimatorStateMachine Machine(AnimatorController c) => c.Layers[0].StateMachine;
    static AnimatorState State(AnimatorController c, string name) => Machine(c).FindState(name)!;
    /// <summary>
    /// Relies on Blend having its transition to Step at index 0; adding another before it in Build
    /// would redirect the transition edits.
    /// </summary>
    static AnimatorTransition Transition(AnimatorController c) => State(c, "Blend").Transitions[0];
    static BlendTree Tree(AnimatorController c) => (BlendTree)State(c, "Blend").Motion!;
    static AnimationClip Clip(AnimatorController c) => (AnimationClip)State(c, "Step").Motion!;

    /// <summary>
    /// The edits find their target through the argument and hold no reference of their own, so the
    /// same entry works on a fresh build and on a frozen one. Lookups such as FindState must
    /// therefore keep working after freezing.
    /// </summary>
    static readonly Dictionary<string, Action<AnimatorController>> Edits = new()
    {
        ["controller name"] = c => c.Name = "Other",
        ["new parameter"] = c => c.AddParameter("Y", AnimatorParameterType.Bool),
        ["new layer"] = c => c.AddLayer("Top"),
        ["layer weight"] = c => c.Layers[0].Weight = 0.5f,
        ["default state"] = c => Machine(c).DefaultState = State(c, "Step"),
        ["new state"] = c => Machine(c).AddState("Extra", null),
        ["new any-state transition"] = c => Machine(c).AddAnyStateTransition(State(c, "Step")),
        ["state motion"] = c => State(c, "Step").Motion = null,
        ["state speed"] = c => State(c, "Step").Speed = 2f,
        ["state tag"] = c => State(c, "Step").Tag = "Attack",
        ["new transition"] = c => State(c, "Step").AddTransition(State(c, "Blend")),
        ["transition condition"] = c => Transition(c).When("X", AnimatorConditionMode.Less, 0.1f),
        ["transition exit time"] = c => Transition(c).WithExitTime(0.5f),
        ["transition duration"] = c => Transition(c).Duration = 0f,
        ["any-state transition to itself"] = c => Machine(c).AnyStateTransitions[0].CanTransitionToSelf = true,
        ["blend tree parameter"] = c => Tree(c).Parameter = "Y",
        ["blend tree child"] = c => Tree(c).Add(Clip(c), 1f),
        ["clip name"] = c => Clip(c).Name = "Other",
        ["clip length"] = c => Clip(c).Length = 2f,
        ["clip loop"] = c => Clip(c).Loop = false,
        ["clip root motion"] = c => Clip(c).RootMotion = true,
        ["clip keys"] = c => Clip(c).SetRotationKeys("Hips/Spine", (0f, Quaternion.Identity)),
        ["clip curve"] = c => Clip(c).AddFloatCurve("X", CurveInterpolation.Linear, (0f, 0f)),
        ["clip event"] = c => Clip(c).AddEvent(0.2f, "Hit"),
    };

    /// <summary>
    /// Hands xUnit the keys rather than the delegates, so a failing case is reported by its
    /// readable name. A new entry in the table becomes a new case by itself.
    /// </summary>
    public static TheoryData<string> Changes => [.. Edits.Keys];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frozen_controller_refuses_every_change_down_to_its_clips(string change)
    {
        // Proves that the edit is valid in itself; without this, an edit that throws for some
        // other reason would pass as a refusal.
        Edits[change](Build());

        // Builds anew, as the first controller has already been changed.
        var frozen = Build().Frozen();
        // Assert.Throws accepts this exact type only, so a null reference from a mistaken lookup
        // fails the test.
        Assert.Throws<InvalidOperationException>(() => Edits[change](frozen));
    }

    [Fact]
    public void A_frozen_controller_plays_in_two_animators_and_a_new_one_built_from_its_clip_may_change()
    {
        var shared = Build().Frozen();
        var first = new AnimatorFixture(shared);
        var second = new AnimatorFixture(shared);
        // 1 is above the 0.5 the transition asks for. Only the first animator gets it, so the
        // second staying in Blend shows that parameter values belong to the animator, not to the
        // shared controller.
        first.Animator.SetFloat("X", 1f);
        first.Step(15);
        second.Step(15);
        Assert.True(first.InState("Step"));
        Assert.True(second.InState("Blend"));

        var own = new AnimatorController();
        own.AddLayer("Base").AddState("Step", Clip(shared));
        // Succeeds because freezing stays with the clip: using a frozen clip does not freeze the
        // controller that takes it in.
        own.Name = "Own";
        Assert.False(own.IsFrozen);
        Assert.True(Clip(own).IsFrozen);
    }
}
