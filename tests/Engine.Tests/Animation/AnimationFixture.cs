using System.Numerics;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Animation;

/// <summary>An engine with one bare humanoid skeleton and its animator, stepped at a fixed frame time.</summary>
internal sealed class AnimationFixture : IDisposable
{
    public readonly GameEngine Engine = new(options: CleanRoom.Options);
    public readonly SceneObject Character;
    public readonly Animator Animator;

    public AnimationFixture(AnimatorController? controller = null)
    {
        Character = Engine.Scene.CreateObject("Character");
        HumanSkeleton.Build(Character.Transform);
        Animator = Character.AddComponent<Animator>();
        if (controller != null) Animator.RuntimeController = controller;
    }

    public Transform Bone(HumanBone bone) => Animator.GetBoneTransform(bone)!;

    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Engine.RunFrame(dt);
    }

    /// <summary>A clip that holds one bone at a fixed Euler rotation.</summary>
    public static AnimationClip Hold(string name, HumanBone bone, Vector3 euler, float length = 1f, bool loop = true)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.SetRotationKeys(bone, [0f], [EngineMath.Euler(euler)]);
        return clip;
    }

    public int Warnings(string fragment)
    {
        int n = 0;
        foreach (var line in Engine.Log.Recent)
            if (line.Level == LogLevel.Warning && line.Message.Contains(fragment, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Counts the animation events it receives.</summary>
internal sealed class EventCounter : Component
{
    public int Hits;

    public void Hit() => Hits++;
}
