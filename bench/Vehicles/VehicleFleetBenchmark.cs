using System.Numerics;
using System.Text;
using Emberfall.Bench.Harness;
using Emberfall.Engine;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Physics;
using Emberfall.Game;

namespace Emberfall.Bench.Vehicles;

/// <summary>
/// Twenty parked and four driven vehicles (the shipped car and motorcycle templates, half each) on one
/// ground: a whole frame with the vehicles at work, the same frame with their logic and wheel
/// colliders switched off, and the difference, which is what the vehicles cost: at most 0.5 ms, and
/// no managed allocation in the frame.
/// </summary>
public sealed class VehicleFleet : IBenchmark
{
    public string Name => "game.vehicles-20-parked-4-driven";

    const float Frame = 1f / 60f;

    public void Run(BenchContext bench)
    {
        var backend = new NullBackend
        {
            ScriptedInput = input =>
            {
                input.PressKey(Key.W);
                input.PressKey(Key.D);
            },
        };
        using var engine = new GameEngine(backend, BenchOptions.Shipped);
        engine.ReplaceScene(engine.Levels.LoadText(FleetLevel(), "levels/bench-vehicles.json", "bench-vehicles"));
        List<Vehicle> vehicles = engine.Scene.FindComponents<Vehicle>();
        if (vehicles.Count != 24) throw new InvalidOperationException($"expected 24 vehicles, found {vehicles.Count}");
        int driven = 0;
        foreach (Vehicle v in vehicles)
        {
            if (!v.SceneObject.Name.StartsWith("Driven")) continue;
            v.IsOn = true;
            // Slow enough that full lock holds each one on a circle of its own.
            v.MaxVelocity = 10f;
            driven++;
        }
        for (int i = 0; i < 300; i++) engine.RunFrame(Frame);
        foreach (Vehicle v in vehicles)
            if (v.IsOn && v.rb!.Velocity.Length() < 3f) throw new InvalidOperationException($"'{v.SceneObject.Path}' is not driving ({v.rb.Velocity.Length():0.0} m/s)");

        BenchResult working = bench.Measure($"frame with {vehicles.Count - driven} parked and {driven} driven vehicles", 3_000, () => engine.RunFrame(Frame), limitBytesPerIteration: 0);

        foreach (Vehicle v in vehicles)
        {
            v.Enabled = false;
            foreach (WheelCollider wheel in v.WheelColliders) wheel.Enabled = false;
            VehicleSound? sound = v.GetComponent<VehicleSound>();
            if (sound != null) sound.Enabled = false;
        }
        for (int i = 0; i < 120; i++) engine.RunFrame(Frame);
        BenchResult idle = bench.Measure("the same frame, vehicle logic and wheel colliders off", 3_000, () => engine.RunFrame(Frame));

        double cost = Math.Max(0.0, working.MicrosecondsPerIteration - idle.MicrosecondsPerIteration);
        var difference = new BenchResult("vehicle logic + wheel colliders (difference)", working.Iterations, cost, working.BytesPerIteration, working.TotalBytes, 500, 0);
        bench.Results.Add(difference);
        Console.WriteLine("  " + difference);
    }

    /// <summary>A ground, four rows of five parked vehicles, and four driven ones far apart in the open.</summary>
    static string FleetLevel()
    {
        var objects = new StringBuilder();
        objects.Append("""{ "template": "Block", "name": "Ground", "position": [0, -0.5, 0], "scale": [600, 1, 600] }""");
        for (int row = 0; row < 4; row++)
            for (int i = 0; i < 5; i++)
                Add(objects, "Parked", row * 5 + i, new Vector3(-20f + i * 6f, 0f, -40f + row * 8f));
        Add(objects, "Driven", 0, new Vector3(-120f, 0f, 120f));
        Add(objects, "Driven", 1, new Vector3(120f, 0f, 120f));
        Add(objects, "Driven", 2, new Vector3(-120f, 0f, -120f));
        Add(objects, "Driven", 3, new Vector3(120f, 0f, -120f));
        return $$"""{ "objects": [ {{objects}} ] }""";
    }

    static void Add(StringBuilder objects, string kind, int index, Vector3 at)
    {
        bool car = index % 2 == 0;
        float height = car ? 0.6f : 0.5f;
        objects.Append($$""", { "template": "{{(car ? "Car" : "Motorcycle")}}", "name": "{{kind}} {{index}}", "position": [{{at.X}}, {{height}}, {{at.Z}}] }""");
    }
}
