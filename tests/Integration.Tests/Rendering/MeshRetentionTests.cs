/*
 * Checks which cached meshes MeshRetention reports as stale after a level change. The test loads
 * the same level twice and adds a mesh of its own to the scene after each load, so one belongs to
 * the old scene and one to the current. Only the old one may be reported, as the others are
 * registered assets or still drawn.
 */
using System.Numerics;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Raylib;
using Emberfall.Engine.Rendering;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Integration.Tests.Rendering;

public class MeshRetentionTests
{
    [Fact]
    public void ALevelLoadFreesTheOldLevelsOwnMeshesAndKeepsAssetsAndWhatTheNewLevelDraws()
    {
        using var engine = new GameEngine(options: CleanRoom.ShippedContent with { Module = Emberfall.App.GameModule.Instance });
        engine.LoadLevelNow("test-room");
        Mesh oldOwn = Draw(engine, "built in the first load");
        var cached = new List<Mesh>();
        // The list is filled before the second load, while the old scene's renderers, including
        // the one just added, can still be read.
        foreach (MeshRenderer r in engine.Scene.Rendering.Renderers) cached.Add(r.Mesh!);
        // A registered asset that neither level draws still stays for the levels to come.
        var spare = new Mesh("spare");
        engine.Assets.Register("spare", spare);
        cached.Add(spare);

        engine.LoadLevelNow("test-room");
        Mesh newOwn = Draw(engine, "built in the second load");
        cached.Add(newOwn);

        IReadOnlyList<Mesh> stale = new MeshRetention().Stale(cached, engine.Assets, engine.Scene.Rendering);
        Assert.Same(oldOwn, Assert.Single(stale));
    }

    /// <summary>
    /// The mesh is not registered with the assets, so being drawn by the current scene is all that
    /// keeps it.
    /// </summary>
    static Mesh Draw(GameEngine engine, string name)
    {
        var mesh = new Mesh(name) { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 2] };
        SceneObject obj = engine.Scene.CreateObject(name);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>();
        return mesh;
    }
}
