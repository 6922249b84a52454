/*
 * Compares ShapeOverlap.Test, for boxes and spheres, with the solver's general NarrowPhase.Overlap
 * on 400 random pairs. Each round makes two bodies with one shape each, poses them, asks both
 * tests and removes the bodies again. Pairs within a thousandth of touching may differ; any other
 * difference fails.
 */
using System.Numerics;
using Emberfall.Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Emberfall.Engine.Tests.Physics;

public class ShapeOverlapTests
{
    [Fact]
    public void ClosedFormBoxAndSphereTestsAgreeWithTheSolversGeneralTest()
    {
        using var world = new World();
        // A fixed seed, so a failing pair comes up again on the next run.
        var random = new Random(3);
        var owner = new BoxCollider();
        int overlapping = 0, disagreements = 0;
        for (int i = 0; i < 400; i++)
        {
            var a = world.CreateRigidBody();
            var b = world.CreateRigidBody();
            // The two remainders mix the kinds: i = 1 gives two boxes, 3 a sphere and a box, 4 a
            // box and a sphere, 12 two spheres.
            Jitter2.Collision.Shapes.RigidBodyShape sa = i % 3 == 0 ? new OwnedSphere(owner, 0.3f + (float)random.NextDouble()) : new OwnedBox(owner, Size(random), Size(random), Size(random));
            Jitter2.Collision.Shapes.RigidBodyShape sb = i % 4 == 0 ? new OwnedSphere(owner, 0.3f + (float)random.NextDouble()) : new OwnedBox(owner, Size(random), Size(random), Size(random));
            a.AddShape(sa);
            b.AddShape(sb);
            a.Position = new JVector(0f, 0f, 0f);
            b.Position = new JVector(Coord(random), Coord(random), Coord(random));
            a.Orientation = RandomRotation(random);
            b.Orientation = RandomRotation(random);
            // Bounds depend on the pose, so they are refreshed after it is set.
            sa.UpdateWorldBoundingBox(0f);
            sb.UpdateWorldBoundingBox(0f);
            JQuaternion qa = a.Orientation, qb = b.Orientation;
            JVector pa = a.Position, pb = b.Position;
            bool general = NarrowPhase.Overlap(sa, sb, qa, qb, pa, pb);
            // Skip pairs that only just touch, where either answer is right.
            bool nearTouch = NarrowPhase.Distance(sa, sb, qa, qb, pa, pb, out _, out _, out _, out float distance) && distance < 1e-3f;
            if (general) overlapping++;
            if (ShapeOverlap.Test(sa, sb) != general && !nearTouch) disagreements++;
            world.Remove(a);
            world.Remove(b);
        }
        // Guards the sample itself: if nearly all pairs overlapped, or hardly any, agreement would
        // mean little.
        Assert.InRange(overlapping, 50, 350);
        Assert.Equal(0, disagreements);
    }

    static float Size(Random r) => 0.2f + (float)r.NextDouble() * 2f;

    /// <summary>
    /// From -2 up to 2, close enough for shapes of 0.2 to 2.2 to meet often.
    /// </summary>
    static float Coord(Random r) => ((float)r.NextDouble() - 0.5f) * 4f;

    static JQuaternion RandomRotation(Random r) =>
        Quaternion.Normalize(new Quaternion((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f));
}
