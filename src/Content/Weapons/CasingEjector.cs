using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;

namespace Emberfall.Content.Weapons;

/// <summary>Throws a spent casing out to the right and up, spinning, as it leaves the gun.</summary>
public sealed class CasingEjector : Component
{
    public float Speed = 2.2f;
    public float Spin = 25f;

    protected override void OnActivate()
    {
        RigidBody? body = GetComponent<RigidBody>();
        if (body == null) return;
        Vector3 outward = Transform.Right * 0.8f + Transform.Up * 0.55f - Transform.Forward * 0.2f;
        body.Velocity = Vector3.Normalize(outward) * Speed * Random.Range(0.85f, 1.15f);
        body.AngularVelocity = new Vector3(Random.Range(-Spin, Spin), Random.Range(-Spin, Spin), Random.Range(-Spin, Spin));
    }
}
