using System.Numerics;
using Emberfall.Bench.Harness;
using Emberfall.Content.Characters;
using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Raylib;
using Emberfall.Engine.Rendering;

namespace Emberfall.Bench.Rendering;

/// <summary>
/// Fifty animated mannequins of every variant walking and running on the spot in view, with the
/// sun's shadows, against a bare raylib loop drawing one mesh per character posed as at frame 120.
/// Target: ratio at most 2.0, nothing allocated per frame.
/// Run under a virtual screen: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- rendering.crowd-50
/// </summary>
public sealed class CrowdWindowBenchmark : IBenchmark
{
    const int Characters = 50;

    public string Name => "rendering.crowd-50";

    public void Run(BenchContext bench)
    {
        using GameEngine? engine = WindowBench.Open(Name, out RaylibBackend? backend);
        if (engine == null) return;
        Build(engine.Scene);
        Console.WriteLine($"  {Characters} animated characters, load average {LevelWindowBenchmark.LoadAverage()}");
        Console.WriteLine(WindowBench.Compare("crowd", engine, backend!));
    }

    static void Build(Scene scene)
    {
        scene.BeginBatch();
        SceneObject sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = EngineMath.Euler(50, -35, 0);
        Light light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Shadows = true;
        light.Intensity = 1.15f;
        scene.CreateObject("Sky").AddComponent<RenderSettings>().ShadowDistance = 50f;
        SceneObject camera = scene.CreateObject("Camera");
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 4.5f, -9f), EngineMath.Euler(18, 0, 0));
        camera.AddComponent<Camera>();
        SceneObject ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 10f);
        ground.Transform.LocalScale = new Vector3(60f, 1f, 60f);
        ground.AddComponent<MeshFilter>().Mesh = scene.Engine.Assets.Get<Mesh>("box");
        MeshRenderer groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Material = scene.Engine.Assets.Get<Material>("ground");
        groundRenderer.Static = true;

        MannequinVariant[] variants = Enum.GetValues<MannequinVariant>();
        var animators = new Animator[Characters];
        for (int i = 0; i < Characters; i++)
        {
            SceneObject character = scene.CreateObject($"Character {i}");
            character.Transform.SetPositionAndRotation(new Vector3((i % 10 - 4.5f) * 1.3f, 0f, i / 10 * 1.6f), EngineMath.Euler(0, 180 + i * 37 % 90 - 45, 0));
            character.AddComponent<Mannequin>().Variant = variants[i % variants.Length];
            Animator animator = character.AddComponent<Animator>();
            animator.Controller = scene.Animation.LoadController("player");
            animators[i] = animator;
        }
        scene.EndBatch();
        for (int i = 0; i < Characters; i++) animators[i].SetFloat("velocity", 0.3f + (i % 7) * 0.15f);
    }
}
