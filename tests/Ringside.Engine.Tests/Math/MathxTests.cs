/*
 * Checks the rotation and interpolation helpers against known angles, System.Numerics quaternions
 * and their own inverses. Angles are in degrees, with x as pitch, y as yaw and z as roll. Near
 * compares points by distance and SameRotation compares rotations by the angle between them, so
 * small float errors pass.
 */
using System.Numerics;

// Not "...Tests.Math": that namespace would hide System.Math from every other test namespace.
namespace Ringside.Engine.Tests.Maths;

public class MathxTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same turn, so comparing components could reject
    /// equal rotations. The limit is 0.05 degrees.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(Mathx.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The pitches stay clear of 90 and 270 and the angles lie between 0 and 360, so the same three
    /// numbers can be expected back.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(80, 10, 20)]
    [InlineData(300, 120, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Mathx.Euler(x, y, z);
        Near(new Vector3(x, y, z), Mathx.ToEuler(q), 0.01f);
        SameRotation(q, Mathx.Euler(Mathx.ToEuler(q)));
    }

    /// <summary>
    /// At a pitch of 90 or 270, yaw and roll turn about the same line, so many angle triples give
    /// one rotation. Only the rotation is compared, not the numbers.
    /// </summary>
    [Theory]
    [InlineData(90, 0, 0)]
    [InlineData(270, 40, 0)]
    public void Euler_round_trips_through_gimbal_lock_as_the_same_rotation(float x, float y, float z) =>
        SameRotation(Mathx.Euler(x, y, z), Mathx.Euler(Mathx.ToEuler(Mathx.Euler(x, y, z))));

    [Fact]
    public void Euler_turns_about_Y_then_X_then_Z_in_the_engine_axes()
    {
        // Y up, Z forward, X right: a quarter turn about Y takes forward to right.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Mathx.Euler(90, 0, 0)));
        // Roll first, then pitch, then yaw.
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30 * Mathx.Deg2Rad);
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20 * Mathx.Deg2Rad);
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 10 * Mathx.Deg2Rad);
        // In a quaternion product the right-hand factor acts first, so roll is applied before
        // pitch and yaw.
        SameRotation(yaw * pitch * roll, Mathx.Euler(20, 30, 10));
        // CreateFromYawPitchRoll takes radians with yaw first, while Euler takes degrees with
        // pitch first, hence the swapped arguments. The pitch of 2.5 radians is about 143 degrees,
        // past the vertical.
        SameRotation(Quaternion.CreateFromYawPitchRoll(-1.2f, 2.5f, 0.7f), Mathx.Euler(2.5f * Mathx.Rad2Deg, -1.2f * Mathx.Rad2Deg, 0.7f * Mathx.Rad2Deg));
    }

    /// <summary>
    /// The forward vectors are not all unit length, and the last row looks straight along its up
    /// vector.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, 1, 0)]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(-3, 2, -1, 0, 1, 0)]
    [InlineData(0, 0, 5, 1, 1, 0)]
    [InlineData(0, 1, 0, 0, 1, 0)]
    public void Look_rotation_points_forward_and_keeps_up_close(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);
        var up = Vector3.Normalize(new Vector3(ux, uy, uz));
        var q = Mathx.LookRotation(forward, up);
        Near(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q));
        var qUp = Vector3.Transform(Vector3.UnitY, q);
        Assert.True(MathF.Abs(Vector3.Dot(qUp, Vector3.Normalize(forward))) < 1e-4f);
        // When up and forward are parallel, removing the forward part leaves zero, which has no
        // direction to compare. That row checks only that the result's up is at right angles to
        // forward.
        if (Vector3.Cross(up, forward).LengthSquared() > 1e-6f)
        {
            // Up is the given up with its forward part removed.
            var expectedUp = Vector3.Normalize(up - Vector3.Dot(up, Vector3.Normalize(forward)) * Vector3.Normalize(forward));
            Near(expectedUp, qUp);
        }
        // Rebuilding from the result's own axes must give the same rotation, even when the up
        // vector was unusable.
        SameRotation(q, Mathx.LookRotation(Vector3.Transform(Vector3.UnitZ, q), qUp));
    }

    /// <summary>
    /// From yaw 10 to 110, halfway is 60. Fractions of 3 and -1 stop at the ends, and a 500 degree
    /// step stops at the target.
    /// </summary>
    [Fact]
    public void Interpolation_clamps_and_takes_the_short_way()
    {
        var a = Mathx.Euler(0, 10, 0);
        var b = Mathx.Euler(0, 110, 0);
        SameRotation(Mathx.Euler(0, 60, 0), Mathx.Slerp(a, b, 0.5f));
        SameRotation(b, Mathx.Slerp(a, b, 3f));
        SameRotation(a, Mathx.Lerp(a, b, -1f));
        // A plain blend of two unit quaternions comes out shorter than 1, so Lerp has to normalise
        // it.
        Assert.Equal(1f, Mathx.Lerp(a, b, 0.3f).Length(), 5);
        SameRotation(Mathx.Euler(0, 40, 0), Mathx.RotateTowards(a, b, 30f));
        SameRotation(b, Mathx.RotateTowards(a, b, 500f));
        Assert.Equal(100f, Mathx.Angle(a, b), 2);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(7f, 1f)]
    public void Clamp01_keeps_a_value_between_zero_and_one(float v, float expected) => Assert.Equal(expected, Mathx.Clamp01(v));

    /// <summary>
    /// A half goes to the even neighbour: 2.5 gives 2 but 3.5 gives 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    public void Round_to_int_takes_halves_to_even(float v, int expected) => Assert.Equal(expected, Mathx.RoundToInt(v));

    [Fact]
    public void From_to_rotation_takes_one_direction_onto_another()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Mathx.FromToRotation(Vector3.UnitZ, Vector3.UnitX)));
        // Opposite directions have a zero cross product, so the turn needs an axis chosen some
        // other way.
        Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, Mathx.FromToRotation(Vector3.UnitZ, -Vector3.UnitZ)));
        Near(new Vector3(0, 0, 2), Mathx.MoveTowards(Vector3.Zero, new Vector3(0, 0, 5), 2f));
    }
}
