/*
 * Checks the fracture tool on two levels. Single cuts are tested by passing a PartMesh and a plane
 * to GenerateMesh, where the flag picks the side that is kept. Whole runs go through DestroyMesh,
 * after which the pieces are read from the container in NewFracturedObject. A PartMesh built by
 * hand has to be completed with FillArrays before it is cut or its bounds are read. The tests
 * dispose the world they get from CrateWithTool.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Rendering;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

/// <summary>The cut geometry of the fracture tool, on the shipped prop meshes.</summary>
public class FractureToolTests
{
    /// <summary>The shipped crate mesh (two sub-meshes) on an object with the tool, at the given place.</summary>
    static (TestWorld World, FractureTool Tool) CrateWithTool(int fractures, float minSize, string position = "[0, 0.5, 0]", string mesh = "crate")
    {
        TestWorld world = WorldLevel.Load($$"""
            { "name": "Source", "layer": "Prop", "position": {{position}},
              "components": [
                { "type": "MeshFilter", "Mesh": "{{mesh}}" },
                { "type": "MeshRenderer", "Materials": ["wood", "bark"] },
                { "type": "FractureTool", "Fractures": {{fractures}}, "MinFracturedSize": {{minSize}} }
              ] }
            """);
        return (world, world.Find<FractureTool>("Source"));
    }

    static Mesh SourceMesh(FractureTool tool) => tool.GetComponent<MeshFilter>()!.Mesh!;

    /// <summary>
    /// Makes a new PartMesh from the source mesh on each call, so a cut starts from the uncut
    /// shape.
    /// </summary>
    static FractureTool.PartMesh Whole(FractureTool tool) => FractureTool.PartMesh.FromMesh(SourceMesh(tool));

    /// <summary>
    /// A Plane holds the points where the dot product with the normal plus D is zero, so D is the
    /// negated offset. With the x axis and 0.1 this gives D = -0.1 and the plane x = 0.1.
    /// </summary>
    static Plane PlaneAt(Vector3 normal, float offset) => new(Vector3.Normalize(normal), -offset);

    /// <summary>
    /// Works only after DestroyMesh has run, as there is no container before that. The children are
    /// read while the result is enumerated, so a caller that needs them more than once makes a
    /// list.
    /// </summary>
    static IEnumerable<SceneObject> Pieces(FractureTool tool)
    {
        Transform container = tool.NewFracturedObject!.Transform;
        for (int i = 0; i < container.ChildCount; i++) yield return container.GetChild(i).SceneObject;
    }

    [Fact]
    public void No_passes_give_one_piece_with_the_mesh_unchanged_placed_like_the_source()
    {
        (TestWorld world, FractureTool tool) = CrateWithTool(0, 0.2f, "[3, 1, -2]");
        using (world)
        {
            tool.DestroyMesh();
            Mesh source = SourceMesh(tool);
            SceneObject piece = Assert.Single(Pieces(tool));
            Mesh copy = piece.GetComponent<MeshFilter>()!.Mesh!;
            // Without a cut nothing is rebuilt in another order, so the arrays must match element
            // by element and not just describe the same shape.
            Assert.Equal(source.Vertices, copy.Vertices);
            Assert.Equal(source.Normals, copy.Normals);
            Assert.Equal(source.UVs, copy.UVs);
            Assert.Equal(source.SubMeshCount, copy.SubMeshCount);
            for (int s = 0; s < source.SubMeshCount; s++) Assert.Equal(source.GetTriangles(s), copy.GetTriangles(s));
            Assert.Equal("Source Fractured", tool.NewFracturedObject!.Name);
            Assert.Equal(new Vector3(3f, 1f, -2f), piece.Transform.Position);
            Assert.Equal(tool.GetComponent<MeshRenderer>()!.Materials, piece.GetComponent<MeshRenderer>()!.Materials);
            Assert.True(piece.GetComponent<Engine.Physics.MeshCollider>()!.Convex);
            Assert.NotNull(piece.GetComponent<Engine.Physics.RigidBody>());
        }
    }

    /// <summary>
    /// True keeps the side the normal points to. The crate reaches about 0.5 from its centre, so it
    /// lies wholly on the negative side of x = 5: true gives nothing and false gives all of it. At
    /// x = -5 the two swap.
    /// </summary>
    [Theory]
    [InlineData(5f, true, false)]
    [InlineData(5f, false, true)]
    [InlineData(-5f, true, true)]
    [InlineData(-5f, false, false)]
    public void A_plane_that_misses_gives_one_empty_part_and_one_full_copy(float offset, bool left, bool full)
    {
        (TestWorld world, FractureTool tool) = CrateWithTool(1, 0.2f);
        using (world)
        {
            FractureTool.PartMesh whole = Whole(tool);
            FractureTool.PartMesh part = tool.GenerateMesh(whole, PlaneAt(Vector3.UnitX, offset), left);
            // A generated part does not share vertices between triangles, so a full copy has three
            // for each source triangle, however many the source mesh stored.
            int sourceTriangles = whole.Triangles.Sum(t => t.Length) / 3;
            Assert.Equal(full ? sourceTriangles * 3 : 0, part.Vertices.Length);
            Assert.Equal(part.Vertices.Length, part.Normals.Length);
            Assert.Equal(part.Vertices.Length, part.UV.Length);
        }
    }

    /// <summary>
    /// All three corners are at distance 0 from the plane. Only a distance above 0 counts as the
    /// positive side, so the triangle goes to one part and is neither lost nor doubled.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_triangle_lying_on_the_plane_counts_to_the_negative_side(bool left, int triangles)
    {
        (TestWorld world, FractureTool tool) = CrateWithTool(1, 0.2f);
        using (world)
        {
            var flat = new FractureTool.PartMesh();
            flat.AddTriangle(0, new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0), Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector2.Zero, Vector2.UnitY, Vector2.UnitX);
            // Turns the added triangles into the arrays that GenerateMesh reads.
            flat.FillArrays();
            FractureTool.PartMesh part = tool.GenerateMesh(flat, PlaneAt(Vector3.UnitZ, 0f), left);
            Assert.Equal(triangles * 3, part.Vertices.Length);
        }
    }

    [Fact]
    public void A_cut_closes_each_sub_mesh_with_its_own_cap_facing_away_from_the_kept_side()
    {
        (TestWorld world, FractureTool tool) = CrateWithTool(1, 0.2f);
        using (world)
        {
            Plane plane = PlaneAt(Vector3.UnitX, 0.1f);
            foreach (bool left in new[] { true, false })
            {
                FractureTool.PartMesh part = tool.GenerateMesh(Whole(tool), plane, left);
                // A cap closes the hole and so looks away from the kept material: the part with x
                // above 0.1 gets a cap facing -x, the other one facing +x.
                Vector3 capNormal = left ? -plane.Normal : plane.Normal;
                Assert.Equal(2, part.Triangles.Length);
                foreach (int[] subMesh in part.Triangles)
                {
                    int caps = 0;
                    for (int i = 0; i < subMesh.Length; i += 3)
                    {
                        Vector3 a = part.Vertices[subMesh[i]], b = part.Vertices[subMesh[i + 1]], c = part.Vertices[subMesh[i + 2]];
                        bool onPlane = MathF.Abs(a.X - 0.1f) < 1e-4f && MathF.Abs(b.X - 0.1f) < 1e-4f && MathF.Abs(c.X - 0.1f) < 1e-4f;
                        // Only triangles that lie in the cut and carry the cap normal are counted
                        // as caps. The others belong to the surface of the crate.
                        if (!onPlane || part.Normals[subMesh[i]] != capNormal) continue;
                        caps++;
                        // Wound to face along the cap normal, as the engine's faces are.
                        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), capNormal) >= 0f);
                    }
                    // Checked for each sub-mesh, so one cap shared by the whole part would not be
                    // enough.
                    Assert.True(caps > 0);
                }
                // Every kept vertex lies on the kept side or on the plane.
                foreach (Vector3 v in part.Vertices) Assert.True(left ? v.X >= 0.1f - 1e-4f : v.X <= 0.1f + 1e-4f);
            }
        }
    }

    /// <summary>
    /// A size limit of 0 removes nothing, so the count shows the cuts alone: 2, 4 and 8 pieces for
    /// one, two and three passes.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_pass_doubles_the_pieces_before_the_size_limit_and_their_bounds_enclose_their_vertices(int passes)
    {
        (TestWorld world, FractureTool tool) = CrateWithTool(passes, 0f);
        using (world)
        {
            tool.DestroyMesh();
            List<SceneObject> pieces = Pieces(tool).ToList();
            Assert.Equal(1 << passes, pieces.Count);
            foreach (SceneObject piece in pieces)
            {
                Mesh mesh = piece.GetComponent<MeshFilter>()!.Mesh!;
                Bounds box = mesh.Bounds;
                // Widened a little so that a vertex lying right on a face of the box is not
                // reported as outside through rounding.
                box.Extents += new Vector3(1e-5f);
                foreach (Vector3 v in mesh.Vertices) Assert.True(box.Contains(v));
            }
            Assert.False(world.Engine.Log.Contains("Destroyed a small fracture"));
        }
    }

    [Fact]
    public void A_part_far_from_its_mesh_origin_gets_bounds_of_its_own_vertices()
    {
        (TestWorld world, FractureTool tool) = CrateWithTool(1, 0.2f);
        using (world)
        {
            // The crate's corners moved 5 m out along x: the origin lies far outside the mesh.
            var shifted = new FractureTool.PartMesh();
            FractureTool.PartMesh whole = Whole(tool);
            // All triangles go into sub-mesh 0, since only the positions matter here.
            foreach (int[] subMesh in whole.Triangles)
                for (int i = 0; i < subMesh.Length; i += 3)
                {
                    int a = subMesh[i], b = subMesh[i + 1], c = subMesh[i + 2];
                    Vector3 shift = new(5f, 0f, 0f);
                    shifted.AddTriangle(0, whole.Vertices[a] + shift, whole.Vertices[b] + shift, whole.Vertices[c] + shift,
                        whole.Normals[a], whole.Normals[b], whole.Normals[c], whole.UV[a], whole.UV[b], whole.UV[c]);
                }
            shifted.FillArrays();
            // The crate's side at -0.5 moves to 4.5, with up to 0.01 of margin allowed outwards.
            // Bounds that started from the origin would give 0 here.
            Assert.InRange(shifted.Bounds.Min.X, 4.49f, 4.5f);

            // Keeps the half above y = 0. The cut runs across the height, so the extent along x
            // stays as it was and the lower bound in y becomes 0.
            FractureTool.PartMesh half = tool.GenerateMesh(shifted, PlaneAt(Vector3.UnitY, 0f), true);
            Assert.InRange(half.Bounds.Min.X, 4.49f, 4.5f);
            Assert.InRange(half.Bounds.Max.X, 5.5f, 5.51f);
            Assert.Equal(0f, half.Bounds.Min.Y, 3);
        }
    }

    /// <summary>
    /// The limit of 5 is far above the crate's size of about 1, so all four pieces from two passes
    /// fall below it. The container is still made but stays empty, with one log line for each
    /// piece.
    /// </summary>
    [Fact]
    public void Pieces_below_the_size_limit_on_every_axis_are_removed_with_a_line_each()
    {
        (TestWorld world, FractureTool tool) = CrateWithTool(2, 5f);
        using (world)
        {
            tool.DestroyMesh();
            Assert.Empty(Pieces(tool));
            int lines = world.Engine.Log.Recent.Count(l => l.Level == LogLevel.Information && l.Message == "Destroyed a small fracture for optimization");
            Assert.Equal(4, lines);
        }
    }

    [Fact]
    public void Running_again_replaces_the_last_container()
    {
        (TestWorld world, FractureTool tool) = CrateWithTool(1, 0f);
        using (world)
        {
            tool.DestroyMesh();
            // Kept from the first run, because the second puts its own container in the property.
            // The old one has to be removed, or the broken versions would pile up in the scene.
            SceneObject first = tool.NewFracturedObject!;
            tool.DestroyMesh();
            Assert.True(first.IsRemoved);
            Assert.Equal(1, world.CountNamed("Source Fractured"));
        }
    }
}
