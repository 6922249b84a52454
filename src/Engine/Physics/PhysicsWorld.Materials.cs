using Jitter2;
using Jitter2.Dynamics;

namespace Emberfall.Engine.Physics;

// Friction and bounciness per contact, from the two colliders touching: the solver itself knows one
// value per body and keeps the larger of the two.
public sealed partial class PhysicsWorld
{
    World.WorldStep? combineMaterials;

    /// <summary>Before each substep the solver iterates, every contact gets its colliders' combined values.</summary>
    void CombineMaterials(TimeStep step)
    {
        Span<ContactData> contacts = world.RawData.Contacts;
        float defaultFriction = MathF.Max(0f, Settings.DefaultFriction), defaultBounce = Math.Clamp(Settings.DefaultBounciness, 0f, 1f);
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData data = ref contacts[i];
            if (data.UsageMask == 0) continue;
            Collider? a = OwnerOf(data.Key.Key1), b = OwnerOf(data.Key.Key2);
            if (a == null || b == null) continue;
            data.Friction = Combine(Stronger(a.FrictionCombine, b.FrictionCombine),
                MathF.Max(0f, a.FrictionOr(defaultFriction)), MathF.Max(0f, b.FrictionOr(defaultFriction)));
            data.Restitution = Math.Clamp(Combine(Stronger(a.BounceCombine, b.BounceCombine),
                a.BouncinessOr(defaultBounce), b.BouncinessOr(defaultBounce)), 0f, 1f);
        }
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
