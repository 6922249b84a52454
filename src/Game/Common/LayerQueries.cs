using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

/// <summary>
/// Physics queries as the game's masks mean them: a mask the level leaves empty hits nothing
/// (the engine's queries read an empty mask as every layer).
/// </summary>
public static class LayerQueries
{
    public static bool Ray(this PhysicsWorld physics, Vector3 origin, Vector3 direction, out HitRecord hit, float maxDistance, LayerMask mask)
    {
        hit = default;
        return mask.Value != 0 && physics.Raycast(origin, direction, out hit, maxDistance, mask);
    }

    public static bool Line(this PhysicsWorld physics, Vector3 from, Vector3 to, out HitRecord hit, LayerMask mask)
    {
        hit = default;
        return mask.Value != 0 && physics.Linecast(from, to, out hit, mask);
    }

    public static bool Box(this PhysicsWorld physics, Vector3 center, Vector3 halfExtents, Quaternion rotation, LayerMask mask) =>
        mask.Value != 0 && physics.CheckBox(center, halfExtents, rotation, mask);
}
