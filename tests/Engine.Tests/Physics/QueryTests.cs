/*
 * Checks what scene queries against the physics world return: raycasts, linecasts, sphere casts,
 * overlap and check tests, and the closest point on a collider. Each test builds its own
 * PhysicsFixture, places objects, runs at least one step and only then queries, so nothing is
 * shared between tests. Expected distances are worked out by hand from box faces, which lie half a
 * size from the centre. MeshBoxes builds the several-box mesh colliders used by the two tests that
 * count hits per collider.
 */
using System.Numerics;
using Emberfall.Engine.Physics;

namespace Emberfall.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// One record is used for a hit and then a miss, so values left over from the hit would show up
    /// in the second half.
    /// </summary>
    [Fact]
    public void HitRecordReadsZerosAfterAMiss()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Run(1);
        // The floor's top is at y = 0, so a ray going down from y = 5 travels exactly 5 and ends
        // at the origin.
        Assert.True(f.Physics.Raycast(new Vector3(0f, 5f, 0f), Vector3.UnitY * -1f, out HitRecord hit, 10f));
        Assert.Equal(new Vector3(0f, 0f, 0f), hit.Point);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Equal(5f, hit.Distance, 0.001f);
        Assert.Equal("floor", hit.SceneObject!.Name);
        Assert.Equal("Untagged", hit.Tag);
        // The floor is a collider with no body, so a hit on it has a collider and an object but a
        // null RigidBody.
        Assert.Null(hit.RigidBody);

        // Dirties the record first: the hit point was already zero, so without this the zero check
        // after the miss would prove nothing about Point.
        hit.Point = new Vector3(1f, 2f, 3f);
        Assert.False(f.Physics.Raycast(new Vector3(0f, 5f, 0f), Vector3.UnitY, out hit, 10f));
        Assert.Equal(Vector3.Zero, hit.Point);
        Assert.Equal(Vector3.Zero, hit.Normal);
        Assert.Null(hit.Collider);
        Assert.Equal("", hit.Tag);
    }

    /// <summary>
    /// Layer 0 is tried against its own mask, and layer 14 against both its own and layer 0's, so a
    /// mask has to include the right layer as well as exclude the wrong one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(12, 0, false)]
    [InlineData(14, 14, true)]
    [InlineData(14, 0, false)]
    public void LayerMasksIncludeAndExclude(int objectLayer, int maskLayer, bool hits)
    {
        using var f = new PhysicsFixture();
        // The wall is 1 thick around z = 5, so it fills z from 4.5 to 5.5; the shapes below are
        // placed to reach just into it.
        SceneObject wall = f.Box("wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f), body: false);
        wall.Layer = objectLayer;
        f.Run(1);
        LayerMask mask = LayerMask.Of(maskLayer);
        Assert.Equal(hits, f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, mask));
        Assert.Equal(hits, f.Physics.Linecast(Vector3.Zero, new Vector3(0f, 0f, 10f), out _, mask));
        // The sphere reaches z = 4 + 0.6 = 4.6, only 0.1 past the near face, so a false result can
        // come only from the mask and not from the placing.
        Assert.Equal(hits, f.Physics.CheckSphere(new Vector3(0f, 0f, 4f), 0.6f, mask));
        Assert.Equal(hits, f.Physics.CheckBox(new Vector3(0f, 0f, 5.6f), new Vector3(0.3f), Quaternion.Identity, mask));
        // No mask means every layer; an empty mask hits nothing.
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f));
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, LayerMask.Nothing));
        // The sphere sits in the middle of the wall, so only the empty mask can bring the count
        // down to 0.
        Assert.Equal(0, f.Physics.OverlapSphere(new Vector3(0f, 0f, 5f), 1f, new Collider[4], LayerMask.Nothing));
    }

    /// <summary>
    /// The ray meets the trigger zone first, at z = 2, and the wall behind it at z = 7.5. The name
    /// of the hit object therefore tells whether triggers were counted.
    /// </summary>
    [Fact]
    public void QueriesIgnoreTriggersUnlessAskedOrSetInTheProject()
    {
        using var f = new PhysicsFixture();
        SceneObject zone = f.Box("zone", new Vector3(0f, 0f, 3f), new Vector3(2f, 2f, 2f), body: false);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        f.Box("wall", new Vector3(0f, 0f, 8f), new Vector3(2f, 2f, 1f), body: false);
        f.Run(1);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out HitRecord hit));
        Assert.Equal("wall", hit.SceneObject!.Name);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, triggers: QueryTriggers.Collide));
        Assert.Equal("zone", hit.SceneObject!.Name);
        // Changes the default for calls that pass no triggers argument; the next raycast is the
        // same as the first one, yet now stops at the zone.
        f.Physics.Settings.QueriesHitTriggers = true;
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("zone", hit.SceneObject!.Name);
    }

    [Fact]
    public void RaycastAllReturnsEveryHitNearestFirstWithinTheDistance()
    {
        using var f = new PhysicsFixture();
        // Built farthest first, so an answer in creation order would fail. The near faces are at i
        // * 3 - 0.25, which is 2.75, 5.75 and 8.75; the limit of 8 leaves out the third.
        for (int i = 3; i >= 1; i--) f.Box("wall" + i, new Vector3(0f, 0f, i * 3f), new Vector3(2f, 2f, 0.5f), body: false);
        f.Run(1);
        var results = new HitRecord[8];
        int count = f.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, results, 8f);
        Assert.Equal(2, count);
        Assert.Equal("wall1", results[0].SceneObject!.Name);
        Assert.Equal("wall2", results[1].SceneObject!.Name);
        Assert.Equal(2.75f, results[0].Distance, 0.001f);
        // Slots from the returned count onwards hold no hit, so callers must read only the first
        // count entries.
        Assert.Null(results[2].Collider);
    }

    // One collider made of closed boxes of 12 triangles each: a ray entering two of them crosses the collider twice.
    [Theory]
    [InlineData(0.2f, 0.1f, 0f, 0f, 0f, 1f, 3.5f)]
    [InlineData(0.2f, 0.1f, 12f, 0f, 0f, -1f, 3.5f)]
    [InlineData(3.3f, 0.1f, 0.5f, -1f, 0f, 1f, 4.2426f)]
    public void RaycastAllReportsAMeshColliderOnceAtItsNearestPoint(float ox, float oy, float oz, float dx, float dy, float dz, float distance)
    {
        using var f = new PhysicsFixture();
        // The boxes fill z from 3.5 to 4.5 and from 7.5 to 8.5. From z = 0 the nearest face is 3.5
        // away, and from z = 12 looking back it is 12 - 8.5 = 3.5. The slanting ray must cover 3
        // along z to reach 3.5, so its length is 3 * sqrt(2) = 4.2426, where x = 0.3 is still
        // within the first box.
        MeshBoxes(f, "crates", new Vector3(0f, 0f, 4f), Vector3.Zero, new Vector3(0f, 0f, 4f));
        f.Run(1);
        var origin = new Vector3(ox, oy, oz);
        Vector3 dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        var results = new HitRecord[8];
        Assert.Equal(1, f.Physics.RaycastAll(origin, dir, results, 20f));
        Assert.Equal("crates", results[0].SceneObject!.Name);
        Assert.Equal(distance, results[0].Distance, 0.001f);
        // Checks the point against the ray itself, so a distance taken from one crossing and a
        // point from another would be caught.
        Assert.True(Vector3.Distance(origin + dir * distance, results[0].Point) < 0.001f, $"point {results[0].Point}");
    }

    [Fact]
    public void RaycastAllReportsTwoMeshCollidersOnceEachNearestFirst()
    {
        using var f = new PhysicsFixture();
        // The far mesh is made first, so creation order is the reverse of the expected order. Each
        // mesh has two boxes in the ray's path, so four boxes are crossed but only two hits may
        // come back.
        MeshBoxes(f, "far", new Vector3(0f, 0f, 12f), Vector3.Zero, new Vector3(0f, 0f, 2f));
        MeshBoxes(f, "near", new Vector3(0f, 0f, 4f), Vector3.Zero, new Vector3(0f, 0f, 2f));
        f.Run(1);
        var results = new HitRecord[8];
        Assert.Equal(2, f.Physics.RaycastAll(new Vector3(0.2f, 0.1f, 0f), Vector3.UnitZ, results, 20f));
        Assert.Equal("near", results[0].SceneObject!.Name);
        Assert.Equal(3.5f, results[0].Distance, 0.001f);
        Assert.Equal("far", results[1].SceneObject!.Name);
        Assert.Equal(11.5f, results[1].Distance, 0.001f);
    }

    // One mesh collider of closed unit boxes (12 outward-facing triangles each) at the given local centres.
    static SceneObject MeshBoxes(PhysicsFixture f, string name, Vector3 position, params Vector3[] centres)
    {
        Vector3[] corners =
        [
            new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
            new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
        ];
        // Three corner indices per triangle and two triangles per side, wound so that the normals
        // point out of the box.
        int[] faces = [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5, 0, 1, 5, 0, 5, 4, 3, 7, 6, 3, 6, 2];
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (Vector3 centre in centres)
        {
            // The indices go in before this box's corners, while vertices.Count is still the index
            // of its first corner: 0 for the first box, 8 for the second. Swapping the two loops
            // would point every triangle at the wrong corners.
            foreach (int i in faces) triangles.Add(vertices.Count + i);
            foreach (Vector3 corner in corners) vertices.Add(centre + corner);
        }
        SceneObject obj = f.Scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshCollider>().Mesh = new Emberfall.Engine.Rendering.Mesh(name) { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
        return obj;
    }

    /// <summary>
    /// The player box fills y from 0 to 2 and the ray starts inside it at 1.5, as a ground check
    /// from a character's own middle would. Only the floor may be reported.
    /// </summary>
    [Fact]
    public void RayStartingInsideAColliderIgnoresIt()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Box("player", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 1f), body: false);
        f.Run(1);
        Assert.True(f.Physics.Raycast(new Vector3(0f, 1.5f, 0f), -Vector3.UnitY, out HitRecord hit, 5f));
        Assert.Equal("floor", hit.SceneObject!.Name);
    }

    [Fact]
    public void OverlapsListEachColliderOnceAndSphereCastStopsAtTheSurface()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Box("a", new Vector3(1f, 0.5f, 0f), Vector3.One);
        f.Box("b", new Vector3(-1f, 0.5f, 0f), Vector3.One);
        f.Box("far", new Vector3(20f, 0.5f, 0f), Vector3.One);
        f.Run(1);
        var results = new Collider[8];
        // Boxes a and b begin 0.5 from the sphere's centre and the floor lies 0.5 below it, all
        // within the radius of 0.75, while the far box is about 19 away. The names are sorted
        // before comparing, so the order of overlap results is left open.
        int count = f.Physics.OverlapSphere(new Vector3(0f, 0.5f, 0f), 0.75f, results, LayerMask.Everything);
        Assert.Equal(new[] { "a", "b", "floor" }, results.Take(count).Select(c => c.SceneObject.Name).Order());
        // The size given is half extents: the box reaches down to 1.5 - 0.6 = 0.9, just into a,
        // whose top is at 1. Read as a full size it would end at 1.2 and find nothing.
        count = f.Physics.OverlapBox(new Vector3(1f, 1.5f, 0f), new Vector3(0.2f, 0.6f, 0.2f), EngineMath.Euler(0f, 45f, 0f), results);
        Assert.Equal("a", Assert.Single(results.Take(count)).SceneObject.Name);

        Assert.True(f.Physics.SphereCast(new Vector3(0f, 5f, 3f), 0.5f, -Vector3.UnitY, out HitRecord hit, 10f));
        Assert.Equal("floor", hit.SceneObject!.Name);
        // The distance is how far the sphere's centre travels, not how far away the surface is:
        // from y = 5 down to 0.5, where a sphere of radius 0.5 touches the floor.
        Assert.Equal(4.5f, hit.Distance, 0.02f);
    }

    /// <summary>
    /// A collider without a body has no simulated pose, so a move of its object has to be carried
    /// into the physics world by the next step. The old place must then be empty and the new one
    /// solid.
    /// </summary>
    [Fact]
    public void StaticColliderFollowsItsObjectWhenMoved()
    {
        using var f = new PhysicsFixture();
        SceneObject door = f.Box("door", new Vector3(0f, 1f, 3f), new Vector3(2f, 2f, 0.2f), body: false);
        f.Run(1);
        Assert.True(f.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out _, 10f));
        door.Transform.Position = new Vector3(5f, 1f, 3f);
        f.Run(1);
        Assert.False(f.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out _, 10f));
        Assert.True(f.Physics.Raycast(new Vector3(5f, 1f, 0f), Vector3.UnitZ, out HitRecord hit, 10f));
        // The door is 0.2 thick around z = 3, so its near face is at 2.9.
        Assert.Equal(2.9f, hit.Distance, 0.01f);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("mesh")]
    public void ZeroSizeShapesAndDegenerateMeshesAreReportedWithThePathAndSkipped(string kind)
    {
        using var f = new PhysicsFixture();
        SceneObject parent = f.Scene.CreateObject("level");
        SceneObject obj = f.Scene.CreateObject("bad", parent.Transform);
        switch (kind)
        {
            case "box": obj.AddComponent<BoxCollider>().Size = new Vector3(1f, 0f, 1f); break;
            case "sphere": obj.AddComponent<SphereCollider>().Radius = 0f; break;
            // The mesh has two vertices but its triangle also names index 2, so no triangle can be
            // built from it.
            default: obj.AddComponent<MeshCollider>().Mesh = new Emberfall.Engine.Rendering.Mesh("broken") { Vertices = [Vector3.Zero, Vector3.UnitX], Triangles = [0, 1, 2] }; break;
        }
        // Several steps are run so that a report repeated on each step would break the count of
        // one below.
        f.Run(3);
        Assert.Equal(1, f.Engine.Log.Recent.Count(l => l.Message.Contains("'level/bad'") && l.Message.Contains("skipped")));
        Assert.False(f.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void NonConvexMeshColliderIsHitOnItsTriangles()
    {
        using var f = new PhysicsFixture();
        SceneObject ground = f.Scene.CreateObject("ground");
        var mesh = new Emberfall.Engine.Rendering.Mesh("ramp")
        {
            Vertices = [new(-5f, 0f, -5f), new(5f, 0f, -5f), new(5f, 5f, 5f), new(-5f, 5f, 5f)],
            Triangles = [0, 2, 1, 0, 3, 2],
        };
        // The ramp climbs from y = 0 at z = -5 to y = 5 at z = 5, so its height is (z + 5) / 2. At
        // z = 0.7 that gives the 2.85 expected below, and the slope of one half gives a normal
        // with Y = 2 / sqrt(5), about 0.894.
        ground.AddComponent<MeshCollider>().Mesh = mesh;
        SceneObject ball = f.Sphere("ball", new Vector3(-2f, 6f, 0f), 0.5f);
        f.RunSeconds(1.5f);
        Assert.True(f.Physics.Raycast(new Vector3(1.3f, 10f, 0.7f), -Vector3.UnitY, out HitRecord hit));
        Assert.Equal(2.85f, hit.Point.Y, 0.01f);
        Assert.True(hit.Normal.Y > 0.85f);
        // The ball rolled down the slope towards -z rather than falling through.
        Assert.True(ball.Transform.Position.Z < -0.5f && ball.Transform.Position.Y > -1f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void ClosestPointLiesOnTheSurfaceOrIsThePointItselfInside()
    {
        using var f = new PhysicsFixture();
        SceneObject box = f.Box("box", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), body: false);
        BoxCollider collider = box.GetComponent<BoxCollider>()!;
        f.Run(1);
        // The box spans -1 to 1 in x and 0 to 2 in y, so only x is out of range and is brought
        // from 5 to 1; y and z stay as they are.
        Vector3 closest = collider.ClosestPoint(new Vector3(5f, 1.5f, 0.5f));
        Assert.True(Vector3.Distance(new Vector3(1f, 1.5f, 0.5f), closest) < 0.01f, $"closest {closest}");
        Assert.Equal(new Vector3(0.2f, 1.1f, 0f), collider.ClosestPoint(new Vector3(0.2f, 1.1f, 0f)));
    }
}
