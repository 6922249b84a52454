using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Emberfall.Engine.Physics;

/// <summary>
/// Puts its scene object under the physics simulation. The object follows the body after every step;
/// moving the object by script teleports the body before the next step. Colliders on the object and on
/// its children (down to the next rigid body) make up the body's shape; with none it still falls.
/// Angular quantities are in radians per second; forces in newtons; positions in world metres.
/// </summary>
public sealed class RigidBody : Component, ILevelCheck
{
    /// <summary>An object moves with one body: a second would fight the first for its placement.</summary>
    public string? FindLevelProblem() =>
        SceneObject.GetComponents<RigidBody>().Count > 1 ? "a second RigidBody on the object; an object moves with one body" : null;

    /// <summary>Mass in kilograms.</summary>
    public float Mass = 1f;

    /// <summary>Linear drag: velocity shrinks by 1 / (1 + Drag × dt) each step.</summary>
    public float Drag;

    /// <summary>Angular drag, like <see cref="Drag"/> for the turning rate.</summary>
    public float AngularDrag = 0.05f;

    public bool UseGravity = true;

    /// <summary>Moved by script or <see cref="MovePosition"/>, not by forces; still pushes dynamic bodies.</summary>
    public bool IsKinematic;

    /// <summary>World axes along or about which the body may not move.</summary>
    public RigidBodyConstraints Constraints;

    /// <summary>Sweeps fast bodies between steps so they do not tunnel through thin walls (bullets).</summary>
    public bool ContinuousCollision;

    /// <summary>Places the object between the last two step poses when drawing, for judder-free motion.</summary>
    public bool Interpolate;

    internal JBody? Native;
    /// <summary>Set on the bodies of pooled copies: their solver body is kept while the copy is put away, and used again.</summary>
    internal bool KeepsNativeWhileParked;
    internal JBody? ParkedNative;

    // The object's transform without the hop through the scene object, which the step's loops would pay per body.
    Transform? placement;
    internal Transform Placement => placement ??= Transform;
    internal PhysicsWorld? World;
    internal int WrittenVersion = -1;
    internal bool MovedByScript;

    // Interpolation: where the object was drawn, and whether a script turned it since.
    internal bool ShowsDrawnPose;
    internal bool RotatedByScript;
    internal Vector3 DrawnPosition;
    internal Vector3 ScriptPosition;
    internal Quaternion ScriptRotation = Quaternion.Identity;

    // Bodies joined to this one whose contacts with it are skipped; read by the solver's filter threads.
    internal RigidBody[] JointPartners = [];
    internal Vector3 PreStepVelocity;
    internal Vector3 PreviousPosition, CurrentPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;
    internal bool HasKinematicTarget;
    internal Vector3 KinematicTargetPosition;
    internal Quaternion KinematicTargetRotation;
    /// <summary>Whether the body's shapes must be built again before the next step; the world is told, so it looks only then.</summary>
    internal bool ShapeDirty
    {
        get;
        set
        {
            field = value;
            if (value) World?.NoteShapeChange();
        }
    } = true;
    internal int Depth;
    /// <summary>The colliders that make up the body's shape, in the order they joined it.</summary>
    internal readonly List<Collider> Colliders = new();
    internal float AppliedMass = float.NaN;
    internal AppliedBodySettings AppliedSettings;
    internal int GroundedWheels, GroundedWheelsNext;

    // Continuous forces of the coming step, applied as velocity changes just before it.
    internal Vector3 AccumulatedForce, AccumulatedTorque;

    Vector3 centerOfMass;
    bool centerOfMassSet;
    internal Vector3 ComputedCenterOfMass;

    // Velocities set, and pushes given, before the body joins the world are kept here. Turning
    // pushes need the inertia, which is known only once the shapes are built: they wait for the first step.
    Vector3 pendingVelocity, pendingAngularVelocity;
    Vector3 pendingTorqueImpulse, pendingAngularAcceleration;

    /// <summary>The centre of mass in the body's own coordinates; computed from the colliders until set.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMassSet ? centerOfMass : ComputedCenterOfMass;
        set
        {
            if (!PhysicsWorld.IsFinite(value)) { RefuseNonFinite("centre of mass"); return; }
            centerOfMass = value;
            centerOfMassSet = true;
            ShapeDirty = true;
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMassSet = false;
        ShapeDirty = true;
    }

    internal bool HasExplicitCenterOfMass => centerOfMassSet;

