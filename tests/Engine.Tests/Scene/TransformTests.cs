/*
 * Pins down the rotation and parenting conventions of EngineMath and Transform: +Z is forward,
 * angles are in degrees, and a child's own rotation applies before its parent's. The first three
 * tests need only the maths, while the last two build an engine from CleanRoom options and place
 * objects in its scene. Results go through Near, since float rotations rarely land on exact
 * values.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Scene;

public class TransformTests
{
    /// <summary>
    /// Passes when the two points are closer than the tolerance, so the error on all three axes
    /// counts together.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Yaw_turns_forward_toward_right_and_pitch_turns_it_down()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, EngineMath.Euler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, EngineMath.Euler(90, 0, 0)));
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        Quaternion combined = EngineMath.Euler(30, 40, 50);
        Vector3 v = new(0.3f, 0.5f, 0.8f);
        // The innermost call runs first: 50 degrees about Z, then 30 about X, then 40 about Y.
        Vector3 stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(v, EngineMath.Euler(0, 0, 50)), EngineMath.Euler(30, 0, 0)), EngineMath.Euler(0, 40, 0));
        Near(stepwise, Vector3.Transform(v, combined));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-10, -20, -30)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 0, 350)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        Vector3 read = EngineMath.ToEuler(EngineMath.Euler(x, y, z));
        Assert.InRange(read.X, 0f, 360f);
        Assert.InRange(read.Y, 0f, 360f);
        Assert.InRange(read.Z, 0f, 360f);
        // Negative angles are expected wrapped, so -10 reads back as 350. The three angles are
        // compared one by one, so another triple for the same rotation would fail. The looser
        // tolerance is in degrees.
        Near(new Vector3((x + 360) % 360, (y + 360) % 360, (z + 360) % 360), read, 1e-2f);
    }

    [Fact]
    public void Child_world_placement_composes_parent_rotation_after_its_own()
    {
        var engine = new GameEngine(options: CleanRoom.Options);
        var parent = engine.Scene.CreateObject("parent");
        var child = engine.Scene.CreateObject("child", parent.Transform);
        parent.Transform.Position = new Vector3(1, 0, 0);
        parent.Transform.Rotation = EngineMath.Euler(0, 90, 0);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        child.Transform.LocalRotation = EngineMath.Euler(90, 0, 0);
        // The parent's yaw turns the local (0, 0, 2) into (2, 0, 0), and its position adds (1, 0,
        // 0).
        Near(new Vector3(3, 0, 0), child.Transform.Position);
        // Local pitch down, then the parent's yaw: the child's forward points down.
        Near(-Vector3.UnitY, child.Transform.Forward);
        // The child's up goes to +Z by its own pitch, then to +X by the parent's yaw. The reverse
        // order would leave it at +Z.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, child.Transform.Rotation));
    }

    [Fact]
    public void Reparenting_keeps_or_resets_world_placement()
    {
        var engine = new GameEngine(options: CleanRoom.Options);
        var a = engine.Scene.CreateObject("a");
        var b = engine.Scene.CreateObject("b");
        a.Transform.Position = new Vector3(5, 0, 0);
        b.Transform.Position = new Vector3(0, 2, 0);
        b.Transform.SetParent(a.Transform, keepWorldPlacement: true);
        Near(new Vector3(0, 2, 0), b.Transform.Position);
        // Detaching with the placement kept makes (0, 2, 0) the local position again. Attaching
        // without keeping it then reads that as an offset from a, giving (5, 2, 0).
        b.Transform.SetParent(null, true);
        b.Transform.SetParent(a.Transform, keepWorldPlacement: false);
        Near(new Vector3(5, 2, 0), b.Transform.Position);
    }
}
