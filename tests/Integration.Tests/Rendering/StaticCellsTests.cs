/*
 * Checks StaticBatches, which bakes a level's static renderers into chunks, against the shipped
 * levels. The first test adds up the surface area per material from the placed renderers and again
 * from the chunks, so lost or doubled pieces show up as a difference. The second takes one chunk
 * of road and asks DrawLights which lamps matter to it. In both, StaticBatches.Update has to run
 * on the loaded scene before members or chunks are read.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Raylib;
using Emberfall.Engine.Rendering;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Integration.Tests.Rendering;

/// <summary>Level geometry baked per cell: long floors and walls are cut along the cells, losing and doubling nothing.</summary>
public class StaticCellsTests
{
    /// <summary>
    /// Half the length of the cross product of two sides is a triangle's area. Vertices are used as
    /// stored, so the result is in world units only for a mesh baked with its world matrix.
    /// </summary>
    static float Area(Mesh m, int subMesh)
    {
        float area = 0f;
        int[] t = m.GetTriangles(subMesh);
        for (int i = 0; i < t.Length; i += 3)
            area += Vector3.Cross(m.Vertices[t[i + 1]] - m.Vertices[t[i]], m.Vertices[t[i + 2]] - m.Vertices[t[i]]).Length() * 0.5f;
        return area;
    }

    [Theory]
    [InlineData("Streets")]
    [InlineData("Playground")]
    public void The_baked_chunks_hold_the_whole_surface_of_the_static_geometry_once(string level)
    {
        using var engine = new GameEngine(options: CleanRoom.ShippedContent with { Module = Emberfall.App.GameModule.Instance });
        engine.LoadLevelNow(level);
        engine.RunFrame(1f / 60f);
        using var meshes = new MeshCache(new EngineLog { WriteToConsole = false });
        var statics = new StaticBatches(meshes);
        Assert.True(statics.Update(engine.Scene.Rendering));

        var expected = new Dictionary<Material, float>();
        foreach (MeshRenderer r in engine.Scene.Rendering.Renderers)
        {
            // Renderers that were not batched are left out, since their surface is in no chunk.
            if (!statics.IsMember(r)) continue;
            // Areas in world space: bake the member alone.
            var alone = new MeshCombiner();
            for (int part = 0; part < r.Mesh!.SubMeshCount; part++)
            {
                // The combiner is reused, and without clearing it the earlier parts would be
                // counted again under this part's material.
                alone.Clear();
                alone.Add(r.Mesh, part, r.Transform.LocalToWorldMatrix);
                // A renderer may have fewer materials than its mesh has parts, and the last one
                // then serves the rest: with 3 parts and 2 materials, part 2 takes index 1.
                Material m = r.Materials[Math.Min(part, r.Materials.Length - 1)];
                expected[m] = expected.GetValueOrDefault(m) + Area(alone.ToMesh("alone"), 0);
            }
        }
        var baked = new Dictionary<Material, float>();
        foreach (StaticBatches.Chunk c in statics.Chunks) baked[c.Material] = baked.GetValueOrDefault(c.Material) + Area(c.Mesh, 0);

        // Comparing the names first makes a missing or extra material fail here with a readable
        // list, before the loop below looks the materials up.
        Assert.Equal(expected.Keys.Select(m => m.Name).Order(), baked.Keys.Select(m => m.Name).Order());
        // The tolerance grows with the area because rounding adds up over many cut triangles: 100
        // m² may differ by 0.011 m². The fixed part keeps tiny surfaces from failing on noise.
        foreach ((Material m, float area) in expected) Assert.True(MathF.Abs(baked[m] - area) <= area * 1e-4f + 1e-3f, $"{m.Name}: baked {baked[m]} m², placed {area} m²");
    }

    [Fact]
    public void A_street_lamp_lights_only_the_pieces_of_the_road_around_it()
    {
        using var engine = new GameEngine(options: CleanRoom.ShippedContent with { Module = Emberfall.App.GameModule.Instance });
        engine.LoadLevelNow("Streets");
        engine.RunFrame(1f / 60f);
        using var meshes = new MeshCache(new EngineLog { WriteToConsole = false });
        var statics = new StaticBatches(meshes);
        statics.Update(engine.Scene.Rendering);
        var lights = new DrawLights();
        // BeginFrame takes in the scene's lights, so it must come before Count and Pick.
        lights.BeginFrame(engine.Scene.Rendering);
        // With ten or more lights in the level, a pick of one or two below shows that distant
        // lamps are left out.
        Assert.True(lights.Count >= 10);

        // The asphalt under the start, where the avenue meets the south wall: one lamp is near.
        StaticBatches.Chunk start = statics.Chunks.Single(c => c.Material.Name == "dark" && c.Mesh.Bounds.Min.Z < -40f && MathF.Abs(c.Mesh.Bounds.Min.X) < 0.01f && c.Mesh.Bounds.Max.X <= 24.01f);
        // Pick is given the chunk's centre and radius, so a larger chunk would gather more lamps.
        // The chunk is found with Single, which throws if a change to the cells or the road leaves
        // no match or several.
        Assert.InRange(lights.Pick(start.Center, start.Radius).Count, 1, 2);
    }
}
