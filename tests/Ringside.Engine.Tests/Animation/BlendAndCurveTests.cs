/*
 * Checks how the animator mixes motions: blend tree weights, keyframe interpolation, float curves
 * that drive parameters, and layers. Weights cannot be read directly, so marker clips write a
 * constant 1 to a parameter of their own, and after a step that parameter holds the clip's share.
 * Bone results are read from the fixture's skeleton, mostly as the spine's turn about Z.
 * Parameters are set before stepping, because the values are only worked out during a step.
 */
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Engine.Tests.Animation;

public class BlendAndCurveTests
{
    // Each child clip writes 1 to its own weight parameter, so the parameters read back the blend weights.
    static AnimationClip Marker(string parameter) =>
        new AnimationClip(parameter, 1f, loop: true).AddFloatCurve(parameter, CurveInterpolation.Linear, (0f, 1f), (1f, 1f));

    /// <summary>
    /// Declares a parameter for each marker clip to write to, beside the X and Y that steer the
    /// tree. A tree of plain poses passes no weight names.
    /// </summary>
    static AnimatorController WeightReporting(Motion tree, params string[] weights)
    {
        var c = AnimatorFixture.Controller(out var m, ("X", AnimatorParameterType.Float), ("Y", AnimatorParameterType.Float));
        foreach (var w in weights) c.AddParameter(w, AnimatorParameterType.Float);
        m.AddState("Locomotion", tree);
        return c;
    }

