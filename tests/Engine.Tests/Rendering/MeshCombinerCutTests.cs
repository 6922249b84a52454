/*
 * Checks that cutting a mesh into square cells loses no surface, doubles none and keeps its vertex
 * data. The theory bakes a floor whole and again cell by cell, then compares the summed areas and
 * each piece's attributes. The fact covers a face lying exactly on a cell border. Every cell gets
 * a fresh combiner, so no piece carries triangles from another.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Rendering;
using Xunit;

namespace Emberfall.Engine.Tests.Rendering;

public class MeshCombinerCutTests
{
    // A 30 m square floor at y = 0 from (0, 0) to (30, 30) before placement, its uv and colour running with x and z.
    static Mesh Floor()
    {
        Vector3[] corners = [new(0, 0, 0), new(0, 0, 30), new(30, 0, 30), new(30, 0, 0)];
        return new Mesh
        {
            Vertices = corners,
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            UVs = corners.Select(c => new Vector2(c.X / 30f, c.Z / 30f)).ToArray(),
            Colors = corners.Select(c => new Color(c.X / 30f, c.Z / 30f, 1f)).ToArray(),
            Triangles = [0, 1, 2, 0, 2, 3],
        };
    }

    /// <summary>
    /// Half the length of the cross product of two edges, summed over the triangles. Winding
    /// doesn't affect it, so a flipped triangle needs its own check.
    /// </summary>
    static float Area(Mesh m)
    {
        float area = 0f;
        int[] t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
            area += Vector3.Cross(m.Vertices[t[i + 1]] - m.Vertices[t[i]], m.Vertices[t[i + 2]] - m.Vertices[t[i]]).Length() * 0.5f;
        return area;
    }

    /// <summary>
    /// Shifted, unevenly scaled, mirrored and rotated. Scale or rotation comes first in each
    /// product and so acts before the translation: the second case maps x from 0..30 to -20..25.
    /// </summary>
    public static TheoryData<Matrix4x4> Placements => new()
    {
        Matrix4x4.CreateTranslation(-5, 0, -7),
        Matrix4x4.CreateScale(1.5f, 1f, 2f) * Matrix4x4.CreateTranslation(-20, 0, -31),
        Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(12, 0, 3),
        Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(4, 0, -9),
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Cells_share_out_a_floor_exactly_and_keep_its_attributes(Matrix4x4 placement)
    {
        const float cell = 24f;
        Mesh floor = Floor();
        var whole = new MeshCombiner();
        whole.Add(floor, 0, placement);
        float total = Area(whole.ToMesh("whole")), sum = 0f;

        // Cells -3 to 3 at 24 m span -72 to 96 on both axes, which holds the floor under each
        // placement. A placement reaching further would make the sum fall short.
        for (int x = -3; x <= 3; x++)
            for (int z = -3; z <= 3; z++)
            {
                var combiner = new MeshCombiner();
                Vector2 min = new Vector2(x, z) * cell, max = min + new Vector2(cell);
                combiner.AddWithin(floor, 0, placement, min, max);
                Mesh piece = combiner.ToMesh("piece");
                sum += Area(piece);
                // The inverse takes a baked vertex back to the floor's own space, where uv and
                // colour are simply x / 30 and z / 30.
                Matrix4x4.Invert(placement, out Matrix4x4 back);
                for (int i = 0; i < piece.Vertices.Length; i++)
                {
                    Vector3 p = piece.Vertices[i];
                    Assert.InRange(p.X, min.X - 1e-3f, max.X + 1e-3f);
                    Assert.InRange(p.Z, min.Y - 1e-3f, max.Y + 1e-3f);
                    // Cut corners take the surface's values at their place.
                    Vector3 local = Vector3.Transform(p, back);
                    Assert.Equal(local.X / 30f, piece.UVs[i].X, 3);
                    Assert.Equal(local.Z / 30f, piece.UVs[i].Y, 3);
                    Assert.Equal(local.Z / 30f, piece.Colors[i].G, 3);
                    Assert.Equal(1f, piece.Normals[i].Y, 4);
                }
                // Still facing up after the cut (the mirrored placement included).
                int[] t = piece.Triangles;
                // Zero is allowed because a cut may leave a sliver with no area, which faces
                // nowhere.
                for (int i = 0; i < t.Length; i += 3)
                    Assert.True(Vector3.Cross(piece.Vertices[t[i + 1]] - piece.Vertices[t[i]], piece.Vertices[t[i + 2]] - piece.Vertices[t[i]]).Y >= 0f);
            }
        Assert.Equal(total, sum, 1);
    }

    [Fact]
    public void A_face_on_the_line_between_two_cells_goes_to_one_of_them()
    {
        // A wall face standing in the plane x = 24, the edge between cell 0 and cell 1.
        var wall = new Mesh { Vertices = [new(24, 0, 2), new(24, 3, 2), new(24, 3, 10)], Triangles = [0, 1, 2] };
        int taken = 0;
        // The two cells cover x 0 to 24 and 24 to 48, so the face touches both. The total must be
        // one: 0 would leave a hole and 2 would draw the wall twice.
        foreach (float x in (ReadOnlySpan<float>)[0f, 24f])
        {
            var combiner = new MeshCombiner();
            combiner.AddWithin(wall, 0, Matrix4x4.Identity, new Vector2(x, 0), new Vector2(x + 24, 24));
            taken += combiner.ToMesh("piece").Triangles.Length / 3;
        }
        Assert.Equal(1, taken);
    }
}
