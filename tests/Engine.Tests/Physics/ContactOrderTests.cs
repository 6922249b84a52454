/*
 * Checks that contact callbacks are reported once per pair, and in the same order whether physics
 * runs on one thread or several. Record builds a crowded scene whose SharedLog components all
 * write to one list, so the list keeps the order across objects as well as within each. The thread
 * test compares two such lists, while the other test counts what a single trigger hears.
 */
using System.Numerics;
using Emberfall.Engine.Physics;

namespace Emberfall.Engine.Tests.Physics;

public class ContactOrderTests
{
    /// <summary>Appends every contact callback it hears to a log shared by the whole scene.</summary>
    sealed class SharedLog : Component
    {
        /// <summary>
        /// Must be assigned straight after the component is added, since the callbacks append to it
        /// without a null check.
        /// </summary>
        public List<string> Entries = null!;

        protected override void OnTriggerEnter(Collider other) => Add("trigger enter", other);

        protected override void OnTriggerStay(Collider other) => Add("trigger stay", other);

        protected override void OnTriggerExit(Collider other) => Add("trigger exit", other);

        protected override void OnCollisionEnter(Collision c) => Add("collision enter", c);

        protected override void OnCollisionStay(Collision c) => Add("collision stay", c);

        protected override void OnCollisionExit(Collision c) => Add("collision exit", c);

        void Add(string what, Collider other) => Entries.Add($"{SceneObject.Name} {what} {other.SceneObject.Name}");

        /// <summary>
        /// Contact count and impulse are part of the text, so two runs match only if the solver's
        /// results agree too, not merely the order of events.
        /// </summary>
        void Add(string what, Collision c) => Entries.Add($"{SceneObject.Name} {what} {c.SceneObject.Name} {c.ContactCount} {c.Impulse}");
    }

    static List<string> Record(bool multithreaded)
    {
        using var f = new PhysicsFixture();
        f.Physics.Settings.Deterministic = true;
        f.Physics.Settings.Multithreaded = multithreaded;
        var log = new List<string>();
        f.Floor().AddComponent<SharedLog>().Entries = log;
        // Enough boxes and volumes that the passes after the solver split into several parts.
        for (int i = 0; i < 600; i++)
        {
            // The division is between integers: boxes 0 to 299 start at y = 0.55 and the rest at
            // 0.85, so the two halves reach the floor at different times. A 1.5 m spacing keeps
            // the unit boxes from touching each other.
            SceneObject box = f.Box("box" + i, new Vector3(i % 25 * 1.5f - 18f, 0.55f + i / 300 * 0.3f, i / 25 % 25 * 1.5f - 18f), Vector3.One);
            box.AddComponent<SharedLog>().Entries = log;
        }
        for (int i = 0; i < 48; i++)
        {
            // The zones form an 8 by 6 grid inside the field of boxes and have no body, so trigger
            // callbacks are mixed in with the collisions.
            SceneObject zone = f.Box("zone" + i, new Vector3(i % 8 * 3f - 12f, 1f, i / 8 * 3f - 9f), new Vector3(2f, 2f, 2f), body: false);
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            zone.AddComponent<SharedLog>().Entries = log;
        }
        // A compound body meets the floor in several contacts that make one pair.
        SceneObject compound = f.Box("compound", new Vector3(30f, 0.6f, 0f), Vector3.One);
        SceneObject part = f.Scene.CreateObject("part");
        // The part takes its place relative to the compound, 1 m to the side. Having no body of
        // its own, its collider joins the compound's body.
        part.Transform.SetParent(compound.Transform, keepWorldPlacement: false);
        part.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        part.AddComponent<BoxCollider>();
        compound.AddComponent<SharedLog>().Entries = log;
        f.Run(12);
        return log;
    }

    [Theory]
    [InlineData("mesh")]     // a kinematic body of several triangles, each a shape of its own
    [InlineData("trigger")]  // a trigger on a body, which sees the volume as the volume sees it
    public void APairFoundSeveralTimesIsReportedOnce(string kind)
    {
        // The visitor stays at the origin inside the zone, and being kinematic it does not fall
        // out. Three steps must therefore give exactly one Enter and two Stays; a duplicate report
        // would lengthen the list.
        using var f = new PhysicsFixture();
        SceneObject zone = f.Box("zone", Vector3.Zero, new Vector3(4f, 4f, 4f), body: false);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        ContactRecorder heard = zone.AddComponent<ContactRecorder>();
        SceneObject visitor = f.Scene.CreateObject("visitor");
        if (kind == "mesh")
            visitor.AddComponent<MeshCollider>().Mesh = new Emberfall.Engine.Rendering.Mesh("plate")
            {
                Vertices = [new(-1f, 0f, -1f), new(1f, 0f, -1f), new(1f, 0f, 1f), new(-1f, 0f, 1f)],
                Triangles = [0, 2, 1, 0, 3, 2],
            };
        else
            visitor.AddComponent<SphereCollider>().IsTrigger = true;
        visitor.AddComponent<RigidBody>().IsKinematic = true;
        f.Run(3);
        Assert.Equal([ContactPhase.Enter, ContactPhase.Stay, ContactPhase.Stay], heard.Triggers.Select(t => t.Phase));
        Assert.All(heard.Triggers, t => Assert.Equal("visitor", t.Other));
    }

    [Fact]
    public void OneThreadAndManyGiveTheSameCallbacksInTheSameOrder()
    {
        List<string> single = Record(multithreaded: false), many = Record(multithreaded: true);
        // These two checks keep the comparison meaningful: two empty logs would be equal as well,
        // and the compound must have come to a lasting contact with the floor.
        Assert.Contains(single, e => e.Contains("trigger enter"));
        Assert.Contains(single, e => e.StartsWith("compound collision stay floor", StringComparison.Ordinal));
        Assert.Equal(single, many);
    }
}
