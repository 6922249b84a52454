/*
 * Builds a small scene by hand and checks through path and position queries which colliders end up
 * in the navigation mesh. The wall and the ramp must shape it; the crate, the trigger, the fence
 * and the walker's body must leave no trace. Settings and objects have to be in place before the
 * first query, since that is when the mesh is baked.
 */
using System.Numerics;
using Emberfall.Content.Meshes;
using Emberfall.Engine.Navigation;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Integration.Tests.Navigation;

public class SceneGeometryTests
{
    /// <summary>
    /// Position is the centre and scale the full size: the ground at y = -0.1 with height 0.2 has
    /// its top at 0, the height the queries use.
    /// </summary>
    static SceneObject Block(Emberfall.Engine.Scene scene, string name, Vector3 position, Vector3 scale, int layer = 0)
    {
        SceneObject obj = scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<BoxCollider>();
        return obj;
    }

    [Fact]
    public void Bakes_static_colliders_on_walkable_layers_and_ignores_bodies_triggers_agents_and_other_layers()
    {
        using var engine = new GameEngine(options: CleanRoom.ShippedContent);
        var scene = new Emberfall.Engine.Scene(engine, "colliders");
        engine.ReplaceScene(scene);
        // Layers 0, the default in Block, and 8 count as walkable; the fence on layer 5 falls
        // outside.
        scene.Navigation.Settings = new NavigationSettings { WalkableLayers = LayerMask.Of(0, 8) };

        Block(scene, "Ground", new Vector3(0, -0.1f, 0), new Vector3(30, 0.2f, 30), layer: 8);
        // Spans z from -15 to 15, the full depth of the ground, so there is no way round its ends.
        Block(scene, "Wall", new Vector3(-6, 1, 0), new Vector3(0.4f, 2, 30));                         // blocks
        Block(scene, "Crate", new Vector3(0, 0.5f, 0), Vector3.One).AddComponent<RigidBody>();          // moves: not baked
        Block(scene, "Trigger", new Vector3(0, 0.5f, 4), Vector3.One).GetComponent<BoxCollider>()!.IsTrigger = true;
        Block(scene, "Fence", new Vector3(0, 1, -4), new Vector3(4, 2, 0.4f), layer: 5);                // not a walkable layer
        SceneObject ramp = scene.CreateObject("Ramp");
        ramp.Transform.Position = new Vector3(6, 0.5f, 0);
        ramp.Transform.LocalScale = new Vector3(2, 1, 3);
        ramp.AddComponent<MeshCollider>().Mesh = Shapes.Ramp();
        SceneObject walker = scene.CreateObject("Walker");
        walker.Transform.Position = new Vector3(3, 0, 3);
        walker.AddComponent<NavAgent>();
        // The collider sits on a child of the agent, so it is left out only if the bake also looks
        // at the parents.
        SceneObject body = scene.CreateObject("Body", walker.Transform);
        body.AddComponent<CapsuleCollider>();

        NavigationWorld nav = scene.Navigation;
        var path = new NavPath();
        // Crosses the wall at x = -6. Partial means that the path stops short of its goal.
        nav.CalculatePath(new Vector3(-10, 0, 0), new Vector3(-2, 0, 0), path);
        Assert.True(path.Status == NavPathStatus.Partial, "the wall was not baked");
        // The points are the places of the crate, the trigger, the fence and the walker, in that
        // order; if one had been baked, the floor there would not be open.
        foreach (Vector3 p in new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 4), new Vector3(0, 0, -4), new Vector3(3, 0, 3) })
            Assert.True(nav.IsOnMesh(p, 0.05f), $"{p} should be open ground");
        // The ramp's slope (1 in 1.5 after scaling) is walkable: its middle is about 0.5 m up.
        Assert.True(nav.SamplePosition(new Vector3(6, 1, 0), 0.5f, out NavMeshHit onRamp));
        // Flat ground at 0 lies outside this range, so the hit must be on the slope.
        Assert.InRange(onRamp.Position.Y, 0.35f, 0.65f);
    }
}
