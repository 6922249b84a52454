/*
 * Builds a controllable player in a TestWorld from code, so tests can drive it without loading a
 * level file. Create makes the direction pivot, the player with its body, capsule, animator and
 * audio source, and the camera rig, then links them and hands back the parts a test needs. OnFloor
 * adds a new world and a floor around that, and Controller supplies a small animation controller
 * that needs no content files.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game.Tests.Support;

/// <summary>The player, its direction pivot and the camera rig, set up as the playground level sets them.</summary>
public sealed class PlayerRig
{
    /// <summary>
    /// Marked required, so an initializer that forgets one of these parts does not compile.
    /// </summary>
    public required ThirdPersonController Player;
    public required RigidBody Body;
    public required Animator Animator;
    public required AudioSource Audio;
    public required CamPivotController CameraRig;
    public required Camera Camera;

    public Transform Transform => Player.Transform;

    public Vector3 Position => Player.Transform.Position;

    /// <summary>
    /// Leaves out the vertical part, so falling or jumping does not count as walking speed: a
    /// velocity of (3, -5, 4) gives (3, 0, 4), with length 5.
    /// </summary>
    public Vector3 HorizontalVelocity => new(Body.Velocity.X, 0f, Body.Velocity.Z);

    public static PlayerRig Create(TestWorld world, Vector3 position, float yaw = 0f)
    {
        Scene scene = world.Scene;
        // Creation and linking happen inside one batch. The finally block closes it even if a step
        // throws, so the scene is not left with an open batch.
        scene.BeginBatch();
        try
        {
            SceneObject look = scene.CreateObject("LookAtDirection");
            // The pivot gets the same yaw as the player below, so body and look direction agree at
            // the start.
            look.Transform.Rotation = EngineMath.Euler(0f, yaw, 0f);

            SceneObject obj = scene.CreateObject("Player");
            obj.Tag = Tags.Player;
            obj.Layer = TestWorld.PlayerLayer;
            obj.Transform.SetPositionAndRotation(position, EngineMath.Euler(0f, yaw, 0f));
            RigidBody body = obj.AddComponent<RigidBody>();
            body.Mass = 100f;
            // Physics may move the body but not turn it, which keeps the capsule from tipping over
            // on contact.
            body.Constraints = RigidBodyConstraints.FreezeRotation;
            CapsuleCollider capsule = obj.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.8f;
            // Half the height of 1.8, so the capsule's lower end sits at the object's origin and
            // the position passed to Create is where the feet are.
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            capsule.Friction = 0f;
            // Asks for the lower of the two frictions in a contact. With the capsule's own at 0,
            // the surface adds no drag to the movement.
            capsule.FrictionCombine = PhysicsCombine.Minimum;
            Animator animator = obj.AddComponent<Animator>();
            animator.RuntimeController = Controller();
            AudioSource audio = obj.AddComponent<AudioSource>();
            ThirdPersonController player = obj.AddComponent<ThirdPersonController>();
            player.LookAtDirection = look.Transform;
            // Only this layer counts as ground, so whatever a test wants the player to stand on
            // must be put on it. The camera's collision mask below uses the same layer.
            player.WhatIsGround = LayerMask.Of(TestWorld.GroundLayer);

            SceneObject pivot = scene.CreateObject("CameraPivot");
            CamPivotController rig = pivot.AddComponent<CamPivotController>();
            // A child of the pivot, so the camera follows each move and turn of the rig.
            SceneObject camObj = scene.CreateObject("Main Camera", pivot.Transform);
            Camera camera = camObj.AddComponent<Camera>();
            rig.mCamera = camera;
            rig.CameraColissionLayer = LayerMask.Of(TestWorld.GroundLayer);

            return new PlayerRig { Player = player, Body = body, Animator = animator, Audio = audio, CameraRig = rig, Camera = camera };
        }
        finally
        {
            scene.EndBatch();
        }
    }

    /// <summary>A new world with a floor and the player standing on it, after settleFrames frames.</summary>
    public static (TestWorld World, PlayerRig Rig) OnFloor(int settleFrames = 0)
    {
        var world = new TestWorld();
        world.Floor();
        PlayerRig rig = Create(world, new Vector3(0f, 0.02f, 0f));
        // With the default of 0 the rig comes back before the player has had time to drop from its
        // starting height of 0.02; a test that needs it at rest has to ask for frames.
        world.Frames(settleFrames);
        // The world passes to the caller, who has to dispose it.
        return (world, rig);
    }

    /// <summary>A controller with every parameter the player drives, a base layer and the armed layer.</summary>
    public static AnimatorController Controller()
    {
        // Names come from AnimatorParams, the type from the group: floats for continuous values,
        // bools for lasting states and triggers for single events. A new parameter that the player
        // drives has to be added to the matching list.
        var c = new AnimatorController("test-player");
        foreach (string f in new[] { AnimatorParams.Vertical, AnimatorParams.Horizontal, AnimatorParams.Velocity, AnimatorParams.BodyRotation })
            c.AddParameter(f, AnimatorParameterType.Float);
        foreach (string b in new[] { AnimatorParams.Armed, AnimatorParams.Crouched, AnimatorParams.IsGrounded, AnimatorParams.Jumping, AnimatorParams.Running, AnimatorParams.Driving })
            c.AddParameter(b, AnimatorParameterType.Bool);
        foreach (string t in new[] { AnimatorParams.Die, AnimatorParams.Roll, AnimatorParams.Reload, AnimatorParams.Punch })
            c.AddParameter(t, AnimatorParameterType.Trigger);
        c.AddLayer("Base").AddState("Idle", new AnimationClip("idle", 1f, true));
        AnimatorLayer armed = c.AddLayer("Armed");
        // At weight 0 the armed layer has no influence on the pose until something raises it.
        armed.DefaultWeight = 0f;
        armed.AddState("Hold", new AnimationClip("hold", 1f, true));
        return c;
    }

    /// <summary>A silent clip short enough that each footstep ends before the next.</summary>
    public static AudioClip ShortClip(string name) => AudioClip.FromSamples(name, new float[64], 44100);
}
