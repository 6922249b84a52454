using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Emberfall.Engine.Physics;

/// <summary>
/// Room made ahead in the tables Jitter2 only grows as contacts come: otherwise a body's first
/// contact, a pair beyond the most the world has held so far, or a stone joining a soldier's island
/// allocates in the middle of a fight. The world's table and pool of contact pairs are sized through
/// its public calls, by making pairs and taking them out again before the first step. A body's own
/// set of contacts, its list of touching bodies, its island's set of bodies and the world's lists of
/// a step's new pairs, sleeping islands and fast bodies have no such call, so they are reached
/// through accessors bound by name to the fields of the pinned Jitter2; a version that renames them
/// makes <see cref="ReserveBody"/> and <see cref="ReserveWorld"/> throw
/// <see cref="MissingMemberException"/>, which the world reports once and then goes without. Three
/// lists of types Jitter2 keeps to itself (the tree's moved proxies, the pairs a step breaks, each
/// fast body's sweep hits), which no accessor can name, are sized by reflection: once, as the world
/// is made with its level.
/// </summary>
internal static class SolverReserve
{
    /// <summary>Pairs a body takes part in at once before its set grows: a stone between the floor, a wall and a few others.</summary>
    public const int ContactsPerBody = 8;

    /// <summary>Dynamic bodies a body touches at once before its list grows.</summary>
    public const int NeighboursPerBody = 4;

    /// <summary>Bodies an island holds before its set grows: a ragdoll and what lies on it.</summary>
    public const int BodiesPerIsland = 16;

    /// <summary>Contact pairs the world holds before its table grows: the busiest level keeps a few dozen at once.</summary>
    public const int WorldPairs = 256;

    /// <summary>Islands waiting in the world's pool, with room, for the splits of a step.</summary>
    public const int SpareIslands = 32;

    /// <summary>What one step of the world meets at most before its lists grow: new pairs, islands falling asleep, fast bodies and their pairs.</summary>
    public const int PerStep = 64;

    // Far above any id Jitter2 hands out, so the pairs made here never meet a real shape's.
    const ulong FirstReservedId = ulong.MaxValue / 2;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<JBody> NeighboursOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<JBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    static extern ref List<Arbiter> NewPairsOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    static extern ref Stack<(Island, bool)> SleepingIslandsOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodies")]
    static extern ref List<JBody> FastBodiesOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdShapes")]
    static extern ref List<RigidBodyShape> FastShapesOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdContacts")]
    static extern ref List<Arbiter> FastPairsOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdPairs")]
    static extern ref Dictionary<ArbiterKey, Arbiter> FastPairTableOf(World world);

    /// <summary>
    /// Sizes a body's set of contacts and, for a body that moves, its list of touching bodies and its
    /// island's set of bodies (islands of moving bodies merge as they touch); a no-op once they have room.
    /// </summary>
    public static void ReserveBody(JBody body)
    {
        ContactsOf(body).EnsureCapacity(ContactsPerBody);
        if (body.MotionType == MotionType.Static) return;
        NeighboursOf(body).EnsureCapacity(NeighboursPerBody);
        BodiesOf(body.Island).EnsureCapacity(BodiesPerIsland);
    }

    /// <summary>
    /// Before the world's first step: makes and removes contact pairs, so its pair table, pool and
    /// pending list keep room for them, and bodies, so its pool of islands keeps some with room; then
    /// sizes the lists a step fills.
    /// </summary>
    public static void ReserveWorld(World world)
    {
        JBody a = world.CreateRigidBody(), b = world.CreateRigidBody();
        a.MotionType = MotionType.Static;
        b.MotionType = MotionType.Static;
        var pairs = new Arbiter[WorldPairs];
        for (int i = 0; i < pairs.Length; i++)
        {
            ulong id = FirstReservedId + 2 * (ulong)i;
            world.GetOrCreateArbiter(id, id + 1, a, b, out pairs[i]);
        }
        foreach (Arbiter arbiter in pairs) world.Remove(arbiter);
        world.Remove(a);
        world.Remove(b);

        var spares = new JBody[SpareIslands];
        for (int i = 0; i < spares.Length; i++) spares[i] = world.CreateRigidBody();
        try
        {
            foreach (JBody spare in spares) BodiesOf(spare.Island).EnsureCapacity(BodiesPerIsland);
        }
        finally
        {
            // A removed body's island goes back to the world's pool.
            foreach (JBody spare in spares) world.Remove(spare);
        }

        NewPairsOf(world).EnsureCapacity(PerStep);
        SleepingIslandsOf(world).EnsureCapacity(PerStep);
        FastBodiesOf(world).EnsureCapacity(PerStep);
        FastShapesOf(world).EnsureCapacity(PerStep);
        FastPairsOf(world).EnsureCapacity(PerStep);
        FastPairTableOf(world).EnsureCapacity(PerStep);
        ReserveHiddenLists(world);
    }

    /// <summary>Hits one fast body's sweep keeps before its list grows.</summary>
    public const int HitsPerSweep = 8;

    /// <summary>Proxies the tree moves in one step before its list grows: a level's worth of bodies on the move.</summary>
    public const int MovedProxies = 1024;

    const BindingFlags Hidden = BindingFlags.Instance | BindingFlags.NonPublic;

    static void ReserveHiddenLists(World world)
    {
        EnsureBagCapacity(typeof(Jitter2.Collision.DynamicTree), world.DynamicTree, "movedProxies", MovedProxies);
        EnsureBagCapacity(typeof(World), world, "brokenArbiters", PerStep);
        // One sweep query per fast body in flight, each with room for its hits, taken in turn by the step.
        Type query = typeof(World).GetNestedType("CcdQuery", BindingFlags.NonPublic) ?? throw Missing(nameof(World), "CcdQuery");
        var queries = (IList)Field(typeof(World), world, "ccdQueries");
        FieldInfo hits = query.GetField("Hits") ?? throw Missing("CcdQuery", "Hits");
        while (queries.Count < PerStep)
        {
            object sweep = Activator.CreateInstance(query, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, [world], null)!;
            object list = hits.GetValue(sweep)!;
            list.GetType().GetProperty("Capacity")!.SetValue(list, HitsPerSweep);
            queries.Add(sweep);
        }
    }

    static void EnsureBagCapacity(Type owner, object instance, string field, int capacity)
    {
        object bag = Field(owner, instance, field);
        MethodInfo ensure = bag.GetType().GetMethod("EnsureCapacity", Hidden | BindingFlags.Public, [typeof(int)]) ?? throw Missing(field, "EnsureCapacity");
        ensure.Invoke(bag, [capacity]);
    }

    static object Field(Type owner, object instance, string name) =>
        (owner.GetField(name, Hidden) ?? throw Missing(owner.Name, name)).GetValue(instance) ?? throw Missing(owner.Name, name);

    static MissingFieldException Missing(string owner, string name) => new(owner, name);
}
