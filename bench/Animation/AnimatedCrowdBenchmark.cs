using System.Numerics;
using Emberfall.Bench.Harness;
using Emberfall.Content.Characters;
using Emberfall.Engine;
using Emberfall.Engine.Animation;

namespace Emberfall.Bench.Animation;

/// <summary>
/// 200 player mannequins on the game's player controller: half armed and strafing (two 2D blends,
/// the armed layer at full weight), half walking to running unarmed (1D blend), all with the
/// additive lean layer, both hands pinned by IK and the head looking at a point. One frame of the
/// animation system (posing, IK callbacks, solving) must take at most 2 ms and allocate nothing.
/// </summary>
public sealed class AnimatedCrowdBenchmark : IBenchmark
{
    const int Characters = 200;

    public string Name => "animation.crowd-200-humanoids";

    public void Run(BenchContext bench)
    {
        using var engine = new GameEngine(options: new EngineOptions { LogToConsole = false, Module = new EngineModule { RegisterAssets = CharacterCatalog.Register } });
        Scene scene = engine.Scene;
        var animators = new Animator[Characters];
        scene.BeginBatch();
        for (int i = 0; i < Characters; i++)
        {
            SceneObject character = scene.CreateObject($"Character {i}");
            character.Transform.Position = new Vector3(i % 20 * 2f, 0f, i / 20 * 2f);
            character.AddComponent<Mannequin>();
            Animator animator = character.AddComponent<Animator>();
            animator.Controller = scene.Animation.LoadController("player");
            character.AddComponent<HandsOnTargets>();
            animators[i] = animator;
        }
        scene.EndBatch();
        if (scene.Animation.Count != Characters || animators[0].RuntimeController == null)
            throw new InvalidOperationException("the crowd's animators did not start: " + string.Join("; ", engine.Log.Recent));

        for (int i = 0; i < Characters; i++)
        {
            Animator a = animators[i];
            bool armed = i % 2 == 0;
            a.SetBool("armed", armed);
            a.SetLayerWeight(1, armed ? 1f : 0f);
            a.SetFloat("velocity", 0.5f + (i % 7) * 0.12f);
            a.SetFloat("vertical", 3f + i % 5);
            a.SetFloat("horizontal", -4f + i % 9);
            a.SetFloat("bodyrotation", 0.25f);
        }
        for (int i = 0; i < 60; i++) engine.RunFrame(1f / 60f); // settle into the blends
        if (!animators[0].IsInState("ArmedLocomotion") || !animators[1].IsInState("Locomotion"))
            throw new InvalidOperationException($"unexpected states {animators[0].GetCurrentStateName()} and {animators[1].GetCurrentStateName()}");

        AnimationSystem system = scene.Animation;
        float phase = 0f;
        bench.Measure($"{Characters} humanoids, 3 layers, blend trees, 2 hand goals and look-at", iterations: 2000, () =>
        {
            phase += 0.01f;
            for (int i = 0; i < animators.Length; i++) animators[i].SetFloat("horizontal", 4f * MathF.Sin(phase + i));
            system.Update(1f / 60f);
        }, limitMicroseconds: 2000, limitBytesPerIteration: 0);
    }

    /// <summary>Pins both hands in front of the chest and looks ahead, as the armed player does.</summary>
    sealed class HandsOnTargets : Component
    {
        Animator? animator;

        protected override void Setup() => animator = GetComponent<Animator>();

        protected override void OnIK(int layer)
        {
            if (layer != 0 || animator == null) return;
            Vector3 p = Transform.Position;
            Quaternion r = Transform.Rotation;
            animator.SetIKPositionWeight(IKGoal.RightHand, 1f);
            animator.SetIKRotationWeight(IKGoal.RightHand, 1f);
            animator.SetIKPosition(IKGoal.RightHand, p + Vector3.Transform(new Vector3(0.12f, 1.3f, 0.45f), r));
            animator.SetIKRotation(IKGoal.RightHand, r);
            animator.SetIKPositionWeight(IKGoal.LeftHand, 1f);
            animator.SetIKPosition(IKGoal.LeftHand, p + Vector3.Transform(new Vector3(0.02f, 1.25f, 0.6f), r));
            animator.SetLookAtWeight(1f, 0.5f, 1f, 0f, 0.5f);
            animator.SetLookAtPosition(p + Vector3.Transform(new Vector3(1f, 1.6f, 20f), r));
        }
    }
}
