/*
 * Finds what a ray, a segment, a swept sphere, a sphere or a box meets among the colliders in the
 * solver's dynamic tree. Casts check and normalise their input in PrepareRay and overlaps do so in
 * OverlapPrimitive; both synchronise the world before the tree is read. BeginQuery then stores the
 * mask, trigger choice and excluded body in fields, which Accepts reads for each shape the tree
 * offers. Those fields and the scratch lists are shared by the whole world, so one query must
 * finish before the next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Emberfall.Engine.Physics;

// Ray, line, sphere and box queries. Main thread only, between steps; none of them allocates.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Kept as fields so that a cast hands over a ready delegate instead of allocating one on each
    /// call.
    /// </summary>
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    /// <summary>
    /// Shapes the tree offers before the exact test; emptied again after use, so it keeps no
    /// removed shape alive.
    /// </summary>
    readonly List<IDynamicTreeProxy> candidates = new();
    readonly List<HitRecord> hitScratch = new();
    // Where each collider's hit sits in hitScratch: a mesh collider has one shape per triangle, but reports once.
    readonly Dictionary<Collider, int> hitSlots = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The tree passes its filters nothing but a proxy, so the running query's conditions reach
    /// Accepts through these fields.
    /// </summary>
    int queryMask;
    bool queryTriggers;
    /// <summary>
    /// Null except during a wheel's ray, which must not hit the vehicle's own body.
    /// </summary>
    RigidBody? queryExclude;

    /// <summary>The nearest hit along a ray. The hit record is reset to zeros first; rays that start inside a collider ignore it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out HitRecord hit, float maxDistance = float.PositiveInfinity, LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.UseSettings) =>
        RaycastMasked(origin, direction, out hit, maxDistance, MaskOrEverything(mask), triggers, null);

    /// <summary>The nearest hit on each collider along a ray, nearest first, up to the length of <paramref name="results"/>; returns how many were written.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, HitRecord[] results, float maxDistance = float.PositiveInfinity, LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.UseSettings)
    {
        // Cleared before any early return, so slots past the returned count never hold hits from
        // an earlier call.
        Array.Clear(results);
        // A mask left out is null, not zero, and passes this test; an empty one returns before the
        // world is synchronised.
        if (mask?.Value == 0 || !PrepareRay(origin, direction, maxDistance, out Vector3 dir)) return 0;
        BeginQuery(MaskOrEverything(mask), triggers, null);
        candidates.Clear();
        var sink = new ProxySink(candidates);
        JVector o = origin, d = dir;
        // This query takes neither a length nor a filter, so the loop below applies the maximum
        // distance and Accepts itself.
        world.DynamicTree.Query(ref sink, o, d);
        hitScratch.Clear();
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape shape || !Accepts(shape)) continue;
            if (!shape.RayCast(o, d, out JVector normal, out float lambda)) continue;
            // The same rule as RayPostFilter: zero distance without a normal means the ray began
            // inside the shape.
            if (lambda <= 0f && normal.LengthSquared() < 1e-12f) continue;
            // A hit exactly at the maximum distance is dropped, and so is a NaN distance, since
            // the comparison is negated.
            if (!(lambda < maxDistance)) continue;
            // The direction has length one, so lambda is the distance itself: direction (0, 0, 2)
            // becomes (0, 0, 1), and lambda 5 puts the point 5 units away.
            var hit = new HitRecord { Point = origin + dir * lambda, Normal = normal, Distance = lambda, Collider = ((IOwnedShape)shape).Owner };
            // One record per collider, the nearest: triangles of one mesh hit at 7, 4 and 9 leave
            // a single record at 4.
            if (!hitSlots.TryGetValue(hit.Collider, out int slot))
            {
                hitSlots.Add(hit.Collider, hitScratch.Count);
                hitScratch.Add(hit);
            }
            else if (lambda < hitScratch[slot].Distance) hitScratch[slot] = hit;
        }
        // The slots are indexes into the unsorted list and mean nothing once it is sorted.
        hitSlots.Clear();
        hitScratch.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        // Cut only after sorting, so five hits and room for three give the nearest three.
        int count = Math.Min(results.Length, hitScratch.Count);
        for (int i = 0; i < count; i++) results[i] = hitScratch[i];
        hitScratch.Clear();
        candidates.Clear();
        return count;
    }

    /// <summary>The first hit on the segment from one point to another.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out HitRecord hit, LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.UseSettings)
    {
        Vector3 delta = to - from;
        float length = delta.Length();
        // Written as a negation so that a NaN length ends here too; points that coincide have no
        // direction and hit nothing.
        if (!(length > 1e-9f)) { hit = default; return false; }
        return RaycastMasked(from, delta / length, out hit, length, MaskOrEverything(mask), triggers, null);
    }

    /// <summary>Sweeps a sphere along a ray; the hit is the first point the sphere touches.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out HitRecord hit, float maxDistance = float.PositiveInfinity, LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.UseSettings)
    {
        hit = default;
        // A radius that is zero, negative, NaN or infinite makes no sphere to sweep, so the cast
        // goes on as a plain ray.
        if (!(radius > 0f) || !float.IsFinite(radius)) return RaycastMasked(origin, direction, out hit, maxDistance, MaskOrEverything(mask), triggers, null);
        if (mask?.Value == 0 || !PrepareRay(origin, direction, maxDistance, out Vector3 dir)) return false;
        BeginQuery(MaskOrEverything(mask), triggers, null);
        JVector o = origin, d = dir;
        // An unlimited sweep has its own overload, so infinity is never passed as a length. No
        // post filter is given, so the rule about starting inside a collider is not applied here
        // as it is for rays.
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.SweepCastSphere(radius, o, d, sweepPre, null, out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda)
            : world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, null, out proxy, out _, out pointB, out normal, out lambda);
        if (!found || proxy is not IOwnedShape owned) return false;
        hit = new HitRecord { Point = pointB, Normal = normal, Distance = lambda, Collider = owned.Owner };
        return true;
    }

    /// <summary>
    /// Passing no result array makes the overlap stop at the first collider found. The sphere
    /// itself is at least 0.0001 in radius, so a radius of zero tests a tiny ball.
    /// </summary>
    public bool CheckSphere(Vector3 center, float radius, LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.UseSettings) =>
        OverlapPrimitive(SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f)), center, Quaternion.Identity, new Vector3(radius), null, mask, triggers) > 0;

    /// <summary>Colliders touching a sphere, each once, up to the length of <paramref name="results"/>; returns how many were written.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.UseSettings) =>
        OverlapPrimitive(SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f)), center, Quaternion.Identity, new Vector3(radius), results, mask, triggers);

    /// <summary>
    /// Negative half extents count as positive, both for the box and for its reach.
    /// </summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.UseSettings) =>
        OverlapPrimitive(SupportPrimitives.CreateBox(Vector3.Abs(halfExtents)), center, rotation, BoxReach(halfExtents, rotation), null, mask, triggers) > 0;

    /// <summary>Colliders touching an oriented box, each once, up to the length of <paramref name="results"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Collider[] results, LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.UseSettings) =>
        OverlapPrimitive(SupportPrimitives.CreateBox(Vector3.Abs(halfExtents)), center, rotation, BoxReach(halfExtents, rotation), results, mask, triggers);

    // ---- engine side ----

    internal bool CastWheelRay(Vector3 origin, Vector3 direction, float length, RigidBody exclude, LayerMask mask, out HitRecord hit) =>
        RaycastMasked(origin, direction, out hit, length, mask.Value, QueryTriggers.Ignore, exclude);

    /// <summary>
    /// The common path of Raycast, Linecast, wheel rays and sphere casts without a usable radius.
    /// The mask is already resolved here: -1 is every layer, 0 none.
    /// </summary>
    bool RaycastMasked(Vector3 origin, Vector3 direction, out HitRecord hit, float maxDistance, int mask, QueryTriggers triggers, RigidBody? exclude)
    {
        hit = default;
        if (mask == 0 || !PrepareRay(origin, direction, maxDistance, out Vector3 dir)) return false;
        BeginQuery(mask, triggers, exclude);
        JVector o = origin, d = dir;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(o, d, rayPre, rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            : world.DynamicTree.RayCast(o, d, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        // Let go at once, so the world does not hold on to the body after the cast.
        queryExclude = null;
        if (!found || proxy is not IOwnedShape owned) return false;
        hit.Point = origin + dir * lambda;
        hit.Normal = normal;
        hit.Distance = lambda;
        hit.Collider = owned.Owner;
        return true;
    }

    /// <summary>
    /// Gives a direction of length one, or false when the ray can hit nothing. Synchronising comes
    /// last, so a rejected ray does not pay for it.
    /// </summary>
    bool PrepareRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        if (IsDisposed) return false;
        // An infinite distance is allowed, as it means no limit; only NaN is refused.
        if (!IsFinite(origin) || !IsFinite(direction) || float.IsNaN(maxDistance))
        {
            WarnNonFinite("query");
            return false;
        }
        float length = direction.Length();
        // A direction of almost no length or a distance of zero or less is a miss without a
        // warning.
        if (length < 1e-9f || !(maxDistance > 0f)) return false;
        dir = direction / length;
        SynchronizeForQuery();
        return true;
    }

    /// <summary>
    /// Gathers candidates by an axis-aligned box of the given reach, then tests each against the
    /// exact shape. The reach must enclose the rotated primitive, or touching colliders would not
    /// become candidates.
    /// </summary>
    int OverlapPrimitive<T>(T primitive, Vector3 center, Quaternion rotation, Vector3 reach, Collider[]? results, LayerMask? mask, QueryTriggers triggers) where T : struct, ISupportMappable
    {
        if (results != null) Array.Clear(results);
        if (IsDisposed || mask?.Value == 0) return 0;
        // One NaN or infinite component makes the whole sum non-finite, so a single test covers
        // all four.
        if (!IsFinite(center) || !IsFinite(reach) || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W))
        {
            WarnNonFinite("query");
            return 0;
        }
        SynchronizeForQuery();
        BeginQuery(MaskOrEverything(mask), triggers, null);
        // A default quaternion is all zeros and would normalise to NaN; it counts as no rotation.
        rotation = rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        reach = Vector3.Abs(reach);
        var box = new JBoundingBox(center - reach, center + reach);
        candidates.Clear();
        var sink = new ProxySink(candidates);
        world.DynamicTree.Query(ref sink, box);
        JQuaternion qa = rotation;
        JVector pa = center;
        int count = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape shape || !Accepts(shape)) continue;
            Collider owner = ((IOwnedShape)shape).Owner;
            // Asked before the exact test, so a mesh already reported costs no further triangle
            // tests.
            if (Contains(results, count, owner)) continue;
            JBody body = shape.RigidBody;
            JQuaternion qb = body.Orientation;
            JVector pb = body.Position;
            if (!NarrowPhase.Overlap(primitive, shape, qa, qb, pa, pb)) continue;
            if (results == null) { count = 1; break; }
            results[count++] = owner;
            // Candidates come in the tree's order, not by distance, so a full array does not
            // necessarily hold the nearest colliders.
            if (count == results.Length) break;
        }
        candidates.Clear();
        return count;
    }

    static bool Contains(Collider[]? results, int count, Collider c)
    {
        if (results == null) return false;
        for (int i = 0; i < count; i++)
            if (results[i] == c) return true;
        return false;
    }

    /// <summary>
    /// Half size of the upright box around a rotated one: each world axis sums what the three local
    /// extents add to it. Half extents (2, 1, 1) turned 90 degrees about Y give (1, 1, 2).
    /// </summary>
    static Vector3 BoxReach(Vector3 halfExtents, Quaternion rotation)
    {
        Vector3 h = Vector3.Abs(halfExtents);
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(rotation) : Quaternion.Identity);
        return new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
    }

    // Leaving the mask out means every layer; an empty mask hits nothing.
    static int MaskOrEverything(LayerMask? mask) => mask?.Value ?? -1;

    void BeginQuery(int mask, QueryTriggers triggers, RigidBody? exclude)
    {
        queryMask = mask;
        // Settings decide only when the caller leaves the choice to them; Ignore gives false
        // whatever they say.
        queryTriggers = triggers == QueryTriggers.Collide || (triggers == QueryTriggers.UseSettings && Settings.QueriesHitTriggers);
        queryExclude = exclude;
    }

    bool Accepts(IDynamicTreeProxy proxy)
    {
        // The id lookup is cheaper than asking the shape for its owner through the interface.
        if (proxy is not RigidBodyShape shape || OwnerOf(shape.ShapeId) is not Collider c) return false;
        if (c.IsTrigger && !queryTriggers) return false;
        // Each layer is one bit: layer 3 needs the bit worth 8, and the mask -1 has them all.
        if ((queryMask & (1 << c.SceneObject.Layer)) == 0) return false;
        // A collider without a body has a null Body and so still passes when a body is excluded.
        return queryExclude == null || c.Body != queryExclude;
    }

    bool RayPreFilter(IDynamicTreeProxy proxy) => Accepts(proxy);

    // A ray that starts inside a collider reports it at distance zero with no normal; skip it, as a surface was not crossed.
    static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal.LengthSquared() > 1e-12f;

    bool SweepPreFilter(IDynamicTreeProxy proxy) => Accepts(proxy);

    /// <summary>Collects tree query results into a reused list without boxing.</summary>
    struct ProxySink : ISink<IDynamicTreeProxy>
    {
        /// <summary>
        /// Only a reference, so a copy of the struct still fills the same list.
        /// </summary>
        readonly List<IDynamicTreeProxy> into;

        public ProxySink(List<IDynamicTreeProxy> into) => this.into = into;

        public void Add(in IDynamicTreeProxy item) => into.Add(item);
    }
}
