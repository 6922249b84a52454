using System.Numerics;
using Emberfall.Engine.Rendering;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Emberfall.Engine.Physics;

// Trigger overlaps and solid contacts: found after each step, dispatched on the main thread in the
// order of the colliders' ids, so the same scene gives the same callback order every run.
public sealed partial class PhysicsWorld
{
    // Shape ids come from one counter for the whole process, so they are counted from the first id
    // after this world began: the array then holds this level's shapes only, however many levels came
    // before. An array finds a contact's colliders fastest; ids beyond its reach (or from before the
    // world) fall back to a dictionary.
    const int MaxDirectShapeId = 1 << 22;
    readonly ulong firstShapeId = Jitter2.World.RequestId();
    Collider?[] ownerByShapeId = new Collider?[1024];
    readonly Dictionary<ulong, Collider> farShapeOwners = new();
    readonly HashSet<ulong> triggerSeen = new();
    readonly Dictionary<ulong, int> collisionIndex = new();
    readonly Collision collisionView = new();
    // One sorter each: the two merges may run side by side.
    readonly PairKeySort triggerSort = new(), contactSort = new();
    readonly List<Collider> triggerColliders = new();
    TriggerChunkResult[] triggerChunkResults = [];
    byte[] contactKinds = new byte[64];
    int contactSlots;
    PairList triggersNow = new(), triggersBefore = new();
    PairList collisionsNow = new(), collisionsBefore = new();

    /// <summary>Contact notifications of the last step, on the main thread.</summary>
    internal void DispatchContacts()
    {
        if (IsDisposed) return;
        int retired = retiringIds.Count;
        DispatchTriggers();
        DispatchCollisions();
        // Ids removed before this dispatch have had their exits; ids removed during it wait one more step.
        for (int i = 0; i < retired; i++) freeIds.Push(retiringIds[i]);
        retiringIds.RemoveRange(0, retired);
    }

    void RegisterShape(RigidBodyShape s)
    {
        if (s is not IOwnedShape owned) return;
        ulong id = s.ShapeId - firstShapeId;
        if (s.ShapeId < firstShapeId || id >= MaxDirectShapeId) { farShapeOwners[s.ShapeId] = owned.Owner; return; }
        if (id >= (ulong)ownerByShapeId.Length) Array.Resize(ref ownerByShapeId, Math.Max(ownerByShapeId.Length * 2, (int)id + 1));
        ownerByShapeId[id] = owned.Owner;
    }

    void UnregisterShape(RigidBodyShape s)
    {
        ulong id = s.ShapeId - firstShapeId;
        if (s.ShapeId >= firstShapeId && id < (ulong)ownerByShapeId.Length) ownerByShapeId[id] = null;
        else farShapeOwners.Remove(s.ShapeId);
    }

    Collider? OwnerOf(ulong shapeId)
    {
        ulong id = shapeId - firstShapeId;
        return shapeId >= firstShapeId && id < (ulong)ownerByShapeId.Length ? ownerByShapeId[id] : farShapeOwners.GetValueOrDefault(shapeId);
    }

    void UnregisterShapes(JBody body)
    {
        foreach (RigidBodyShape s in body.Shapes) UnregisterShape(s);
    }

    static ulong PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;

    // ---- triggers: a geometric overlap pass, so kinematic and sleeping bodies are seen too ----

    void BeginTriggerPass()
    {
        (triggersBefore, triggersNow) = (triggersNow, triggersBefore);
        triggersNow.Clear();
    }

    void EnsureTriggerChunks(int count)
    {
        if (triggerChunkResults.Length >= count) return;
        int old = triggerChunkResults.Length;
        Array.Resize(ref triggerChunkResults, count);
        for (int i = old; i < count; i++) triggerChunkResults[i] = new TriggerChunkResult();
    }

