using System.Numerics;

namespace Emberfall.Engine;

public sealed partial class Scene
{
    readonly Dictionary<SceneObject, TemplatePool> pools = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// A copy of a template for something short-lived (a bullet, a hole, an effect), taken from the
    /// template's pool. Removing it (at once or after a delay) puts it back; the next spawn gives it
    /// the template's values and sets its components up again, as a fresh copy would be.
    /// </summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => PoolOf(template).Take(position, rotation, parent);

    /// <summary>
    /// Parks <paramref name="count"/> more copies of a template in its pool, for something that will
    /// certainly be spawned later (an enemy's ragdoll): each is copied and built now (live for a moment
    /// out of sight, then parked), so the spawn in the middle of play copies and builds nothing.
    /// </summary>
    public void Reserve(SceneObject template, int count) => PoolOf(template).Reserve(count);

    TemplatePool PoolOf(SceneObject template)
    {
        if (!pools.TryGetValue(template, out TemplatePool? pool)) pools[template] = pool = new TemplatePool(this, template);
        return pool;
    }

    /// <summary>How many copies a template's pool has made and how many wait idle.</summary>
    public (int Made, int Idle) PoolSize(SceneObject template) =>
        pools.TryGetValue(template, out TemplatePool? pool) ? (pool.Made, pool.Idle) : (0, 0);
}
