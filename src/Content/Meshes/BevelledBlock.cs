using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Rendering;

namespace Emberfall.Content.Meshes;

/// <summary>
/// Gives a scaled block of level geometry a box mesh with edges bevelled by the same depth in metres
/// whatever the block's size, so walls, floors and crates catch a line of light along their edges.
/// Blocks of one size share one mesh.
/// </summary>
public sealed class BevelledBlock : Component
{
    /// <summary>Depth of the bevel in metres.</summary>
    public float Bevel = 0.03f;

    protected override void OnActivate()
    {
        MeshFilter? filter = GetComponent<MeshFilter>();
        if (filter == null) return;
        Vector3 scale = Vector3.Abs(Transform.LossyScale);
        if (!(scale.X > 1e-4f && scale.Y > 1e-4f && scale.Z > 1e-4f) || !(Bevel > 0f)) return;
        // Centimetres are fine enough to share a mesh between blocks of almost one size.
        var size = new Vector3(MathF.Round(scale.X * 100f), MathF.Round(scale.Y * 100f), MathF.Round(scale.Z * 100f));
        string name = $"block {size.X}x{size.Y}x{size.Z} bevel {MathF.Round(Bevel * 1000f)}";
        Mesh? mesh = Scene.Engine.Assets.Get<Mesh>(name);
        if (mesh == null)
        {
            var builder = new MeshBuilder();
            builder.AddBevelledBox(Vector3.Zero, Vector3.One, new Vector3(Bevel) / (size / 100f));
            mesh = builder.ToMesh(name);
            Scene.Engine.Assets.Register(name, mesh);
        }
        filter.Mesh = mesh;
    }
}