    [Theory]
    [InlineData(-1f, -1f, 1f, 0f, 0f, 0f)]
    [InlineData(1f, -1f, 0f, 1f, 0f, 0f)]
    [InlineData(-1f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(1f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 0.25f, 0.25f, 0.25f, 0.25f)]
    [InlineData(1f, 0f, 0f, 0.5f, 0f, 0.5f)]
    [InlineData(3f, 3f, 0f, 0f, 0f, 1f)]
    public void Two_d_tree_weights_are_exact_at_the_corners_and_even_at_the_centre(float x, float y, float w0, float w1, float w2, float w3)
    {
        // The children sit at the corners of a square. (1, 0) lies midway between W1 and W3, so
        // each gets 0.5, and (3, 3) lies outside and is held to the nearest corner, W3.
        var tree = BlendTree.TwoD("X", "Y")
            .Add(Marker("W0"), -1f, -1f).Add(Marker("W1"), 1f, -1f).Add(Marker("W2"), -1f, 1f).Add(Marker("W3"), 1f, 1f);
        var f = new AnimatorFixture(WeightReporting(tree, "W0", "W1", "W2", "W3"));
        f.Animator.SetFloat("X", x);
        f.Animator.SetFloat("Y", y);
        f.Step();
        float[] expected = [w0, w1, w2, w3];
        for (int i = 0; i < 4; i++) Assert.Equal(expected[i], f.Animator.GetFloat("W" + i), 4);
    }

    [Theory]
    [InlineData(-5f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f)]
    [InlineData(0.5f, 0f, 1f, 0f)]
    [InlineData(2.375f, 0f, 0.25f, 0.75f)]
    [InlineData(9f, 0f, 0f, 1f)]
    public void One_d_tree_blends_the_two_neighbouring_thresholds(float value, float w0, float w1, float w2)
    {
        // Added out of order: the tree sorts its children by threshold.
        var tree = BlendTree.OneD("X").Add(Marker("W2"), 3f).Add(Marker("W0"), 0f).Add(Marker("W1"), 0.5f);
        var f = new AnimatorFixture(WeightReporting(tree, "W0", "W1", "W2"));
        // For 2.375, between thresholds 0.5 and 3, the upper share is (2.375 - 0.5) / 2.5 = 0.75.
        // Values below 0 or above 3 give the end clip full weight.
        f.Animator.SetFloat("X", value);
        f.Step();
        Assert.Equal(w0, f.Animator.GetFloat("W0"), 4);
        Assert.Equal(w1, f.Animator.GetFloat("W1"), 4);
        Assert.Equal(w2, f.Animator.GetFloat("W2"), 4);
    }

    [Fact]
    public void Blended_bones_follow_the_tree_weights()
    {
        var tree = BlendTree.OneD("X").Add(AnimatorFixture.Pose("left", -40f), -1f).Add(AnimatorFixture.Pose("right", 40f), 1f);
        var f = new AnimatorFixture(WeightReporting(tree));
        // X runs from -1 to 1, so 0.5 is three quarters of the way to the right-hand pose.
        f.Animator.SetFloat("X", 0.5f);
        f.Step();
        // Weights 0.25 and 0.75 of ±40°, blended as normalised quaternions.
        float expected = 2f * MathF.Atan(0.5f * MathF.Tan(20f * Mathx.Deg2Rad)) * Mathx.Rad2Deg;
        // About 20.63°, where averaging the angles themselves would give 20. The two places of
        // precision tell the methods apart.
        Assert.Equal(expected, f.SpineAngle, 2);
    }

    [Fact]
    public void Bone_keys_interpolate_and_a_looping_clip_wraps()
    {
        var clip = new AnimationClip("swing", 1f, loop: true)
            .SetRotationKeys("Hips/Spine", (0f, Quaternion.Identity), (0.5f, Mathx.AngleAxis(60f, Vector3.UnitZ)), (1f, Quaternion.Identity))
            .SetPositionKeys("Hips", (0f, new Vector3(0f, 1f, 0f)), (1f, new Vector3(0f, 0.8f, 0f)));
        var c = AnimatorFixture.Controller(out var m);
        m.AddState("Swing", clip);
        // The fixture runs this callback after adding the animator, so GetComponent finds it. Root
        // motion is turned off because the test reads the hip keys back from the Hips bone.
        var f = new AnimatorFixture(c, (_, body) => body.GetComponent<Animator>()!.ApplyRootMotion = false);
        // A quarter of a second is halfway to the 60° key, so 30°, and a quarter of the way from 1
        // to 0.8, so 0.95.
        f.Step(15);
        Assert.Equal(30f, f.SpineAngle, 1);
        Assert.Equal(0.95f, f.Bones.Hips!.LocalPosition.Y, 4);
        // Exactly one more pass of the clip, so the pose must repeat.
        f.Step(60);
        Assert.Equal(30f, f.SpineAngle, 1);
    }

    [Fact]
    public void Float_curve_drives_its_parameter_and_gives_way_to_the_default_elsewhere()
    {
        var attack = new AnimationClip("jab", 1f);
        attack.AddFloatCurve("Attacking", CurveInterpolation.Linear, (0f, 0f), (0.5f, 1f), (1f, 1f));
        attack.AddFloatCurve("Busy", CurveInterpolation.Smooth, (0f, 0f), (1f, 2f));
        var c = AnimatorFixture.Controller(out var m, ("Attacking", AnimatorParameterType.Float), ("Busy", AnimatorParameterType.Float), ("Punch", AnimatorParameterType.Trigger));
        var idle = m.AddState("Idle", AnimatorFixture.Pose("idle", 0f));
        var jab = m.AddState("Jab", attack);
        idle.AddTransition(jab, 0f).When("Punch", AnimatorConditionMode.If);
        // The jab has to play to its end before the half-second blend back starts, which fixes the
        // frame counts used below.
        jab.AddTransition(idle, 0.5f).WithExitTime(1f);
        var f = new AnimatorFixture(c).Step();
        Assert.Equal(0f, f.Animator.GetFloat("Attacking"));

        f.Animator.SetTrigger("Punch");
        f.Step(15);
        Assert.Equal(0.5f, f.Animator.GetFloat("Attacking"), 4);
        // Smooth easing is 3t² - 2t³; at t = 0.25 that is 0.15625, scaled by the end value 2 to
        // 0.3125.
        Assert.Equal(2f * (3f * 0.0625f - 2f * 0.015625f), f.Animator.GetFloat("Busy"), 4);
        // Now at 0.75 s, on the flat stretch between the keys at 0.5 and 1.
        f.Step(30);
        Assert.Equal(1f, f.Animator.GetFloat("Attacking"));

        // Into the crossfade back to idle: the jab's weight fades, and so does its curve.
        f.Step(15 + 1 + 15);
        Assert.True(f.Animator.IsInTransition(0));
        // Fifteen frames finish the clip, one starts the transition and fifteen more reach about
        // the middle of its 30. One decimal place forgives being a frame off.
        Assert.Equal(0.5f, f.Animator.GetFloat("Attacking"), 1);
        f.Step(20);
        Assert.Equal(0f, f.Animator.GetFloat("Attacking"));
    }

    [Fact]
    public void Smooth_curves_pass_through_their_keys_ease_between_them_and_never_overshoot()
    {
        // The two equal keys at 0.2 and 0.6 are the hard case: a spline that carried its slope
        // through them would bulge above 1.
        var curve = new FloatCurve("Attacking", CurveInterpolation.Smooth, (0f, 0f), (0.2f, 1f), (0.6f, 1f), (0.8f, 0.5f), (1f, 0f));
        Assert.Equal(1f, curve.Evaluate(0.2f));
        Assert.Equal(0.5f, curve.Evaluate(0.8f));
        // Eases out of a flat start: slower than the straight line at first.
        Assert.True(curve.Evaluate(0.05f) < 0.25f);
        for (float t = 0f; t <= 1f; t += 0.01f)
        {
            float v = curve.Evaluate(t);
            Assert.InRange(v, 0f, 1f);
            // The bounds are strict, as the accumulated t may land a rounding error to either side
            // of a key.
            if (t is > 0.2f and < 0.6f) Assert.Equal(1f, v);
        }
    }

    [Fact]
    public void An_upper_layer_overrides_the_bones_it_animates_by_its_weight()
    {
        var c = AnimatorFixture.Controller(out var m);
        m.AddState("Base", AnimatorFixture.Pose("base", 0f).SetRotationKeys("Hips/Spine/Chest", (0f, Mathx.AngleAxis(10f, Vector3.UnitX))));
        // Half of 60° over the base layer's 0° gives 30° at the spine. This layer has no keys for
        // the chest, so the base layer's 10° must come through undiminished.
        c.AddLayer("Upper", 0.5f).AddState("Lean", AnimatorFixture.Pose("lean", 60f));
        var f = new AnimatorFixture(c).Step();
        Assert.Equal(30f, f.SpineAngle, 2);
        Assert.Equal(10f, Mathx.Angle(Quaternion.Identity, f.Bones.Chest!.LocalRotation), 2);
    }
}
