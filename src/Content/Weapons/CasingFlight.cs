using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Physics;

namespace Emberfall.Content.Weapons;

/// <summary>
/// A spent casing thrown out to the right and up, tumbling, that drops to the floor below the gun,
/// clinks once and lies there. It flies by itself rather than as a rigid body: a casing is seen,
/// not collided with, and a burst of them then costs the physics world nothing.
/// </summary>
public sealed class CasingFlight : Component
{
    public float Speed = 2.2f;
    public float Spin = 900f;
    public LayerMask FloorMask = LayerMask.Everything;

    const float Gravity = 9.81f;
    const float FloorSearch = 4f;
    const float Bounce = 0.3f;

    Vector3 velocity;
    Vector3 spinAxis;
    float floor;
    int landings;

    protected override void Setup() => Launch();

    // A gun keeps its casings and throws them again in turn: one switched on again is thrown from there.
    protected override void OnActivate()
    {
        if (HasSetUp) Launch();
    }

    void Launch()
    {
        Transform t = Transform;
        Vector3 outward = Vector3.Normalize(t.Right * 0.8f + t.Up * 0.55f - t.Forward * 0.2f);
        velocity = outward * Speed * Random.Range(0.85f, 1.15f);
        spinAxis = Random.OnUnitSphere();
        landings = 0;
        floor = Physics.Raycast(t.Position, -Vector3.UnitY, out HitRecord hit, FloorSearch, FloorMask, QueryTriggers.Ignore)
            ? hit.Point.Y + 0.005f
            : t.Position.Y - FloorSearch;
    }

    protected override void FrameUpdate()
    {
        if (landings >= 2) return;
        float dt = Time.DeltaTime;
        Transform t = Transform;
        velocity.Y -= Gravity * dt;
        Vector3 p = t.Position + velocity * dt;
        t.Rotation = EngineMath.AngleAxis(Spin * dt, spinAxis) * t.Rotation;
        if (p.Y <= floor)
        {
            p.Y = floor;
            velocity = new Vector3(velocity.X * 0.4f, -velocity.Y * Bounce, velocity.Z * 0.4f);
            if (landings++ == 0) GetComponent<AudioSource>()?.Play();
            if (landings >= 2) t.Rotation = EngineMath.Euler(0f, t.EulerAngles.Y, 90f);
        }
        t.Position = p;
    }
}
