using System.Numerics;
using Emberfall.Bench.Harness;
using Emberfall.Engine;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Emberfall.Bench.Physics;

/// <summary>The same 2,000 boxes on a floor, once as a bare Jitter2 world and once as a scene through our physics world.</summary>
static class BoxField
{
    public const int Boxes = 2000, Triggers = 100, Side = 45;
    public const float Step = 1f / 50f;

    public static Vector3 BoxPosition(int i) => new((i % Side - Side / 2) * 1.5f, 0.5f + (i / (Side * Side)) * 1.1f, (i / Side % Side - Side / 2) * 1.5f);

    public static World BareWorld()
    {
        var world = new World { AllowDeactivation = false };
        JBody floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(200f, 1f, 200f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        for (int i = 0; i < Boxes; i++)
        {
            JBody box = world.CreateRigidBody();
            box.AddShape(new BoxShape(1f));
            box.Position = BoxPosition(i);
        }
        return world;
    }

    public static GameEngine Scene()
    {
        var engine = new GameEngine(null, new EngineOptions { LogToConsole = false, SettingsFile = Path.Combine(Path.GetTempPath(), "emberfall-bench-settings.json") });
        engine.Scene.Physics.Settings.AllowSleeping = false;
        SceneObject floor = engine.Scene.CreateObject("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        for (int i = 0; i < Boxes; i++)
        {
            SceneObject box = engine.Scene.CreateObject("box" + i);
            box.Transform.Position = BoxPosition(i);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Engine.Physics.RigidBody>();
            box.AddComponent<ContactCounter>();
        }
        for (int i = 0; i < Triggers; i++)
        {
            SceneObject zone = engine.Scene.CreateObject("zone" + i);
            zone.Transform.Position = BoxPosition(i * (Boxes / Triggers)) + new Vector3(0f, 0.5f, 0f);
            var c = zone.AddComponent<BoxCollider>();
            c.Size = new Vector3(2f, 2f, 2f);
            c.IsTrigger = true;
            zone.AddComponent<ContactCounter>();
        }
        return engine;
    }

    /// <summary>Lets both fields settle onto the floor before anything is timed.</summary>
    public static void Settle(GameEngine engine, World bare)
    {
        PhysicsWorld physics = engine.Scene.Physics;
        engine.RunFrame(0f);
        for (int i = 0; i < 100; i++)
        {
            bare.Step(Step, true);
            physics.Step(Step);
            physics.DispatchContacts();
        }
    }

    /// <summary>Rays from above the field, down and slanted, all of the same length.</summary>
    public static (Vector3 Origin, Vector3 Direction)[] Rays(int count)
    {
        var random = new Random(7);
        var rays = new (Vector3, Vector3)[count];
        for (int i = 0; i < count; i++)
        {
            var origin = new Vector3((float)(random.NextDouble() - 0.5) * 70f, 10f, (float)(random.NextDouble() - 0.5) * 70f);
            var direction = Vector3.Normalize(new Vector3((float)(random.NextDouble() - 0.5), -1f, (float)(random.NextDouble() - 0.5)));
            rays[i] = (origin, direction);
        }
        return rays;
    }
}

/// <summary>Listens for every contact callback, so dispatch reaches a component on every box.</summary>
sealed class ContactCounter : Component
{
    public int Count;

    protected override void OnTriggerStay(Collider other) => Count++;

    protected override void OnCollisionStay(Collision collision) => Count++;
}

public sealed class StepBoxes : IBenchmark
{
    public string Name => "physics.step-2000-boxes";

    public void Run(BenchContext bench)
    {
        using World bare = BoxField.BareWorld();
        using GameEngine engine = BoxField.Scene();
        PhysicsWorld physics = engine.Scene.Physics;
        BoxField.Settle(engine, bare);
        // Stepped back to back, each step finds the workers the last one parked still awake, and the
        // bare step is all solver work for them; ours adds its passes before and after the solver,
        // whose main-thread parts the spinning workers only slow down. Shown without a limit: the
        // paced pair below is the like-for-like one, as a game steps once per frame.
        RatioMeasure.Compare(bench,
            "Jitter2 alone, back to back: step 2,000 awake boxes", () => bare.Step(BoxField.Step, true),
            "ours, back to back: step + 100 trigger volumes + contact dispatch", StepOurs,
            iterations: 25, rounds: 16, ratioLimit: null);
        // Both sides as a game calls them: once per fixed step, with a frame's other work in between.
        RatioMeasure.Compare(bench,
            "Jitter2 alone, one step per frame: step 2,000 awake boxes", () => bare.Step(BoxField.Step, true),
            "ours, one step per frame: step + 100 trigger volumes + contact dispatch", StepOurs,
            iterations: 25, rounds: 16, ratioLimit: 1.25, frameGapMicroseconds: 2000);

        // The same on one thread: our work's share without the worker pool's wake-ups and scheduling noise.
        physics.Settings.Multithreaded = false;
        RatioMeasure.Compare(bench,
            "Jitter2 alone, one thread", () => bare.Step(BoxField.Step, false),
            "ours, one thread", StepOurs,
            iterations: 5, rounds: 12, ratioLimit: 1.25);

        void StepOurs()
        {
            physics.Step(BoxField.Step);
            physics.DispatchContacts();
        }
    }
}

public sealed class RayCasts : IBenchmark
{
    public string Name => "physics.raycast-10000";

    public void Run(BenchContext bench)
    {
        var rays = BoxField.Rays(10_000);
        using World bare = BoxField.BareWorld();
        using GameEngine engine = BoxField.Scene();
        PhysicsWorld physics = engine.Scene.Physics;
        BoxField.Settle(engine, bare);
        int bareHits = 0, ourHits = 0;
        LayerMask mask = LayerMask.Everything;
        RatioMeasure.Compare(bench,
            "Jitter2 alone: 10,000 ray casts", () =>
            {
                bareHits = 0;
                for (int i = 0; i < rays.Length; i++)
                {
                    JVector o = rays[i].Origin, d = rays[i].Direction;
                    if (bare.DynamicTree.RayCast(o, d, 30f, null, null, out IDynamicTreeProxy? _, out JVector _, out float _)) bareHits++;
                }
            },
            "ours: 10,000 masked ray casts with hit records", () =>
            {
                ourHits = 0;
                for (int i = 0; i < rays.Length; i++)
                    if (physics.Raycast(rays[i].Origin, rays[i].Direction, out HitRecord _, 30f, mask)) ourHits++;
            },
            iterations: 5, rounds: 16, ratioLimit: 1.2);
        Console.WriteLine($"  hits: {ourHits} ours, {bareHits} Jitter2");
    }
}