    /// <summary>The centre of mass in world coordinates.</summary>
    public Vector3 WorldCenterOfMass => Native != null ? (Vector3)Native.Position : Transform.TransformPoint(CenterOfMass);

    /// <summary>World velocity in m/s.</summary>
    public Vector3 Velocity
    {
        get => Native != null ? Native.Velocity : pendingVelocity;
        set
        {
            if (!PhysicsWorld.IsFinite(value)) { RefuseNonFinite("velocity"); return; }
            if (Native == null) { pendingVelocity = value; return; }
            if (Native.MotionType == Jitter2.Dynamics.MotionType.Static) return;
            Native.Velocity = value;
            WakeNative();
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Native != null ? Native.AngularVelocity : pendingAngularVelocity;
        set
        {
            if (!PhysicsWorld.IsFinite(value)) { RefuseNonFinite("angular velocity"); return; }
            if (Native == null) { pendingAngularVelocity = value; return; }
            if (Native.MotionType == Jitter2.Dynamics.MotionType.Static) return;
            Native.AngularVelocity = value;
            WakeNative();
        }
    }

    /// <summary>The body's position as the simulation knows it (not interpolated).</summary>
    public Vector3 Position
    {
        get => Native != null ? (Vector3)Native.Position - Vector3.Transform(CenterOfMass, (Quaternion)Native.Orientation) : Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>The body's rotation as the simulation knows it (not interpolated).</summary>
    public Quaternion Rotation
    {
        get => Native != null ? (Quaternion)Native.Orientation : Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public bool IsSleeping => Native != null && !Native.IsActive;

    public void Sleep()
    {
        if (Native != null && Native.MotionType == Jitter2.Dynamics.MotionType.Dynamic) Native.SetActivationState(false);
    }

    public void WakeUp() => WakeNative();

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsWorld.IsFinite(force)) { RefuseNonFinite("force"); return; }
        if (!TakesForces) return;
        switch (mode)
        {
            case ForceMode.Force: AccumulatedForce += force; break;
            case ForceMode.Acceleration: AccumulatedForce += force * EffectiveMass; break;
            case ForceMode.Impulse: AddVelocity(force / EffectiveMass); break;
            default: AddVelocity(force); break;
        }
        WakeNative();
    }

    /// <summary>
    /// Dynamic, and in the simulation or joining it at the next step: a body copied or switched on this
    /// frame has no solver body yet, and what it is given waits for its first step.
    /// </summary>
    bool TakesForces => Native != null ? Native.MotionType == Jitter2.Dynamics.MotionType.Dynamic : World != null && !IsKinematic;

    void AddVelocity(Vector3 change)
    {
        if (Native != null) Native.Velocity += (JVector)change;
        else pendingVelocity += change;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsWorld.IsFinite(torque)) { RefuseNonFinite("torque"); return; }
        if (!TakesForces) return;
        JBody? b = Native;
        switch (mode)
        {
            case ForceMode.Force: AccumulatedTorque += torque; break;
            case ForceMode.Acceleration when b == null: pendingAngularAcceleration += torque; break;
            case ForceMode.Acceleration: AccumulatedTorque += ScaleByInertia(torque); break;
            case ForceMode.Impulse when b == null: pendingTorqueImpulse += torque; break;
            case ForceMode.Impulse: b.AngularVelocity += (JVector)ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange when b == null: pendingAngularVelocity += torque; break;
            default: b!.AngularVelocity += (JVector)torque; break;
        }
        WakeNative();
    }

    /// <summary>A torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(localTorque, Rotation), mode);

