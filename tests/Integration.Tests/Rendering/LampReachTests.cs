/*
 * Checks how LampReach cuts a baked mesh by the range of a set of lamps. The main test scales a
 * shipped mesh, bakes its parts into one and splits it, then compares area and outline before and
 * after and measures the pieces against the lamps. The other two tests cover meshes that need no
 * cut and the closest-point function, which the main test itself uses to decide where a piece
 * belongs. Area and Outline work on plain vertex and index arrays, so the same code measures the
 * baked mesh and the two sub-meshes put together.
 */
using System.Numerics;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Raylib;
using Emberfall.Engine.Rendering;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Integration.Tests.Rendering;

public class LampReachTests
{
    // Shipped meshes placed as level blocks are (a floor, a long wall, a ramp, stairs), with lamps
    // inside, on the edge and partly over them.
    public static TheoryData<string, float, float, float> Placements => new()
    {
        { "box", 40f, 1f, 40f },
        { "box", 60f, 5f, 1f },
        { "cube", 3f, 3f, 3f },
        { "ramp", 4f, 2f, 8f },
        { "stairs", 3f, 1.5f, 5f },
        { "ground", 0.2f, 1f, 0.2f },
    };

    /// <summary>
    /// The same three lamps serve every placement, so a new placement must lie partly inside and
    /// partly outside their combined reach. A mesh wholly in or out of range comes back uncut and
    /// fails the check for two sub-meshes.
    /// </summary>
    static readonly LampReach.Lamp[] Lamps =
    [
        new(new Vector3(2f, 2.5f, 3f), 6f),
        new(new Vector3(-9f, 0.8f, 14f), 4.5f),
        new(new Vector3(19.5f, 3f, -1f), 9f),
    ];

    [Theory]
    [MemberData(nameof(Placements))]
    public void SplitKeepsTheSurfaceWholeAndSortsEveryPieceByWhetherALampReachesIt(string asset, float x, float y, float z)
    {
        using var engine = new GameEngine(options: CleanRoom.ShippedContent with { Module = Emberfall.App.GameModule.Instance });
        Mesh source = engine.Assets.Get<Mesh>(asset)!;
        var combiner = new MeshCombiner();
        // All parts of the source go into one combiner, because a mesh may have several sub-meshes
        // and the later sums must cover its whole surface.
        for (int part = 0; part < source.SubMeshCount; part++) combiner.Add(source, part, Matrix4x4.CreateScale(x, y, z));
        Mesh baked = combiner.ToMesh(asset);

        Mesh split = LampReach.Split(baked, Lamps, out bool reached);

        Assert.True(reached);
        Assert.Equal(2, split.SubMeshCount);
        int[] all = [.. split.GetTriangles(0), .. split.GetTriangles(1)];
        Assert.Equal(Area(baked.Vertices, baked.Triangles), Area(split.Vertices, all), 2);
        // A cut that one triangle made and its neighbour did not would leave an edge used once inside
        // the surface (a crack): the outline stays as long as it was.
        Assert.Equal(Outline(baked.Vertices, baked.Triangles), Outline(split.Vertices, all), 2);
        for (int sub = 0; sub < 2; sub++)
        {
            int[] t = split.GetTriangles(sub);
            for (int i = 0; i < t.Length; i += 3)
            {
                Vector3 a = split.Vertices[t[i]], b = split.Vertices[t[i + 1]], c = split.Vertices[t[i + 2]];
                // The range is exclusive: a piece whose closest point lies exactly at the lamp's
                // range counts as unreached. Sub-mesh 1 holds the reached pieces and sub-mesh 0
                // the rest.
                bool reaches = Lamps.Any(l => Vector3.Distance(LampReach.ClosestPoint(l.Position, a, b, c), l.Position) < l.Range);
                Assert.True(reaches == (sub == 1), $"a piece at {(a + b + c) / 3f} sorted into sub-mesh {sub}");
                // Cutting keeps each piece facing the way its triangle did.
                Vector3 normal = split.Normals[t[i]] + split.Normals[t[i + 1]] + split.Normals[t[i + 2]];
                // The small negative tolerance lets through slivers whose cross product is almost
                // zero, where rounding could tip the sign.
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= -1e-4f, "a piece turned round");
            }
        }
    }

    [Fact]
    public void AMeshNoLampReachesIsLeftAsItIs()
    {
        // The floor spans 0 to 10 in x and z. The first lamp is about 28 from the nearest corner
        // with a range of 5, so it reaches nothing; the second is about 7 from the farthest corner
        // with a range of 50, so it reaches everything. Both return the same instance, and only
        // the out flag tells them apart.
        var floor = new Mesh("floor") { Vertices = [new(0, 0, 0), new(0, 0, 10), new(10, 0, 10), new(10, 0, 0)], Triangles = [0, 1, 2, 0, 2, 3] };
        Assert.Same(floor, LampReach.Split(floor, [new(new Vector3(30f, 1f, 30f), 5f)], out bool reached));
        Assert.False(reached);
        Assert.Same(floor, LampReach.Split(floor, [new(new Vector3(5f, 1f, 5f), 50f)], out reached));
        Assert.True(reached);
    }

    /// <summary>
    /// The arguments run x, z, y, with the height last. The triangle lies in the plane y = 0 with
    /// corners at (0, 0), (0, 1) and (1, 0) in x and z, so the rows hit the face, the corner at the
    /// origin, the middle of the slanted edge and the edge along x.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.2f, 1f, 0.2f, 0.2f, 0f)]
    [InlineData(-1f, -1f, 0f, 0f, 0f, 0f)]
    [InlineData(2f, 2f, 5f, 0.5f, 0.5f, 0f)]
    [InlineData(0.5f, -2f, 0f, 0.5f, 0f, 0f)]
    public void ClosestPointOfATriangleIsOnItsFaceEdgeOrCorner(float px, float pz, float py, float ex, float ez, float ey)
    {
        Vector3 closest = LampReach.ClosestPoint(new Vector3(px, py, pz), Vector3.Zero, new Vector3(0, 0, 1), new Vector3(1, 0, 0));
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), closest) < 1e-5f, $"{closest}");
    }

    static double Area(Vector3[] v, int[] t)
    {
        double area = 0;
        for (int i = 0; i < t.Length; i += 3) area += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() * 0.5;
        return area;
    }

    /// <summary>The length of the edges one triangle uses (the outline of the surface, gaps included).</summary>
    static double Outline(Vector3[] v, int[] t)
    {
        // Edges are matched by vertex index and not by position, so a cut adds no outline only if
        // the triangles on both sides share its new vertices. If one triangle of a pair cut their
        // common edge of length 2 in half and the other did not, the outline would grow by 2 + 1 +
        // 1 = 4.
        var uses = new Dictionary<(int, int), int>();
        for (int i = 0; i < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = t[i + k], b = t[i + (k + 1) % 3];
                // The smaller index goes first because two neighbours with the same winding walk
                // their shared edge in opposite directions.
                var key = (Math.Min(a, b), Math.Max(a, b));
                uses[key] = uses.GetValueOrDefault(key) + 1;
            }
        double length = 0;
        foreach (((int a, int b), int n) in uses)
            if (n == 1) length += Vector3.Distance(v[a], v[b]);
        return length;
    }
}
