/*
 * Loads the navigation sample and checks walking and baking. One test runs 40 seconds of frames
 * and watches where the walkers get to and how far they trail the marker. The other loads the
 * level repeatedly to see when a baked mesh is reused and when a change in geometry forces a new
 * one.
 */
using System.Numerics;
using Emberfall.Content;
using Emberfall.Engine.Navigation;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Integration.Tests.Navigation;

public class NavigationSampleTests
{
    /// <summary>
    /// The caller owns the engine and must dispose of it.
    /// </summary>
    static GameEngine LoadSample()
    {
        var engine = new GameEngine(options: CleanRoom.ShippedContent with { Module = Emberfall.App.GameModule.Instance });
        engine.LoadLevelNow("samples/navigation");
        return engine;
    }

    [Fact]
    public void Walkers_follow_the_marker_through_the_doorway_and_up_onto_the_platform()
    {
        using GameEngine engine = LoadSample();
        Emberfall.Engine.Scene scene = engine.Scene;
        List<NavAgent> walkers = scene.FindComponents<NavAgent>();
        Assert.Equal(12, walkers.Count);
        Transform marker = scene.Find("Marker")!.Transform;

        // Both flags stay set once any walker has passed, so the walkers need not be there at the
        // same time or at the end.
        bool anyOnPlatform = false, anyThroughDoor = false;
        float worstLag = 0f;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            engine.RunFrame(1f / 60f);
            foreach (NavAgent w in walkers)
            {
                Vector3 p = w.Transform.Position;
                Assert.True(w.IsOnNavMesh, $"{w.Name} left the mesh at {p}");
                // On the platform means above 1.1 and within 2 m of x = 13, z = 0 on each axis, so
                // height gained elsewhere does not count.
                if (p.Y > 1.1f && MathF.Abs(p.X - 13f) < 2f && MathF.Abs(p.Z) < 2f) anyOnPlatform = true;
                if (p.X > -3f) anyThroughDoor = true;
                // The first ten seconds are left out, because the walkers start away from the
                // marker and need time to catch up.
                if (frame > 60 * 10) worstLag = MathF.Max(worstLag, Vector3.Distance(p, marker.Position));
            }
        }
        Assert.True(scene.Navigation.Mesh.PolygonCount > 10);
        Assert.True(anyThroughDoor);
        Assert.True(anyOnPlatform);
        // A dozen walkers crowd round the marker but keep up with it.
        Assert.True(worstLag < 12f, $"a walker fell {worstLag} m behind");
        // An entry at any level other than Information fails the test and shows its text.
        foreach ((LogLevel level, string message) in engine.Log.Recent) Assert.True(level == LogLevel.Information, message);
    }

    [Fact]
    public void Loading_the_level_again_reuses_its_bake()
    {
        using GameEngine engine = LoadSample();
        // The first read of Mesh makes the bake, so LastBakeCached has to be read after it.
        NavMesh first = engine.Scene.Navigation.Mesh;
        Assert.False(engine.Scene.Navigation.LastBakeCached);
        engine.LoadLevelNow("samples/navigation");
        Assert.Same(first, engine.Scene.Navigation.Mesh);
        Assert.True(engine.Scene.Navigation.LastBakeCached);

        // Geometry that moved before the first query bakes anew.
        engine.LoadLevelNow("samples/navigation");
        // Done before Mesh is read in this scene; the raised platform no longer matches the cached
        // geometry.
        engine.Scene.Find("Platform")!.Transform.Position += new Vector3(0, 0.5f, 0);
        Assert.NotSame(first, engine.Scene.Navigation.Mesh);
    }
}
