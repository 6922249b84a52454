using System.Text;
using Emberfall.Bench.Harness;
using Emberfall.Engine;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Navigation;
using Emberfall.Game;

namespace Emberfall.Bench.Enemies;

/// <summary>
/// 300 shipped zombies on a baked navigation mesh, shambling after a marker that circles through
/// the horde (a kinematic body, so their trigger volumes have something to find), moaning; those
/// that reach it swipe. One whole headless frame must take at most 8 ms and allocate nothing; the
/// navigation, animation and physics shares are timed on their own after it. Each zombie switches
/// its agent off and on as it stops to swipe and walks on, which the engine's component
/// activation must take without allocating.
/// </summary>
public sealed class ZombieHorde : IBenchmark
{
    const int Zombies = 300;
    const float Frame = 1f / 60f;

    public string Name => "enemies.300-zombies";

    public void Run(BenchContext bench)
    {
        using var engine = new GameEngine(options: BenchOptions.Shipped);
        engine.ReplaceScene(engine.Levels.LoadText(Level(), "levels/zombie-horde.json", "zombie-horde"));
        Scene scene = engine.Scene;
        // Ten seconds in: every zombie has moaned and the front ones have swiped, so each sound source
        // has made its list of playing sounds; what is measured is the horde's steady state.
        for (int i = 0; i < 600; i++) engine.RunFrame(Frame);

        List<zombie> horde = scene.FindComponents<zombie>();
        List<NavAgent> agents = scene.FindComponents<NavAgent>(includeInactive: true);
        int walking = 0;
        foreach (NavAgent a in agents) if (a.Enabled) walking++;
        if (horde.Count != Zombies || walking < Zombies / 2)
            throw new InvalidOperationException($"{horde.Count} zombies, {walking} walking: " + string.Join("; ", engine.Log.Recent));
        Console.WriteLine($"  ({walking} of {Zombies} zombies walking, the rest swiping; {scene.Navigation.Mesh.PolygonCount} rectangles)");

        BenchResult frame = bench.Measure($"engine frame with {Zombies} zombies", 600, () => engine.RunFrame(Frame),
            limitMicroseconds: 8000, limitBytesPerIteration: 0, warmup: 120);

        // The shares, timed alone on the same horde. The physics step is timed after the agents have
        // moved, since moving 300 trigger volumes is part of its work; a frame runs 5/6 of a step on average.
        void Navigate()
        {
            for (int i = 0; i < agents.Count; i++)
                if (agents[i].IsActiveAndEnabled) agents[i].RunFrameUpdate();
        }
        BenchResult navigation = bench.Measure("navigation: every agent's update", 600, Navigate);
        // Posed alone, the swipes' sounds pile up (their sources are never updated), so its bytes are no figure.
        BenchResult animation = bench.Measure("animation: every animator's pose", 600, () => scene.Animation.Update(Frame));
        BenchResult navigationAndPhysics = bench.Measure("navigation, then one physics step with its trigger pass", 600, () =>
        {
            Navigate();
            scene.Physics.Step(0.02f);
            scene.Physics.DispatchContacts();
        });
        double total = frame.MicrosecondsPerIteration;
        double physics = (navigationAndPhysics.MicrosecondsPerIteration - navigation.MicrosecondsPerIteration) * 50.0 / 60.0;
        Console.WriteLine($"  shares of the frame: navigation {100 * navigation.MicrosecondsPerIteration / total:0}%, " +
            $"animation {100 * animation.MicrosecondsPerIteration / total:0}%, physics {100 * physics / total:0}%");
    }

    static string Level()
    {
        var zombies = new StringBuilder();
        for (int i = 0; i < Zombies; i++)
        {
            float x = (i % 20 - 9.5f) * 1.6f, z = (i / 20 - 7f) * 1.6f;
            zombies.Append($$"""{ "template": "Zombie", "name": "Zombie {{i}}", "position": [{{x}}, 0, {{z}}], "rotation": [0, {{i * 37 % 360}}, 0], "components": [{ "type": "zombie", "target": "marker" }] },""");
        }
        return $$"""
            {
              "objects": [
                { "template": "Block", "name": "Ground", "position": [0, -0.5, 0], "scale": [120, 1, 120] },
                { "template": "Block", "name": "Wall", "position": [0, 1, 20], "scale": [30, 2, 0.4] },
                { "id": "marker", "name": "Marker", "layer": "Player", "position": [-12, 0, 0],
                  "components": [
                    { "type": "MarkerRoute", "Points": [[-12, 0, -12], [12, 0, -12], [12, 0, 12], [-12, 0, 12]], "Speed": 0.6 },
                    { "type": "RigidBody", "IsKinematic": true },
                    { "type": "CapsuleCollider", "Radius": 0.3, "Height": 1.8, "Center": [0, 0.9, 0] }
                  ] },
                {{zombies}}
              ]
            }
            """;
    }
}
