using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Physics;

namespace Emberfall.Content.Characters;

/// <summary>
/// Gives a humanoid's bones ragdoll bodies: eleven rigid bodies with boxes and capsules sized to a
/// mannequin, joined to their parent bodies by limited character joints. Kinematic while animated,
/// so they follow the pose; made dynamic with the animator disabled (the ragdoll switch, or
/// <see cref="StartLimp"/> for ragdoll copies spawned at a death) the character falls as a body.
/// </summary>
public sealed class RagdollBodies : Component
{
    /// <summary>Mass of the whole body in kilograms, shared out like a person's.</summary>
    public float TotalMass = 70f;

    /// <summary>Physics layer of the bone objects; -1 keeps the character's. Give them a layer that does
    /// not collide with the character's own collider, nor with itself, nor lies in ground-check masks.</summary>
    public int BoneLayer = -1;

    /// <summary>Start as a ragdoll: bodies dynamic and the animator disabled.</summary>
    public bool StartLimp;

    /// <summary>Forward lean speed (m/s at head height) given when the body goes limp, so a balanced pose still crumples.</summary>
    public float CollapseNudge = 0.6f;

    /// <summary>The bodies made, hips first, parents before children.</summary>
    public RigidBody[] Bodies = [];

    // The last two animated poses of each body, so a ragdoll leaves with the motion it had.
    Vector3[] previousPositions = [], currentPositions = [];
    Quaternion[] previousRotations = [], currentRotations = [];
    bool[] wasKinematic = [];
    int posesSeen;
    float poseInterval;

    enum Shape { Box, Capsule }

    readonly record struct Part(HumanBone Bone, Shape Shape, Vector3 Center, Vector3 Size, float MassShare, HumanBone? Parent, Vector3 Anchor, Vector3 Axis, float Swing, float Twist);

    // Size for a box; (radius, height, -) for a capsule along the bone. Capsules keep clear of the joints.
    static readonly Part[] parts =
    [
        new(HumanBone.Hips, Shape.Box, new(0f, 0.02f, 0f), new(0.3f, 0.16f, 0.2f), 0.16f, null, default, default, 0f, 0f),
        new(HumanBone.Chest, Shape.Box, new(0f, 0.13f, 0f), new(0.26f, 0.28f, 0.2f), 0.28f, HumanBone.Hips, new(0f, -0.12f, 0f), Vector3.UnitY, 25f, 20f),
        new(HumanBone.Head, Shape.Box, new(0f, 0.12f, 0.01f), new(0.19f, 0.23f, 0.22f), 0.08f, HumanBone.Chest, new(0f, -0.08f, 0f), Vector3.UnitY, 40f, 45f),
        new(HumanBone.LeftUpperArm, Shape.Capsule, new(0f, -0.14f, 0f), new(0.05f, 0.27f, 0f), 0.035f, HumanBone.Chest, default, -Vector3.UnitY, 80f, 40f),
        new(HumanBone.LeftLowerArm, Shape.Capsule, new(0f, -0.18f, 0f), new(0.045f, 0.33f, 0f), 0.025f, HumanBone.LeftUpperArm, default, -Vector3.UnitY, 55f, 10f),
        new(HumanBone.RightUpperArm, Shape.Capsule, new(0f, -0.14f, 0f), new(0.05f, 0.27f, 0f), 0.035f, HumanBone.Chest, default, -Vector3.UnitY, 80f, 40f),
        new(HumanBone.RightLowerArm, Shape.Capsule, new(0f, -0.18f, 0f), new(0.045f, 0.33f, 0f), 0.025f, HumanBone.RightUpperArm, default, -Vector3.UnitY, 55f, 10f),
        new(HumanBone.LeftUpperLeg, Shape.Capsule, new(0f, -0.21f, 0f), new(0.07f, 0.37f, 0f), 0.11f, HumanBone.Hips, default, -Vector3.UnitY, 60f, 20f),
        new(HumanBone.LeftLowerLeg, Shape.Capsule, new(0f, -0.21f, 0f), new(0.055f, 0.37f, 0f), 0.065f, HumanBone.LeftUpperLeg, default, -Vector3.UnitY, 60f, 5f),
        new(HumanBone.RightUpperLeg, Shape.Capsule, new(0f, -0.21f, 0f), new(0.07f, 0.37f, 0f), 0.11f, HumanBone.Hips, default, -Vector3.UnitY, 60f, 20f),
        new(HumanBone.RightLowerLeg, Shape.Capsule, new(0f, -0.21f, 0f), new(0.055f, 0.37f, 0f), 0.065f, HumanBone.RightUpperLeg, default, -Vector3.UnitY, 60f, 5f),
    ];

    protected override void OnActivate()
    {
        Build();
        if (StartLimp) GoLimp();
    }

