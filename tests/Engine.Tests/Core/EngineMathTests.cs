/*
 * Pins down the conventions of EngineMath that callers depend on: angles in degrees, +Z as
 * forward, +Y as up, and interpolation that clamps and takes the shorter way. Rotations are
 * compared by the angle between them or by where they send a vector, because unequal numbers can
 * describe one rotation. The second class applies the same idea to Euler angles, turning them into
 * a quaternion and back.
 */
using System.Numerics;

namespace Emberfall.Engine.Tests.Core;

public class EngineMathTests
{
    /// <summary>
    /// Compares the rotations and not their components, since q and -q turn a vector the same way.
    /// </summary>
    static void Same(Quaternion expected, Quaternion actual) =>
        Assert.True(EngineMath.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    [Fact]
    public void Nlerp_takes_the_shorter_arc_and_clamps_t()
    {
        Quaternion from = EngineMath.Euler(0, 10, 0);
        // The same rotation as 30 degrees, written with the opposite sign.
        Quaternion to = -EngineMath.Euler(0, 30, 0);
        // Halfway from 10 to 30 degrees is 20. Blending the components as given, with opposite
        // signs, would not come out there.
        Same(EngineMath.Euler(0, 20, 0), EngineMath.Nlerp(from, to, 0.5f));
        Same(to, EngineMath.Nlerp(from, to, 3f));
        Same(from, EngineMath.Nlerp(from, to, -1f));
        // The plain average of these two unit quaternions has a length of about 0.996 (the cosine
        // of 5 degrees), so this holds only if the result is normalised.
        Assert.Equal(1f, EngineMath.Nlerp(from, to, 0.5f).Length(), 5);
    }

    [Fact]
    public void Look_rotation_of_a_zero_direction_is_the_identity_and_world_up_is_the_hint()
    {
        // A zero vector has no direction and cannot be normalised, so it needs an answer of its
        // own.
        Assert.Equal(Quaternion.Identity, EngineMath.LookRotation(Vector3.Zero));
        Quaternion look = EngineMath.LookRotation(new Vector3(1, 0, 1));
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, look)) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, look)) < 1e-5f);
        // Straight up: still a rotation whose forward points up.
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, EngineMath.LookRotation(Vector3.UnitY))) < 1e-5f);
    }

    /// <summary>
    /// The first case is a half turn: the cross product of opposite vectors is zero and gives no
    /// axis. The last has equal vectors, where the cross product is zero as well but nothing should
    /// turn.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, 0, -1)]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(0, 1, 0, 0, 1, 0)]
    public void From_to_rotation_turns_one_direction_onto_the_other(float ax, float ay, float az, float bx, float by, float bz)
    {
        Vector3 a = new(ax, ay, az), b = new(bx, by, bz);
        Assert.True(Vector3.Distance(b, Vector3.Transform(a, EngineMath.FromToRotation(a, b))) < 1e-5f);
    }

    /// <summary>
    /// The offset is squared before it is compared: 9e-6 gives about 8.1e-11, below the limit, and
    /// 1.1e-5 gives about 1.2e-10, above it.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(9e-6f, true)]
    [InlineData(1.1e-5f, false)]
    public void Points_are_equal_below_a_squared_distance_of_1e_10(float offset, bool equal) =>
        Assert.Equal(equal, EngineMath.PointsEqual(new Vector3(1, 2, 3), new Vector3(1 + offset, 2, 3)));

    /// <summary>
    /// From 350 to 10 the short way is +20, so halfway is 360, which is not wrapped to 0. From 10
    /// to 350 it is -20, and a quarter of that leads to 5. A t of 2 counts as 1.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.25f, 5f)]
    [InlineData(0f, 90f, 2f, 90f)]
    public void Angle_lerp_goes_the_shorter_way(float a, float b, float t, float expected) =>
        Assert.Equal(expected, EngineMath.LerpAngle(a, b, t), 3);

    [Fact]
    public void Move_towards_never_overshoots()
    {
        Assert.Equal(new Vector3(1, 0, 0), EngineMath.MoveTowards(Vector3.Zero, new Vector3(1, 0, 0), 5f));
        Assert.Equal(new Vector3(0.5f, 0, 0), EngineMath.MoveTowards(Vector3.Zero, new Vector3(1, 0, 0), 0.5f));
        Assert.Equal(3f, EngineMath.MoveTowards(2f, 3f, 4f));
    }
}

public class EulerRoundTripTests
{
    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(-90, 0, 45)]
    [InlineData(270, 120, 10)]
    [InlineData(89.9, 10, 20)]
    [InlineData(180, 0, 0)]
    [InlineData(0, 0, 180)]
    [InlineData(33, 250, 300)]
    public void Euler_angles_read_back_describe_the_same_rotation(float x, float y, float z)
    {
        Quaternion q = EngineMath.Euler(x, y, z);
        Vector3 read = EngineMath.ToEuler(q);
        // The upper limit lies just under 360, so a full turn has to read back as 0.
        foreach (float a in new[] { read.X, read.Y, read.Z }) Assert.InRange(a, 0f, 360f - 1e-4f);
        // The angles themselves may differ from those put in: (180, 0, 0) and (0, 180, 180), for
        // instance, are the same rotation.
        Assert.True(EngineMath.Angle(q, EngineMath.Euler(read)) < 0.1f, $"{read} is not the rotation {new Vector3(x, y, z)}");
    }
}
