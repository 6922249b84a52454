using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Emberfall.Engine.Physics;

/// <summary>
/// Room made ahead in the tables Jitter2 only grows as contacts come: otherwise a body's first
/// contact, or a pair beyond the most the world has held so far, allocates in the middle of a fight.
/// The world's table and pool of contact pairs are sized through its public calls, by making pairs
/// and taking them out again before the first step. A body's own set of contacts and list of
/// touching bodies have no such call, so they are reached through accessors bound by name to the
/// fields of the pinned Jitter2; a version that renames them makes <see cref="ReserveBody"/> throw
/// <see cref="MissingFieldException"/>, which the world reports once and then goes without.
/// </summary>
internal static class SolverReserve
{
    /// <summary>Pairs a body takes part in at once before its set grows: a stone between the floor, a wall and a few others.</summary>
    public const int ContactsPerBody = 8;

    /// <summary>Dynamic bodies a body touches at once before its list grows.</summary>
    public const int NeighboursPerBody = 4;

    /// <summary>Contact pairs the world holds before its table grows: the busiest level keeps a few dozen at once.</summary>
    public const int WorldPairs = 256;

    // Far above any id Jitter2 hands out, so the pairs made here never meet a real shape's.
    const ulong FirstReservedId = ulong.MaxValue / 2;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<JBody> NeighboursOf(JBody body);

    /// <summary>Sizes a body's set of contacts (and, for a moving body, its list of touching bodies); a no-op once they have room.</summary>
    public static void ReserveBody(JBody body)
    {
        ContactsOf(body).EnsureCapacity(ContactsPerBody);
        if (body.MotionType != MotionType.Static) NeighboursOf(body).EnsureCapacity(NeighboursPerBody);
    }

    /// <summary>Makes and removes that many contact pairs, so the world's pair table, pool and pending list keep room for them.</summary>
    public static void ReservePairs(World world, int count)
    {
        JBody a = world.CreateRigidBody(), b = world.CreateRigidBody();
        a.MotionType = MotionType.Static;
        b.MotionType = MotionType.Static;
        var made = new Arbiter[count];
        for (int i = 0; i < count; i++)
        {
            ulong id = FirstReservedId + 2 * (ulong)i;
            world.GetOrCreateArbiter(id, id + 1, a, b, out made[i]);
        }
        foreach (Arbiter arbiter in made) world.Remove(arbiter);
        world.Remove(a);
        world.Remove(b);
    }
}