    /// <summary>One chunk of the trigger list: the overlapping pairs it finds, in the list's order.</summary>
    void FindTriggerOverlaps(int chunk)
    {
        TriggerChunkResult found = triggerChunkResults[chunk];
        found.Count = 0;
        List<IDynamicTreeProxy> candidates = found.Candidates;
        WorkerChunks.Bounds(chunk, TriggersPerChunk, triggerColliders.Count, out int start, out int end);
        for (int i = start; i < end; i++)
        {
            Collider trigger = triggerColliders[i];
            if (!trigger.IsTrigger || !trigger.InWorld) continue;
            for (int s = 0; s < trigger.Shapes.Count; s++)
            {
                RigidBodyShape shape = trigger.Shapes[s];
                candidates.Clear();
                var sink = new ProxySink(candidates);
                JBoundingBox box = shape.WorldBoundingBox;
                world.DynamicTree.Query(ref sink, box);
                for (int k = 0; k < candidates.Count; k++)
                {
                    // The tree's boxes are fattened: the shapes' own boxes turn most candidates away
                    // before their colliders are looked at.
                    if (candidates[k] is not RigidBodyShape otherShape || JBoundingBox.Disjoint(box, otherShape.WorldBoundingBox)) continue;
                    Collider? other = OwnerOf(otherShape.ShapeId);
                    if (other == null || other == trigger || !other.InWorld) continue;
                    if (trigger.Body == null && other.Body == null) continue;
                    if (trigger.Body != null && trigger.Body == other.Body) continue;
                    if (!Settings.LayersCollide(trigger.LayerForFilter, other.LayerForFilter)) continue;
                    if (!ShapeOverlap.Test(shape, otherShape)) continue;
                    // Only several shapes on a side, or two triggers seeing each other, can find a pair twice.
                    found.Add(PairKey(trigger, other), trigger, other, trigger.Shapes.Count > 1 || other.Shapes.Count > 1 || other.IsTrigger);
                }
            }
        }
        candidates.Clear();
    }

    /// <summary>Merges the chunks in order; a pair met twice keeps its first finding.</summary>
    void FinishTriggerPass()
    {
        triggerSeen.Clear();
        for (int p = 0; p < triggerChunks; p++)
        {
            TriggerChunkResult found = triggerChunkResults[p];
            for (int i = 0; i < found.Count; i++)
            {
                ulong key = found.Keys[i];
                if (!found.MayRepeat[i] || triggerSeen.Add(key)) triggersNow.Add(key, found.Pairs[i]);
            }
            found.Clear();
        }
        triggersNow.Sort(triggerSort);
    }

    void DispatchTriggers()
    {
        int i = 0, j = 0;
        PairList before = triggersBefore, now = triggersNow;
        while (i < before.Count || j < now.Count)
        {
            if (j >= now.Count || (i < before.Count && before.Key(i) < now.Key(j)))
            {
                SendTriggerBoth(before.A(i), before.B(i), ContactPhase.Exit);
                i++;
            }
            else if (i >= before.Count || now.Key(j) < before.Key(i))
            {
                SendTriggerBoth(now.A(j), now.B(j), ContactPhase.Enter);
                j++;
            }
            else
            {
                SendTriggerBoth(now.A(j), now.B(j), ContactPhase.Stay);
                i++;
                j++;
            }
        }
    }

    void SendTriggerBoth(Collider a, Collider b, ContactPhase phase)
    {
        SendTrigger(a, b, phase);
        SendTrigger(b, a, phase);
    }

    void SendTrigger(Collider receiver, Collider other, ContactPhase phase)
    {
        ref ContactReceivers to = ref receiver.Receivers;
        to.Refresh(receiver, Scene.ComponentsVersion);
        to.SendTrigger(Scene, other, phase);
    }

    // ---- solid contacts, read from the solver's contact list ----

    // What a contact of the solver's list became: nothing, a pair of its own, or a share of a pair
    // that several contacts make (meshes and compounds meet in several).
    const byte ContactUnused = 0, ContactOwnPair = 1, ContactSharedPair = 2;

    void BeginContactPass(int contactCount)
    {
        contactSlots = contactCount;
        (collisionsBefore, collisionsNow) = (collisionsNow, collisionsBefore);
        collisionsNow.Clear();
        collisionsNow.ReserveSlots(contactCount);
        if (contactKinds.Length < contactCount) contactKinds = new byte[Math.Max(contactCount, contactKinds.Length * 2)];
    }

