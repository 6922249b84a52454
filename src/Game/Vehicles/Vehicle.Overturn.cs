using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game;

// The safeguards that keep vehicles on their wheels and make crashes dangerous: the car's anti-roll
// force between its front wheels, the slow righting of an overturned vehicle, and the crash that
// kills the driver.
public sealed partial class Vehicle
{
    public float AntiRoll = 50000f;
    public bool CheckOverturned;
    public Vector3 OverturnedCheckOfsset;
    public Vector3 OverturnedCheckScale;
    public bool IsOverturned;
    public bool KillPlayerWhenHitsTooHard;
    public float VelocityToKillPLayer = 30f;

    /// <summary>Roll within this many degrees of level counts as upright.</summary>
    public const float UprightRoll = 45f;

    const float RightingRate = 0.3f;
    // A zero box is its centre point; the query needs some size to test it.
    static readonly Vector3 SmallestBox = new(1e-3f);

    // The body's velocity as the step that reports a contact began: after that step the solver has
    // already stopped the body against what it hit.
    Vector3 velocityBeforeStep;

    /// <summary>Pushes the side of the more extended front wheel down and the other up, against body roll.</summary>
    public void AntiOverturned()
    {
        WheelCollider wheel0 = WheelColliders[0], wheel1 = WheelColliders[1];
        bool grounded1 = wheel1.GetGroundHit(out WheelHit hit1);
        bool grounded0 = wheel0.GetGroundHit(out WheelHit hit0);
        float travel1 = grounded1 ? Travel(wheel1, hit1) : 1f;
        float travel0 = grounded0 ? Travel(wheel0, hit0) : 1f;
        float force = AntiRollForce(travel0, travel1, AntiRoll);
        if (grounded1) rb!.AddForceAtPosition(wheel1.Transform.Up * -force, wheel1.Transform.Position);
        if (grounded0) rb!.AddForceAtPosition(wheel0.Transform.Up * force, wheel0.Transform.Position);
    }

    /// <summary>Suspension travel of a grounded wheel: 0 fully compressed, 1 fully extended.</summary>
    static float Travel(WheelCollider wheel, in WheelHit groundHit) =>
        (-wheel.Transform.InverseTransformPoint(groundHit.Point).Y - wheel.Radius) / wheel.SuspensionDistance;

    /// <summary>The anti-roll force of a front pair: zero when both wheels travel alike.</summary>
    public static float AntiRollForce(float travel0, float travel1, float stiffness) => (travel1 - travel0) * stiffness;

    /// <summary>Rights a vehicle that lies tilted beyond the upright roll with its check box on the ground.</summary>
    public void Overturned()
    {
        if (!CheckOverturned) return;
        bool touches = Physics.CheckBox(OverturnBoxCentre(), Vector3.Max(OverturnedCheckScale, SmallestBox), Transform.Rotation, WhatIsGround);
        if (MathF.Abs(SignedRoll(Transform.EulerAngles.Z)) <= UprightRoll)
        {
            IsOverturned = false;
            return;
        }
        if (touches) IsOverturned = true;
        else if (!IsOverturned) return;
        Transform.Rotation = EngineMath.Nlerp(Transform.Rotation, TowardsWorldUp(Transform), Time.DeltaTime * RightingRate);
    }

    Vector3 OverturnBoxCentre() =>
        Transform.Position + OverturnedCheckOfsset.Y * Transform.Up + OverturnedCheckOfsset.X * Transform.Right + OverturnedCheckOfsset.Z * Transform.Forward;

    /// <summary>An Euler angle of 0..360 as −180..180.</summary>
    public static float SignedRoll(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>Only the forward speed into the hit counts: reversing or sliding sideways never kills.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (!IsOn) return;
        float forward = Vector3.Dot(velocityBeforeStep, Transform.Forward);
        if (forward > VelocityToKillPLayer && KillPlayerWhenHitsTooHard && pl != null) pl.Life = 0f;
    }

    protected override void OnEditorDraw(DebugDraw draw)
    {
        draw.WireBox(OverturnBoxCentre(), OverturnedCheckScale, CheckOverturned ? Color.White : draw.Color);
    }
}
