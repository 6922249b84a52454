using System.Numerics;

namespace Emberfall.Engine;

public sealed partial class Scene
{
    readonly Dictionary<SceneObject, TemplatePool> pools = new(ReferenceEqualityComparer.Instance);
    // Null for a template that is more than bursts and sounds: that one is copied for each play.
    readonly Dictionary<SceneObject, EffectEmitter?> emitters = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// A copy of a template for something short-lived (a bullet, a hole, an effect), taken from the
    /// template's pool. Removing it (at once or after a delay) puts it back; the next spawn gives it
    /// the template's values and sets its components up again, as a fresh copy would be.
    /// </summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => PoolOf(template).Take(position, rotation, parent);

    /// <summary>
    /// Plays a one-off effect (an impact's sparks, dust and sound) at a place, as a copy spawned there
    /// and removed after <paramref name="seconds"/> would. A template of nothing but bursts of
    /// particles and sounds is played by one copy kept for it, moved to each place in turn; any other
    /// is copied and removed as asked.
    /// </summary>
    public void Emit(SceneObject template, Vector3 position, Quaternion rotation, float seconds)
    {
        if (!emitters.TryGetValue(template, out EffectEmitter? emitter) || emitter is { IsLive: false })
            emitters[template] = emitter = EffectEmitter.For(this, template);
        if (emitter != null) emitter.Play(position, rotation);
        else Remove(Spawn(template, position, rotation), seconds);
    }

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
