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
        mesh.Vertices[1] = new Vector3(5, -4, 0);
        mesh.MarkChanged();
        Assert.Equal(new Vector3(-1, -4, 0), mesh.Bounds.Min);
        Assert.Equal(new Vector3(5, 0, 0), mesh.Bounds.Max);
        Assert.True(mesh.Version > version);

        mesh.Vertices = [];
        Assert.Equal(Vector3.Zero, mesh.Bounds.Size);
    }
}