    /// <summary>One chunk of the solver's contact list, each contact into the pair slot of the same index.</summary>
    void ReadContacts(int chunk)
    {
        Span<ContactData> contacts = world.RawData.Contacts;
        WorkerChunks.Bounds(chunk, ContactsPerChunk, contacts.Length, out int start, out int end);
        PairList now = collisionsNow;
        for (int c = start; c < end; c++)
        {
            contactKinds[c] = ContactUnused;
            ref ContactData data = ref contacts[c];
            // Low bits: contacts valid now; the next four: contacts the solver used this step (predicted ones included).
            uint used = data.UsageMask & (ContactData.MaskContactAll | ContactData.MaskContactAll << 4);
            if (used == 0) continue;
            Collider? first = OwnerOf(data.Key.Key1), second = OwnerOf(data.Key.Key2);
            if (first == null || second == null) continue;
            if (first.IsTrigger || second.IsTrigger || first == second) continue;
            bool firstIsA = first.Id < second.Id;
            now.Set(c, PairKey(first, second), firstIsA ? first : second, firstIsA ? second : first);
            // Velocities after the step, read here where the solver's data is at hand (static bodies have none).
            Vector3 v1 = data.Body1.Data.Velocity, v2 = data.Body2.Data.Velocity;
            now.SetVelocities(c, firstIsA ? v1 : v2, firstIsA ? v2 : v1);
            contactKinds[c] = first.Shapes.Count == 1 && second.Shapes.Count == 1 ? ContactOwnPair : ContactSharedPair;
            // Normals point from the first body of the contact to the second; store them towards the pair's A side.
            ref RigidBodyData body1 = ref data.Body1.Data;
            AddContact(now, c, ref data.Contact0, used & (ContactData.MaskContact0 | ContactData.MaskContact0 << 4), ref body1, firstIsA);
            AddContact(now, c, ref data.Contact1, used & (ContactData.MaskContact1 | ContactData.MaskContact1 << 4), ref body1, firstIsA);
            AddContact(now, c, ref data.Contact2, used & (ContactData.MaskContact2 | ContactData.MaskContact2 << 4), ref body1, firstIsA);
            AddContact(now, c, ref data.Contact3, used & (ContactData.MaskContact3 | ContactData.MaskContact3 << 4), ref body1, firstIsA);
        }
    }

    /// <summary>Keeps each pair once, in the contact list's order; contacts of one pair add up in its first slot.</summary>
    void FinishContactPass()
    {
        collisionIndex.Clear();
        PairList now = collisionsNow;
        for (int c = 0; c < contactSlots; c++)
        {
            byte kind = contactKinds[c];
            if (kind == ContactUnused) continue;
            if (kind == ContactOwnPair) now.Keep(c);
            else if (collisionIndex.TryGetValue(now.SlotKey(c), out int slot)) now.MergeInto(slot, c);
            else
            {
                collisionIndex.Add(now.SlotKey(c), c);
                now.Keep(c);
            }
        }
        now.Sort(contactSort);
    }

    static void AddContact(PairList into, int slot, ref ContactData.Contact contact, uint used, ref RigidBodyData body1, bool firstIsA)
    {
        if (used == 0) return;
        Vector3 normal = contact.Normal;
        if (firstIsA) normal = -normal;
        Vector3 point = (Vector3)body1.Position + (Vector3)contact.RelativePosition1;
        Vector3 other = (Vector3)body1.Position + (Vector3)contact.RelativePosition2;
        into.AddPoint(slot, point, normal, Vector3.Dot(other - point, normal), contact.Impulse);
    }

    void DispatchCollisions()
    {
        int i = 0, j = 0;
        PairList before = collisionsBefore, now = collisionsNow;
        while (i < before.Count || j < now.Count)
        {
            if (j >= now.Count || (i < before.Count && before.Key(i) < now.Key(j)))
            {
                SendCollisionBoth(before, i, ContactPhase.Exit);
                i++;
            }
            else if (i >= before.Count || now.Key(j) < before.Key(i))
            {
                SendCollisionBoth(now, j, ContactPhase.Enter);
                j++;
            }
            else
            {
                SendCollisionBoth(now, j, ContactPhase.Stay);
                i++;
                j++;
            }
        }
        // A listener that kept the view still reads the last pair's points after the lists move on.
        collisionView.TakePairData();
    }

