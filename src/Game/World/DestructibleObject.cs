using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

/// <summary>
/// A prop that swaps itself, once, for its prepared broken version when a bullet or a fast body hits
/// it; optionally the break slows time down.
/// </summary>
public sealed class DestructibleObject : Component, ILevelCheck
{
    /// <summary>Not read by any routine; kept for level data.</summary>
    public float Strength;
    public SceneObject? FracturedObject;
    /// <summary>World axes, not turned with the prop.</summary>
    public Vector3 PositionOffset;
    public float TimeToDestroy = 15f;
    bool IsFractured;
    public bool DoSlowmotionWhenDestroy;
    public bool DoSlowmotionWhenPlayerIsJumping;

    /// <summary>Speed above which a body that runs into the prop breaks it (5 itself does not).</summary>
    public const float BreakSpeed = 5f;
    const float RemoveDelay = 0.05f;
    const float SlowMotionScale = 0.1f;
    const float SlowMotionSeconds = 5f;

    RigidBody? ownBody;
    Vector3 ownVelocityBeforeStep;

    public bool Fractured => IsFractured;

    protected override void Setup() => ownBody = GetComponent<RigidBody>();

    // The contact is reported after the solver has already slowed the striking body, so its speed
    // at the moment of the hit is read back from the contact and this prop's own speed before it.
    protected override void PhysicsStep()
    {
        if (ownBody != null) ownVelocityBeforeStep = ownBody.IsKinematic ? Vector3.Zero : ownBody.Velocity;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(Tags.Bullet)) _DestroyObject();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        SceneObject other = collision.SceneObject;
        if (other.CompareTag(Tags.Bullet)) _DestroyObject();
        if (other.GetComponent<RigidBody>() != null && StrikingSpeed(collision) > BreakSpeed) _DestroyObject();
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (collision.SceneObject.CompareTag(Tags.Bullet)) _DestroyObject();
    }

    /// <summary>The other body's own speed as it struck (not the speed of the two relative to each other).</summary>
    float StrikingSpeed(Collision collision) => (collision.RelativeVelocity + ownVelocityBeforeStep).Length();

    public void _DestroyObject()
    {
        if (IsFractured) return;
        if (FracturedObject != null)
        {
            SceneObject broken = Scene.Instantiate(FracturedObject, Transform.Position + PositionOffset, Transform.Rotation);
            Scene.Remove(SceneObject, RemoveDelay);
            Scene.Remove(broken, TimeToDestroy);
            IsFractured = true;
        }
        else
        {
            Log.Warning("There is no 'Fractured Object' linked in " + SceneObject.Name);
        }
        if (DoSlowmotionWhenDestroy) SlowDown();
        if (DoSlowmotionWhenPlayerIsJumping && Scene.FindComponent<ThirdPersonController>() is { IsJumping: true }) SlowDown();
    }

    // Checked at load (below), so a prop copied into a level without a rig just breaks in normal time.
    void SlowDown() => Scene.FindComponent<CamPivotController>()?.DoSlowMotion(SlowMotionScale, SlowMotionSeconds);

    public string? FindLevelProblem() =>
        (DoSlowmotionWhenDestroy || DoSlowmotionWhenPlayerIsJumping) && Scene.FindComponent<CamPivotController>() == null
            ? "field 'DoSlowmotionWhenDestroy'/'DoSlowmotionWhenPlayerIsJumping': slow motion needs a CamPivotController in the level" :
        DoSlowmotionWhenPlayerIsJumping && Scene.FindComponent<ThirdPersonController>() == null
            ? "field 'DoSlowmotionWhenPlayerIsJumping': needs a ThirdPersonController in the level" :
        null;
}
