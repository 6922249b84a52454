using System.Numerics;
using Emberfall.Content.Meshes;
using Emberfall.Engine;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Rendering;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

/// <summary>Level blocks get bevels of one depth in metres whatever their scale.</summary>
public class BlockLookTests
{
    // A wall 24 m long and a crate of 1 m: both bevelled by their set depth, measured in the world.
    [Theory]
    [InlineData("Courtyard", "Wall North", 0.03f)]
    [InlineData("Playground", "Crate High", 0.06f)]
    public void A_block_is_bevelled_by_its_depth_in_metres(string level, string block, float bevel)
    {
        using var world = new TestWorld(ContentFolder.FindDefaultRoot());
        world.Engine.LoadLevelNow(level);
        world.Frames(1);
        SceneObject o = world.Scene.Find(block)!;
        Assert.Single(o.GetComponents<BevelledBlock>());
        Mesh mesh = o.GetComponent<MeshFilter>()!.Mesh!;
        // The top face ends the bevel short of the block's edge along its length, in world metres.
        float scaleX = o.Transform.LossyScale.X;
        float topEdge = float.MinValue;
        Vector3[] vertices = mesh.Vertices, normals = mesh.Normals;
        for (int i = 0; i < vertices.Length; i++)
            if (normals[i].Y > 0.99f) topEdge = MathF.Max(topEdge, vertices[i].X);
        Assert.Equal(0.5f * scaleX - bevel, topEdge * scaleX, 3);
    }
}
