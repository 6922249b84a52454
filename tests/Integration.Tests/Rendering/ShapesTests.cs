/*
 * Checks the meshes, sounds and materials that ContentCatalog registers. The convex meshes are
 * tested for winding, normals and size by comparing their triangles with a point inside them.
 * Shapes for which that test does not serve are only looked up by name, along with the materials,
 * while sounds are also checked for length and level. The tests share one registry and only read
 * from it.
 */
using System.Numerics;
using Emberfall.Content;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Rendering;

namespace Emberfall.Integration.Tests.Rendering;

public class ShapesTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test case, and this way the
    /// catalogue is registered once.
    /// </summary>
    static readonly AssetRegistry Assets = Registered();

    static AssetRegistry Registered()
    {
        var assets = new AssetRegistry();
        ContentCatalog.Register(assets);
        return assets;
    }

    [Theory]
    [InlineData("cube")]
    [InlineData("box")]
    [InlineData("ramp")]
    [InlineData("cylinder")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void Convex_shapes_face_outward_and_fit_their_box(string name)
    {
        Mesh mesh = Assets.Get<Mesh>(name)!;
        Assert.False(mesh.IsDegenerate());
        Vector3[] v = mesh.Vertices;
        Vector3 centre = Vector3.Zero;
        foreach (Vector3 p in v) centre += p / v.Length; // inside any convex shape, unlike the bounds' centre
        int[] t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // Clockwise seen from outside: the cross product points away from the middle.
            Vector3 face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Vector3 mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // The comparison is strict, so a triangle with no area fails as well as one that faces
            // inward.
            Assert.True(Vector3.Dot(face, mid - centre) > 0f, $"{name}: triangle {i / 3} faces inward");
            // Only the first corner's normal is compared. It need not be parallel to the face,
            // which leaves room for the smoothed normals of round shapes.
            Assert.True(Vector3.Dot(mesh.Normals[t[i]], face) > 0f, $"{name}: normal of triangle {i / 3} disagrees with its winding");
        }
        // The shapes fill a unit box, except the capsule, which is 2 high. Levels scale these
        // meshes, so a changed base size would resize what is built from them.
        Assert.Equal(name == "capsule" ? new Vector3(1, 2, 1) : Vector3.One, mesh.Bounds.Size);
    }

    [Fact]
    public void Catalogue_holds_the_named_meshes_sounds_and_materials()
    {
        foreach (string mesh in new[] { "stairs", "plane", "ground", "quad" }) Assert.NotNull(Assets.Get<Mesh>(mesh));
        foreach (string clip in new[] { "footstep1", "footstep2", "footstep3", "footstep4", "shot", "reload", "impact" })
        {
            AudioClip c = Assets.Get<AudioClip>(clip)!;
            Assert.InRange(c.Length, 0.05f, 1f);
            Assert.All(c.Samples, s => Assert.InRange(s, -1f, 1f));
            // The range check alone would accept silence, so at least one sample must be louder
            // than 0.1.
            Assert.Contains(c.Samples, s => MathF.Abs(s) > 0.1f);
        }
        Assert.NotNull(Assets.Get<Material>("concrete"));
    }
}