    void SendCollisionBoth(PairList list, int index, ContactPhase phase)
    {
        Collider a = list.A(index), b = list.B(index);
        int version = Scene.ComponentsVersion;
        ref ContactReceivers toA = ref a.Receivers;
        ref ContactReceivers toB = ref b.Receivers;
        toA.Refresh(a, version);
        toB.Refresh(b, version);
        if (!toA.HearsCollisions && !toB.HearsCollisions) return;
        // A lasting contact's velocities are the list's, read by the view on first use; a new or
        // ended one's are the bodies' before or after the step.
        bool stay = phase == ContactPhase.Stay;
        Vector3 va = stay ? Vector3.Zero : VelocityForContact(a, phase), vb = stay ? Vector3.Zero : VelocityForContact(b, phase);
        PairList? points = phase == ContactPhase.Exit ? null : list;
        if (toA.HearsCollisions)
        {
            Show(points, index, a, b, vb - va, stay, 1f);
            toA.SendCollision(Scene, collisionView, phase);
        }
        if (toB.HearsCollisions)
        {
            Show(points, index, b, a, va - vb, stay, -1f);
            toB.SendCollision(Scene, collisionView, phase);
        }
    }

    static Vector3 VelocityForContact(Collider c, ContactPhase phase)
    {
        RigidBody? body = c.Body;
        if (body?.Native == null) return Vector3.Zero;
        return phase == ContactPhase.Enter ? body.PreStepVelocity : (Vector3)body.Native.Velocity;
    }

    void Show(PairList? list, int index, Collider self, Collider other, Vector3 relativeVelocity, bool velocityFromList, float sign)
    {
        Collision view = collisionView;
        view.ThisCollider = self;
        view.Collider = other;
        view.Show(list, index, sign, relativeVelocity, velocityFromList);
    }