    /// <summary>A force at a world point: pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsWorld.IsFinite(force) || !PhysicsWorld.IsFinite(worldPoint)) { RefuseNonFinite("force"); return; }
        if (!TakesForces) return;
        Vector3 arm = worldPoint - WorldCenterOfMass;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    /// <summary>The velocity of the body's material at a world point, turning included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Native == null) return pendingVelocity;
        return (Vector3)Native.Velocity + Vector3.Cross(Native.AngularVelocity, worldPoint - (Vector3)Native.Position);
    }

    // ---- kinematic motion ----

    /// <summary>Moves a kinematic body to the position over the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!PhysicsWorld.IsFinite(position)) { RefuseNonFinite("position"); return; }
        if (!HasKinematicTarget) KinematicTargetRotation = Rotation;
        KinematicTargetPosition = position;
        HasKinematicTarget = true;
    }

    /// <summary>Turns a kinematic body to the rotation over the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W)) { RefuseNonFinite("rotation"); return; }
        if (!HasKinematicTarget) KinematicTargetPosition = Position;
        KinematicTargetRotation = Quaternion.Normalize(rotation);
        HasKinematicTarget = true;
    }

    // ---- engine side ----

    protected override void OnActivate() => Physics.Attach(this);

    protected override void OnDeactivate() => Physics.Detach(this);

    internal void TakePendingVelocities(JBody body)
    {
        if (body.MotionType == Jitter2.Dynamics.MotionType.Static) return;
        body.Velocity = pendingVelocity;
        body.AngularVelocity = pendingAngularVelocity;
    }

    internal bool IsJoinedTo(RigidBody other)
    {
        RigidBody[] partners = JointPartners;
        for (int i = 0; i < partners.Length; i++)
            if (partners[i] == other) return true;
        return false;
    }

    internal void AddPartner(RigidBody other) => JointPartners = [.. JointPartners, other];

    internal void RemovePartner(RigidBody other)
    {
        int index = Array.IndexOf(JointPartners, other);
        if (index < 0) return;
        var list = new List<RigidBody>(JointPartners);
        list.RemoveAt(index);
        JointPartners = list.ToArray();
    }

    /// <summary>Turns this step's accumulated force and torque into velocity changes.</summary>
    internal void ApplyAccumulatedForces(float dt)
    {
        // Most bodies have none: that is answered without reaching into the solver's body data.
        if (!HasForcesToApply) return;
        JBody? b = Native;
        if (b != null && b.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
        {
            if (AccumulatedForce != Vector3.Zero) b.Velocity += (JVector)(AccumulatedForce * (dt / EffectiveMass));
            if (AccumulatedTorque != Vector3.Zero) b.AngularVelocity += (JVector)(ApplyInverseInertia(AccumulatedTorque) * dt);
            if (pendingTorqueImpulse != Vector3.Zero) b.AngularVelocity += (JVector)ApplyInverseInertia(pendingTorqueImpulse);
            if (pendingAngularAcceleration != Vector3.Zero) b.AngularVelocity += (JVector)(pendingAngularAcceleration * dt);
        }
        AccumulatedForce = AccumulatedTorque = pendingTorqueImpulse = pendingAngularAcceleration = Vector3.Zero;
    }

    internal bool HasForcesToApply =>
        AccumulatedForce != Vector3.Zero || AccumulatedTorque != Vector3.Zero
        || pendingTorqueImpulse != Vector3.Zero || pendingAngularAcceleration != Vector3.Zero;

    /// <summary>A pooled copy comes back at rest and unpushed, not with the motion its last use ended with.</summary>
    internal void ForgetMotion()
    {
        pendingVelocity = Vector3.Zero;
        pendingAngularVelocity = Vector3.Zero;
        AccumulatedForce = AccumulatedTorque = pendingTorqueImpulse = pendingAngularAcceleration = Vector3.Zero;
    }

    internal void KeepVelocitiesOnDetach()
    {
        if (Native == null) return;
        pendingVelocity = Native.Velocity;
        pendingAngularVelocity = Native.AngularVelocity;
    }

    float EffectiveMass => Mass > 1e-6f && float.IsFinite(Mass) ? Mass : 1f;

    Vector3 ApplyInverseInertia(Vector3 v)
    {
        JSymmetricMatrix inv = Native!.Data.InverseInertiaWorld;
        JVector jv = v;
        return JVector.Transform(jv, inv);
    }

    Vector3 ScaleByInertia(Vector3 angularAcceleration)
    {
        // The solver keeps only the inverse inertia; invert it, and fall back to the mass when it is singular.
        JSymmetricMatrix inv = Native!.Data.InverseInertiaWorld;
        if (!JSymmetricMatrix.Inverse(inv, out JSymmetricMatrix inertia)) return angularAcceleration * EffectiveMass;
        JVector a = angularAcceleration;
        return JVector.Transform(a, inertia);
    }

    void WakeNative()
    {
        if (Native != null && Native.MotionType != Jitter2.Dynamics.MotionType.Static && !Native.IsActive) Native.SetActivationState(true);
    }

    void RefuseNonFinite(string what) =>
        Log.WarningOnce($"physics-nonfinite:{SceneObject.Path}:{what}", $"'{SceneObject.Path}': refused a {what} that is not a finite number");
}