    /// <summary>Adds the bodies, colliders and joints; does nothing when the bones already carry bodies.</summary>
    public void Build()
    {
        GetComponent<Mannequin>()?.Build();
        var bones = new Transform?[HumanSkeleton.BoneCount];
        HumanSkeleton.Find(Transform, bones);
        Transform? hips = bones[(int)HumanBone.Hips];
        if (hips == null)
        {
            Log.WarningOnce("ragdoll:" + SceneObject.Path, $"{SceneObject.Path}: no humanoid bones to give ragdoll bodies");
            return;
        }
        if (hips.SceneObject.GetComponent<RigidBody>() != null)
        {
            if (Bodies.Length == 0) Bodies = Collect(bones);
            return;
        }

        float scale = hips.LocalPosition.Y / HumanSkeleton.RestOffset(HumanBone.Hips).Y;
        if (!(scale > 0.05f) || !float.IsFinite(scale)) scale = 1f;
        float mass = float.IsFinite(TotalMass) && TotalMass > 0f ? TotalMass : 70f;
        var made = new List<RigidBody>();
        foreach (Part part in parts)
        {
            Transform? bone = bones[(int)part.Bone];
            if (bone == null) continue;
            SceneObject obj = bone.SceneObject;
            if (BoneLayer is >= 0 and <= 31) obj.Layer = BoneLayer;
            RigidBody body = obj.AddComponent<RigidBody>();
            body.Mass = mass * part.MassShare;
            body.IsKinematic = true;
            body.AngularDrag = 0.5f;
            body.Interpolate = true;
            AddCollider(obj, part, scale);
            if (part.Parent is HumanBone parent && bones[(int)parent]?.SceneObject.GetComponent<RigidBody>() is RigidBody parentBody)
            {
                CharacterJoint joint = obj.AddComponent<CharacterJoint>();
                joint.ConnectedBody = parentBody;
                joint.Anchor = part.Anchor * scale;
                joint.Axis = part.Axis;
                joint.SwingLimit = part.Swing;
                joint.LowTwistLimit = -part.Twist;
                joint.HighTwistLimit = part.Twist;
            }
            made.Add(body);
        }
        // The feet ride on the shins' bodies, fixed where the rest pose puts them: a collider on the
        // animated foot bone would move against its body every frame and rebuild the body's shape.
        foreach (HumanBone foot in new[] { HumanBone.LeftFoot, HumanBone.RightFoot })
        {
            Transform? t = bones[(int)foot];
            SceneObject? shin = t?.Parent?.SceneObject;
            if (t == null || shin?.GetComponent<RigidBody>() == null) continue;
            BoxCollider box = shin.AddComponent<BoxCollider>();
            box.Center = t.LocalPosition + Vector3.Transform(new Vector3(0f, -0.03f, 0.05f) * scale, t.LocalRotation);
            box.Size = new Vector3(0.1f, 0.08f, 0.22f) * scale;
        }
        Bodies = made.ToArray();
    }

    protected override void LateFrameUpdate()
    {
        if (wasKinematic.Length != Bodies.Length) Track();
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        bool recorded = false;
        for (int i = 0; i < Bodies.Length; i++)
        {
            RigidBody body = Bodies[i];
            if (body == null || !body.IsKinematic) continue;
            previousPositions[i] = currentPositions[i];
            previousRotations[i] = currentRotations[i];
            currentPositions[i] = body.Transform.Position;
            currentRotations[i] = body.Transform.Rotation;
            recorded = true;
        }
        // Only frames that recorded a pose set its interval: a slowed frame after the switch must not
        // rescale the last animated motion.
        if (!recorded) return;
        poseInterval = dt;
        posesSeen++;
    }

    // A body that has just been made dynamic (by the ragdoll switch or GoLimp) starts with its animated velocity.
    protected override void PhysicsStep()
    {
        if (wasKinematic.Length != Bodies.Length) Track();
        for (int i = 0; i < Bodies.Length; i++)
        {
            RigidBody body = Bodies[i];
            if (body == null) continue;
            if (wasKinematic[i] && !body.IsKinematic)
            {
                if (posesSeen >= 2)
                {
                    body.Velocity = (currentPositions[i] - previousPositions[i]) / poseInterval;
                    body.AngularVelocity = TurnRate(previousRotations[i], currentRotations[i], poseInterval);
                }
                float height = EngineMath.Clamp01((body.Position.Y - Transform.Position.Y) / 1.7f);
                body.Velocity += Transform.Forward * (CollapseNudge * height);
            }
            wasKinematic[i] = body.IsKinematic;
        }
    }

    void Track()
    {
        int n = Bodies.Length;
        previousPositions = new Vector3[n];
        currentPositions = new Vector3[n];
        previousRotations = new Quaternion[n];
        currentRotations = new Quaternion[n];
        wasKinematic = new bool[n];
        for (int i = 0; i < n; i++) wasKinematic[i] = Bodies[i] != null && Bodies[i].IsKinematic;
        posesSeen = 0;
    }

    static Vector3 TurnRate(Quaternion from, Quaternion to, float dt)
    {
        Quaternion delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f) delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        if (sin < 1e-6f) return Vector3.Zero;
        return axis / sin * (2f * MathF.Atan2(sin, delta.W) / dt);
    }

    /// <summary>Hands the bodies to the simulation and stops the animation, leaving the pose where it is.</summary>
    public void GoLimp()
    {
        foreach (RigidBody body in Bodies)
            if (body != null) body.IsKinematic = false;
        Animator? animator = GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
    }

    static void AddCollider(SceneObject obj, Part part, float scale)
    {
        if (part.Shape == Shape.Box)
        {
            BoxCollider box = obj.AddComponent<BoxCollider>();
            box.Center = part.Center * scale;
            box.Size = part.Size * scale;
            return;
        }
        CapsuleCollider capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Center = part.Center * scale;
        capsule.Radius = part.Size.X * scale;
        capsule.Height = part.Size.Y * scale;
        capsule.Direction = 1;
    }

    static RigidBody[] Collect(Transform?[] bones)
    {
        var found = new List<RigidBody>();
        foreach (Part part in parts)
            if (bones[(int)part.Bone]?.SceneObject.GetComponent<RigidBody>() is RigidBody rb) found.Add(rb);
        return found.ToArray();
    }
}
