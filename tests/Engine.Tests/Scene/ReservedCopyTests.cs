using System.Numerics;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Scene;

/// <summary>
/// Copies reserved ahead in a template's pool: built once out of sight (what their components make
/// when first live included), parked unseen and never set up, then taken by a spawn as returned
/// copies are, with what rides on them sent back to its own pool when they are removed.
/// </summary>
public class ReservedCopyTests
{
    /// <summary>Gives its object a limb with a body the first time it goes live, as a mannequin does its bones.</summary>
    sealed class LimbBuilder : Component
    {
        public int Builds { get; private set; }

        protected override void OnActivate()
        {
            if (Transform.Find("Limb") != null) return;
            Builds++;
            SceneObject limb = Scene.CreateObject("Limb", Transform);
            limb.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            limb.AddComponent<SphereCollider>().Radius = 0.2f;
            limb.AddComponent<RigidBody>();
        }
    }

    static SceneObject Body(Engine.Scene scene)
    {
        SceneObject template = scene.CreateTemplate("Body");
        template.AddComponent<LimbBuilder>();
        template.AddComponent<Recorder>().Journal = new List<string>();
        return template;
    }

    [Fact]
    public void A_reserved_copy_is_built_ahead_unseen_and_a_spawn_takes_it_without_building_again()
    {
        using var content = new TestContent();
        using GameEngine engine = content.CreateEngine();
        Engine.Scene scene = engine.Scene;
        SceneObject template = Body(scene);

        scene.Reserve(template, 2);
        engine.RunFrame(0.02f);
        Assert.Equal((2, 2), scene.PoolSize(template));
        Assert.Empty(scene.FindComponents<LimbBuilder>());
        Assert.Empty(scene.FindComponents<RigidBody>());
        Assert.Null(scene.Find("Limb"));

        SceneObject copy = scene.Spawn(template, new Vector3(3f, 5f, 0f), Quaternion.Identity);
        for (int i = 0; i < 10; i++) engine.RunFrame(0.02f);
        Assert.Equal((2, 1), scene.PoolSize(template));
        Assert.Equal(1, copy.GetComponent<LimbBuilder>()!.Builds);
        // Set up once, when taken; the moment live out of sight called nothing else.
        Assert.Equal(["Body:activate", "Body:deactivate", "Body:activate", "Body:setup"], copy.GetComponent<Recorder>()!.Journal!.Where(e => !e.EndsWith("update") && !e.EndsWith("late")));
        RigidBody limb = Assert.Single(scene.FindComponents<RigidBody>());
        Assert.Equal(3f, limb.Position.X, 3);
        Assert.InRange(limb.Position.Y, 4f, 5.99f); // falling from where the copy was put
    }

    [Fact]
    public void A_removed_copy_parks_what_it_built_and_sends_what_rides_on_it_back_to_its_own_pool()
    {
        using var content = new TestContent();
        using GameEngine engine = content.CreateEngine();
        Engine.Scene scene = engine.Scene;
        SceneObject template = Body(scene);
        SceneObject holeTemplate = scene.CreateTemplate("Hole");
        scene.Reserve(template, 1);

        SceneObject body = scene.Spawn(template, Vector3.Zero, Quaternion.Identity);
        engine.RunFrame(0.02f);
        Transform limb = body.Transform.Find("Limb")!;
        SceneObject hole = scene.Spawn(holeTemplate, limb.Position, Quaternion.Identity, limb);
        scene.Remove(body);
        engine.RunFrame(0.02f);

        Assert.Null(scene.Find("Limb"));
        Assert.Empty(scene.FindComponents<RigidBody>());
        Assert.Null(hole.Transform.Parent);
        Assert.Equal((1, 1), scene.PoolSize(holeTemplate));
        Assert.Same(hole, scene.Spawn(holeTemplate, Vector3.Zero, Quaternion.Identity));
        Assert.Same(body, scene.Spawn(template, Vector3.Zero, Quaternion.Identity));
        engine.RunFrame(0.02f);
        Assert.Single(scene.FindComponents<RigidBody>());
        Assert.Equal(1, body.GetComponent<LimbBuilder>()!.Builds);
    }
}
