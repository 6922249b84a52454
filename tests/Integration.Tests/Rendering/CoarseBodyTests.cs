/*
 * Checks the three meshes a mannequin carries, full, coarse and shadow, against each other for
 * each variant. Character builds a mannequin and returns its renderer; ExtentPerBone and BonesOf
 * reduce a mesh to boxes and bone sets, so builds with different triangles can be compared. The
 * last test covers sharing: a copy uses the same mesh objects, and a mesh goes stale only while no
 * character in the scene wears it.
 */
using System.Numerics;
using Emberfall.Content.Characters;
using Emberfall.Engine;
using Emberfall.Engine.Raylib;
using Emberfall.Engine.Rendering;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Integration.Tests.Rendering;

public class CoarseBodyTests
{
    /// <summary>
    /// The variant is set before the batch ends and the renderer is fetched only afterwards, so the
    /// mannequin is built as the chosen variant.
    /// </summary>
    static SkinnedMeshRenderer Character(GameEngine engine, MannequinVariant variant)
    {
        engine.Scene.BeginBatch();
        SceneObject character = engine.Scene.CreateObject("Character");
        character.AddComponent<Mannequin>().Variant = variant;
        engine.Scene.EndBatch();
        return character.GetComponent<SkinnedMeshRenderer>()!;
    }

