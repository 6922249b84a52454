using Jitter2;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Emberfall.Engine.Physics;

// Friction and bounciness per contact, from the two colliders touching. The solver knows one value
// per body and gives a contact the larger of the two, which is already right where both colliders
// keep the project's defaults; only the contacts of the other colliders are set here.
public sealed partial class PhysicsWorld
{
    World.WorldStep? combineMaterials;

    /// <summary>Before each substep the solver iterates, the contacts of colliders with materials of their own get their combined values.</summary>
    void CombineMaterials(TimeStep step)
    {
        float defaultFriction = MathF.Max(0f, Settings.DefaultFriction), defaultBounce = Math.Clamp(Settings.DefaultBounciness, 0f, 1f);
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (!c.InWorld || HasDefaultMaterial(c, defaultFriction, defaultBounce)) continue;
            JBody? body = c.StaticNative ?? c.Body?.Native;
            if (body == null) continue;
            foreach (Arbiter arbiter in body.Contacts) SetMaterial(ref arbiter.Handle.Data, defaultFriction, defaultBounce);
        }
    }

    static bool HasDefaultMaterial(Collider c, float defaultFriction, float defaultBounce) =>
        c.FrictionCombine == PhysicsCombine.Average && c.BounceCombine == PhysicsCombine.Average
        && c.FrictionOr(defaultFriction) == defaultFriction && c.BouncinessOr(defaultBounce) == defaultBounce;

    void SetMaterial(ref ContactData data, float defaultFriction, float defaultBounce)
    {
        Collider? a = OwnerOf(data.Key.Key1), b = OwnerOf(data.Key.Key2);
        if (a == null || b == null) return;
        data.Friction = Combine(Stronger(a.FrictionCombine, b.FrictionCombine),
            MathF.Max(0f, a.FrictionOr(defaultFriction)), MathF.Max(0f, b.FrictionOr(defaultFriction)));
        data.Restitution = Math.Clamp(Combine(Stronger(a.BounceCombine, b.BounceCombine),
            a.BouncinessOr(defaultBounce), b.BouncinessOr(defaultBounce)), 0f, 1f);
    }

    static PhysicsCombine Stronger(PhysicsCombine a, PhysicsCombine b) => a > b ? a : b;

    internal static float Combine(PhysicsCombine mode, float a, float b) => mode switch
    {
        PhysicsCombine.Minimum => MathF.Min(a, b),
        PhysicsCombine.Multiply => a * b,
        PhysicsCombine.Maximum => MathF.Max(a, b),
        _ => (a + b) * 0.5f,
    };
}