    /// <summary>Collider outlines, contact points and wheel rays for the debug overlay.</summary>
    public void DrawDebug(DebugDraw draw)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (!c.InWorld) continue;
            Color color = c.IsTrigger ? Color.Cyan : c.Body == null ? Color.Gray : c.Body.IsSleeping ? Color.Blue : c.Body.IsKinematic ? Color.Magenta : Color.Green;
            c.DrawOutline(draw, color);
        }
        PairList now = collisionsNow;
        for (int i = 0; i < now.Count; i++)
            for (int p = 0; p < now.PointCount(i); p++)
            {
                ContactPoint cp = now.Point(i, p);
                draw.Line(cp.Point, cp.Point + cp.Normal * 0.2f, Color.Red);
            }
        for (int i = 0; i < wheels.Count; i++) wheels[i].DrawDebug(draw);
    }

    /// <summary>
    /// Collider pairs of one step, in growable arrays kept between steps. Pairs are stored by slot
    /// (in the order they are found, or at the index of the contact they come from) and read back in key
    /// order: sorting plain keys with their slots is far cheaper than sorting records through a comparison.
    /// </summary>
    internal sealed class PairList
    {
        ulong[] keys = new ulong[64];
        ColliderPair[] colliders = new ColliderPair[64];
        int[] pointCounts = new int[64];
        ContactPoint[] points = new ContactPoint[256];
        Vector3[] impulses = new Vector3[64];
        Vector3[] velocitiesA = new Vector3[64], velocitiesB = new Vector3[64];
        ulong[] sortedKeys = new ulong[64];
        // The kept slots, as kept; in key order once sorted.
        int[] sortedSlots = new int[64];
        int slotCount, keptCount;

        /// <summary>Pairs in key order, after <see cref="Sort"/>.</summary>
        public int Count;

        public ulong Key(int i) => sortedKeys[i];

        public Collider A(int i) => colliders[sortedSlots[i]].A!;

        public Collider B(int i) => colliders[sortedSlots[i]].B!;

        public int PointCount(int i) => pointCounts[sortedSlots[i]];

        public ContactPoint Point(int i, int p) => points[sortedSlots[i] * 4 + p];

        public Vector3 Impulse(int i) => impulses[sortedSlots[i]];

        /// <summary>The bodies' velocities after the step (solid contacts only).</summary>
        public Vector3 VelocityA(int i) => velocitiesA[sortedSlots[i]];

        public Vector3 VelocityB(int i) => velocitiesB[sortedSlots[i]];

        public void Clear()
        {
            Array.Clear(colliders, 0, slotCount);
            slotCount = keptCount = Count = 0;
        }

        /// <summary>Adds and keeps a pair in the next free slot.</summary>
        public void Add(ulong key, ColliderPair pair)
        {
            if (slotCount == keys.Length) Grow(slotCount + 1);
            int slot = slotCount++;
            keys[slot] = key;
            colliders[slot] = pair;
            pointCounts[slot] = 0;
            impulses[slot] = Vector3.Zero;
            Keep(slot);
        }

        /// <summary>Makes slots 0..count-1 available to <see cref="Set"/>, which chunks may call side by side for different slots.</summary>
        public void ReserveSlots(int count)
        {
            if (count > keys.Length) Grow(count);
            slotCount = count;
        }

        public void Set(int slot, ulong key, Collider first, Collider second)
        {
            keys[slot] = key;
            colliders[slot] = new ColliderPair(first, second);
            pointCounts[slot] = 0;
            impulses[slot] = Vector3.Zero;
        }

        public void SetVelocities(int slot, Vector3 a, Vector3 b)
        {
            velocitiesA[slot] = a;
            velocitiesB[slot] = b;
        }

        public ulong SlotKey(int slot) => keys[slot];

        /// <summary>Counts a set slot as a pair of this step.</summary>
        public void Keep(int slot) => sortedSlots[keptCount++] = slot;

        public void AddPoint(int slot, Vector3 point, Vector3 normal, float separation, float impulse)
        {
            impulses[slot] += normal * impulse;
            int n = pointCounts[slot];
            if (n >= 4) return;
            points[slot * 4 + n] = new ContactPoint { Point = point, Normal = normal, Separation = separation };
            pointCounts[slot] = n + 1;
        }

        /// <summary>Adds another slot's points (up to four in all) and impulse to a kept slot of the same pair.</summary>
        public void MergeInto(int slot, int from)
        {
            impulses[slot] += impulses[from];
            int n = pointCounts[slot];
            for (int p = 0; p < pointCounts[from] && n < 4; p++) points[slot * 4 + n++] = points[from * 4 + p];
            pointCounts[slot] = n;
        }

        public void Sort(PairKeySort sorter)
        {
            for (int i = 0; i < keptCount; i++) sortedKeys[i] = keys[sortedSlots[i]];
            sorter.Sort(sortedKeys, sortedSlots, keptCount);
            Count = keptCount;
        }

        void Grow(int atLeast)
        {
            int size = Math.Max(keys.Length * 2, atLeast);
            Array.Resize(ref keys, size);
            Array.Resize(ref colliders, size);
            Array.Resize(ref pointCounts, size);
            Array.Resize(ref impulses, size);
            Array.Resize(ref velocitiesA, size);
            Array.Resize(ref velocitiesB, size);
            Array.Resize(ref points, size * 4);
            Array.Resize(ref sortedKeys, size);
            Array.Resize(ref sortedSlots, size);
        }
    }

    /// <summary>The trigger pairs one chunk of the trigger pass found, with its own query scratch.</summary>
    sealed class TriggerChunkResult
    {
        // Sized up front: growing on a worker in the middle of a step would allocate.
        public readonly List<IDynamicTreeProxy> Candidates = new(64);
        public ColliderPair[] Pairs = new ColliderPair[16];
        public ulong[] Keys = new ulong[16];
        public bool[] MayRepeat = new bool[16];
        public int Count;

        public void Add(ulong key, Collider trigger, Collider other, bool mayRepeat)
        {
            if (Count == Pairs.Length)
            {
                Array.Resize(ref Pairs, Count * 2);
                Array.Resize(ref Keys, Count * 2);
                Array.Resize(ref MayRepeat, Count * 2);
            }
            Pairs[Count] = new ColliderPair(trigger, other);
            Keys[Count] = key;
            MayRepeat[Count] = mayRepeat;
            Count++;
        }

        public void Clear()
        {
            Array.Clear(Pairs, 0, Count);
            Count = 0;
        }
    }

    /// <summary>
    /// The two colliders of a pair, side by side: one line to read, and stored without the type check
    /// an array of a class type costs on every write.
    /// </summary>
    internal readonly struct ColliderPair(Collider first, Collider second)
    {
        public readonly Collider? A = first, B = second;
    }
}