    /// <summary>Per bone, the box around its vertices in the bone's space.</summary>
    static Dictionary<int, (Vector3 Min, Vector3 Max)> ExtentPerBone(Mesh mesh)
    {
        var boxes = new Dictionary<int, (Vector3, Vector3)>();
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            int bone = mesh.BoneIndices[i];
            Vector3 v = mesh.Vertices[i];
            // A bone's first vertex opens a box of no size, and later ones widen it. Bones without
            // vertices get no entry, so the keys also tell which bones the mesh draws.
            boxes[bone] = boxes.TryGetValue(bone, out var box) ? (Vector3.Min(box.Item1, v), Vector3.Max(box.Item2, v)) : (v, v);
        }
        return boxes;
    }

    /// <summary>
    /// The set drops repeats and sorts, so two builds compare equal when they use the same bones,
    /// whatever their triangles and order.
    /// </summary>
    static SortedSet<int> BonesOf(Mesh mesh, int subMesh) => new(mesh.GetTriangles(subMesh).Select(t => mesh.BoneIndices[t]));

    [Theory]
    [MemberData(nameof(Variants))]
    public void The_coarse_build_is_the_same_body_in_a_fraction_of_the_triangles(MannequinVariant variant)
    {
        using var engine = new GameEngine(options: CleanRoom.ShippedContent);
        SkinnedMeshRenderer renderer = Character(engine, variant);
        Mesh full = renderer.Mesh!, coarse = renderer.CoarseMesh!;
        Assert.False(coarse.IsDegenerate());
        // ExtentPerBone reads both arrays with one index, so they must be equally long.
        Assert.Equal(coarse.Vertices.Length, coarse.BoneIndices.Length);
        // The palette is indexed by sub-mesh: each must hold the same parts in both builds.
        Assert.Equal(full.SubMeshCount, coarse.SubMeshCount);
        for (int s = 0; s < full.SubMeshCount; s++) Assert.Equal(BonesOf(full, s), BonesOf(coarse, s));
        // For a full length of 3000 the coarse one must lie between 750 and 1800. The lower limit
        // catches a build that has lost parts.
        Assert.InRange(coarse.Triangles.Length, full.Triangles.Length / 4, full.Triangles.Length * 6 / 10);
        // Each bone's parts fill the same room, to about a centimetre (a coarse limb's sides lie inside the round).
        Dictionary<int, (Vector3 Min, Vector3 Max)> fine = ExtentPerBone(full), rough = ExtentPerBone(coarse);
        // Must hold before the loop, which looks up each bone of the full mesh in the coarse one
        // and would throw on a missing key.
        Assert.Equal(fine.Keys.Order(), rough.Keys.Order());
        foreach ((int bone, (Vector3 min, Vector3 max)) in fine)
        {
            Assert.True(Vector3.Distance(min, rough[bone].Min) < 0.012f && Vector3.Distance(max, rough[bone].Max) < 0.012f,
                $"bone {bone}: coarse {rough[bone]} against full {(min, max)}");
        }
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void The_shadow_build_casts_every_bone_in_a_fraction_of_the_coarse_triangles(MannequinVariant variant)
    {
        using var engine = new GameEngine(options: CleanRoom.ShippedContent);
        SkinnedMeshRenderer renderer = Character(engine, variant);
        Mesh full = renderer.Mesh!, coarse = renderer.CoarseMesh!, shadow = renderer.ShadowMesh!;
        Assert.False(shadow.IsDegenerate());
        // The multiplication comes first because the division is on integers: 1000 * 45 / 100 is
        // 450, while 45 / 100 alone would be 0.
        Assert.InRange(shadow.Triangles.Length, coarse.Triangles.Length / 5, coarse.Triangles.Length * 45 / 100);
        // Every bone casts, from inside the body it draws (a caster sticking out would shade the body's
        // own edges), and at least half as large each way: only the small parts (eyes, nose, thumbs) are left out.
        Dictionary<int, (Vector3 Min, Vector3 Max)> fine = ExtentPerBone(full), cast = ExtentPerBone(shadow);
        Assert.Equal(fine.Keys.Order(), cast.Keys.Order());
        foreach ((int bone, (Vector3 min, Vector3 max)) in fine)
        {
            (Vector3 castMin, Vector3 castMax) = cast[bone];
            Vector3 size = max - min, castSize = castMax - castMin;
            // The smaller of two corners equals the limit only if the cast corner is not beyond it
            // on any axis. With a full minimum of -0.100 the limit is -0.101: a cast at -0.095
            // passes, one at -0.105 fails. The maximum works the other way round.
            bool inside = Vector3.Min(castMin, min - new Vector3(0.001f)) == min - new Vector3(0.001f) && Vector3.Max(castMax, max + new Vector3(0.001f)) == max + new Vector3(0.001f);
            bool large = castSize.X >= 0.5f * size.X && castSize.Y >= 0.5f * size.Y && castSize.Z >= 0.5f * size.Z;
            Assert.True(inside && large, $"bone {bone}: shadow {cast[bone]} against full {(min, max)}");
        }

        // What the shadow pass uploads: the same triangles, each corner one vertex.
        DepthCorners.Welded welded = DepthCorners.Weld(shadow);
        // The sub-meshes' triangles joined in order, so entry i here is the same corner as entry i
        // of the welded indices.
        int[] source = Enumerable.Range(0, shadow.SubMeshCount).SelectMany(shadow.GetTriangles).ToArray();
        Assert.Equal(source.Length, welded.Indices.Length);
        for (int i = 0; i < source.Length; i++)
        {
            // Position and bone must match exactly, so vertices may be merged only where both
            // agree.
            Assert.Equal(shadow.Vertices[source[i]], welded.Positions[welded.Indices[i]]);
            Assert.Equal(shadow.BoneIndices[source[i]], welded.Bones[welded.Indices[i]]);
        }
        // Welding has to save more than 30 percent: 1000 vertices must become fewer than 700.
        Assert.True(welded.Positions.Length < shadow.Vertices.Length * 7 / 10, $"{welded.Positions.Length} of {shadow.Vertices.Length} vertices");
    }

    public static TheoryData<MannequinVariant> Variants() => new(Enum.GetValues<MannequinVariant>());

    [Fact]
    public void A_copy_draws_the_same_coarse_build_and_a_level_keeps_its_upload_while_a_character_wears_it()
    {
        using var engine = new GameEngine(options: CleanRoom.ShippedContent with { Module = Emberfall.App.GameModule.Instance });
        engine.LoadLevelNow("test-room");
        SkinnedMeshRenderer original = Character(engine, MannequinVariant.Zombie);
        SceneObject copy = engine.Scene.Instantiate(original.SceneObject, new Vector3(2f, 0f, 0f), Quaternion.Identity);
        // Compares references: the copy must share the mesh object, since an equal second mesh
        // would need an upload of its own.
        Assert.Same(original.CoarseMesh, copy.GetComponent<SkinnedMeshRenderer>()!.CoarseMesh);
        Assert.Same(original.ShadowMesh, copy.GetComponent<SkinnedMeshRenderer>()!.ShadowMesh);

        Mesh coarse = original.CoarseMesh!;
        engine.LoadLevelNow("test-room");
        // The reloaded scene has no character yet, so nothing wears the mesh and it must be listed
        // as stale.
        Assert.Contains(coarse, new MeshRetention().Stale([coarse], engine.Assets, engine.Scene.Rendering));
        Character(engine, MannequinVariant.Zombie);
        // Passes only if the new zombie was given the very same mesh object as the one before the
        // reload. A new MeshRetention is used each time, so nothing carries over from the first
        // answer.
        Assert.Empty(new MeshRetention().Stale([coarse], engine.Assets, engine.Scene.Rendering));
    }
}
