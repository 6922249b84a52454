using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game.Tests.Support;

/// <summary>The shipped player rig (content/templates/PlayerRig.json): the player, its direction pivot and the camera rig.</summary>
public sealed class PlayerRig
{
    public required ThirdPersonController Player;
    public required RigidBody Body;
    public required Animator Animator;
    public required AudioSource Audio;
    public required CamPivotController CameraRig;
    public required Camera Camera;

    public Transform Transform => Player.Transform;

    public Vector3 Position => Player.Transform.Position;

    public Vector3 HorizontalVelocity => new(Body.Velocity.X, 0f, Body.Velocity.Z);

    /// <summary>An instance of the shipped template, its player at that position and facing that yaw.</summary>
    public static PlayerRig Create(TestWorld world, Vector3 position, float yaw = 0f)
    {
        Scene scene = world.Scene;
        SceneObject template = world.Engine.Levels.LoadTemplate(scene, "PlayerRig");
        SceneObject rig = scene.Instantiate(template, position, EngineMath.Euler(0f, yaw, 0f));
        ThirdPersonController player = Part(rig, "Player").GetComponent<ThirdPersonController>()!;
        CamPivotController pivot = Part(rig, "CameraPivot").GetComponent<CamPivotController>()!;
        return new PlayerRig
        {
            Player = player,
            Body = player.GetComponent<RigidBody>()!,
            Animator = player.GetComponent<Animator>()!,
            Audio = player.GetComponent<AudioSource>()!,
            CameraRig = pivot,
            Camera = pivot.mCamera,
        };
    }

    static SceneObject Part(SceneObject rig, string name) =>
        rig.Transform.Find(name)?.SceneObject ?? throw new InvalidOperationException($"templates/PlayerRig.json has no '{name}'");

    /// <summary>A new world with a floor and the player standing on it, after settleFrames frames.</summary>
    public static (TestWorld World, PlayerRig Rig) OnFloor(int settleFrames = 0)
    {
        var world = new TestWorld();
        world.Floor();
        PlayerRig rig = Create(world, new Vector3(0f, 0.02f, 0f));
        world.Frames(settleFrames);
        return (world, rig);
    }

    /// <summary>A minimal controller with every parameter the player drives, for a test's own stand-in object.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("test-player");
        foreach (string f in new[] { AnimatorParams.Vertical, AnimatorParams.Horizontal, AnimatorParams.Velocity, AnimatorParams.BodyRotation })
            c.AddParameter(f, AnimatorParameterType.Float);
        foreach (string b in new[] { AnimatorParams.Armed, AnimatorParams.Crouched, AnimatorParams.IsGrounded, AnimatorParams.Jumping, AnimatorParams.Running, AnimatorParams.Driving })
            c.AddParameter(b, AnimatorParameterType.Bool);
        foreach (string t in new[] { AnimatorParams.Die, AnimatorParams.Roll, AnimatorParams.Reload, AnimatorParams.Punch })
            c.AddParameter(t, AnimatorParameterType.Trigger);
        c.AddLayer("Base").AddState("Idle", new AnimationClip("idle", 1f, true));
        AnimatorLayer armed = c.AddLayer("Armed");
        armed.DefaultWeight = 0f;
        armed.AddState("Hold", new AnimationClip("hold", 1f, true));
        return c;
    }

    /// <summary>A silent clip short enough that each footstep ends before the next.</summary>
    public static AudioClip ShortClip(string name) => AudioClip.FromSamples(name, new float[64], 44100);
}
