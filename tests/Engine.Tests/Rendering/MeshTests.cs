/*
 * Checks mesh bounds after edits and the baking of several placed copies into one mesh. The bounds
 * test changes a mesh both in place and by assigning a new array. The baking test puts a moved and
 * a mirrored copy of one triangle into a combiner and checks positions, winding, normals and
 * bounds.
 */
using System.Numerics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void Bounds_follow_vertex_edits()
    {
        var mesh = new Mesh { Vertices = [new(0, 0, 0), new(1, 2, 3), new(-1, 0, 0)], Triangles = [0, 1, 2] };
        Assert.Equal(new Vector3(-1, 0, 0), mesh.Bounds.Min);
        Assert.Equal(new Vector3(1, 2, 3), mesh.Bounds.Max);

        int version = mesh.Version;
        // Writing to an array element bypasses the property setter, so MarkChanged has to follow
        // before the bounds are read.
        mesh.Vertices[1] = new Vector3(5, -4, 0);
        mesh.MarkChanged();
        Assert.Equal(new Vector3(-1, -4, 0), mesh.Bounds.Min);
        Assert.Equal(new Vector3(5, 0, 0), mesh.Bounds.Max);
        Assert.True(mesh.Version > version);

        // Assigning the array needs no MarkChanged, and a mesh without vertices has bounds of zero
        // size.
        mesh.Vertices = [];
        Assert.Equal(Vector3.Zero, mesh.Bounds.Size);
    }

    [Fact]
    public void Combined_meshes_are_placed_in_world_space_and_keep_facing_out()
    {
        var tri = new Mesh { Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)], Triangles = [0, 1, 2] };
        tri.RecalculateNormals();
        var combiner = new MeshCombiner();
        combiner.Add(tri, 0, Matrix4x4.CreateTranslation(10, 0, 0));
        combiner.Add(tri, 0, Matrix4x4.CreateScale(-2, 1, 1));
        Mesh baked = combiner.ToMesh("baked");

        Assert.Equal(6, baked.Vertices.Length);
        Assert.Equal(new Vector3(10, 1, 0), baked.Vertices[1]);
        Assert.Equal(new Vector3(-2, 0, 0), baked.Vertices[5]);
        // The mirrored copy starts at vertex 3, and its corners 3, 4, 5 are written as 3, 5, 4.
        Assert.Equal([0, 1, 2, 3, 5, 4], baked.Triangles);
        // Both copies still face -z: the mirrored one had its corners swapped.
        int[] t = baked.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 face = Vector3.Cross(baked.Vertices[t[i + 1]] - baked.Vertices[t[i]], baked.Vertices[t[i + 2]] - baked.Vertices[t[i]]);
            Assert.True(face.Z < 0, $"triangle {i / 3} turned round");
        }
        Assert.All(baked.Normals, n => Assert.Equal(-1f, n.Z, 4));
        Assert.Equal(new Vector3(-2, 0, 0), baked.Bounds.Min);
    }
}
