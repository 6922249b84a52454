/*
 * Checks when trigger and collision callbacks are sent and what they carry. Tests build a small
 * scene in a PhysicsFixture, attach ContactRecorder components to the objects of interest, advance
 * the simulation by steps or seconds, and then read the recorded phases in order. An overlap is
 * expected to give one Enter, a Stay on each later step and one Exit, and both sides hear of it.
 */
using System.Numerics;
using Emberfall.Engine.Physics;

namespace Emberfall.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// The volume has a collider but no body, so it is static and reports visitors only if they
    /// have a body. The recorder is attached before any step runs and so hears the first Enter.
    /// </summary>
    static (SceneObject Trigger, ContactRecorder Recorder) TriggerVolume(PhysicsFixture f, Vector3 position, Vector3 size)
    {
        SceneObject zone = f.Box("zone", position, size, body: false);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        return (zone, zone.AddComponent<ContactRecorder>());
    }

    [Fact]
    public void KinematicBodyMovedByScriptThroughATriggerSeesEnterStayOnEveryStepAndExit()
    {
        using var f = new PhysicsFixture();
        var (_, zone) = TriggerVolume(f, Vector3.Zero, new Vector3(2f, 2f, 2f));
        SceneObject mover = f.Box("mover", new Vector3(-3f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        mover.GetComponent<RigidBody>()!.IsKinematic = true;
        ContactRecorder own = mover.AddComponent<ContactRecorder>();
        int stepsInside = 0;
        for (int i = 0; i < 60; i++)
        {
            // The mover covers 6 m in 60 steps, from x = -3 to 3, passing right through the
            // volume.
            mover.Transform.Position += new Vector3(0.1f, 0f, 0f);
            f.Run(1);
            // The half widths are 1 and 0.25, so the boxes overlap while |x| is below 1.25. That
            // holds from -1.2 to 1.2, which is 25 steps.
            if (MathF.Abs(mover.Transform.Position.X) < 1.25f - 1e-3f) stepsInside++;
        }
        Assert.Equal(1, zone.Count(ContactPhase.Enter));
        Assert.Equal(1, zone.Count(ContactPhase.Exit));
        // The first step inside sends Enter instead of Stay, so about 24 Stays are due; the range
        // allows for the overlap being noticed a step early or late at either end.
        Assert.InRange(zone.Count(ContactPhase.Stay), stepsInside - 2, stepsInside + 1);
        Assert.Equal(ContactPhase.Enter, zone.Triggers[0].Phase);
        Assert.Equal(ContactPhase.Exit, zone.Triggers[^1].Phase);
        Assert.Equal("mover", zone.Triggers[0].Other);
        // The other side hears the same sequence about the zone.
        Assert.Equal(zone.Triggers.Select(t => t.Phase), own.Triggers.Select(t => t.Phase));
        Assert.All(own.Triggers, t => Assert.Equal("zone", t.Other));
    }

    [Fact]
    public void BodyThatFallsAsleepInsideATriggerStaysInside()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (_, zone) = TriggerVolume(f, new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        SceneObject box = f.Box("box", new Vector3(0f, 0.6f, 0f), Vector3.One);
        RigidBody rb = box.GetComponent<RigidBody>()!;
        // The box drops 0.1 m and then needs time at rest before it sleeps, hence the long run.
        // The sleep check comes first because the counts below would prove nothing about a body
        // still awake.
        f.RunSeconds(6f);
        Assert.True(rb.IsSleeping, "the box should have fallen asleep");
        int stays = zone.Count(ContactPhase.Stay);
        f.Run(20);
        Assert.Equal(1, zone.Count(ContactPhase.Enter));
        Assert.Equal(0, zone.Count(ContactPhase.Exit));
        // Stay is sent on each of the 20 steps even though the sleeping body no longer moves.
        Assert.Equal(stays + 20, zone.Count(ContactPhase.Stay));
    }

    [Theory]
    [InlineData("remove")]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    [InlineData("remove body")]
    public void ColliderLeavingMidOverlapSendsItsExit(string how)
    {
        using var f = new PhysicsFixture();
        var (_, zone) = TriggerVolume(f, Vector3.Zero, new Vector3(2f, 2f, 2f));
        SceneObject box = f.Box("box", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        // Without gravity the box stays in the middle of the volume, so an Exit can come only from
        // the change made below.
        box.GetComponent<RigidBody>()!.UseGravity = false;
        f.Run(3);
        Assert.Equal(1, zone.Count(ContactPhase.Enter));
        switch (how)
        {
            case "remove": f.Scene.Remove(box); break;
            case "deactivate": box.SetActive(false); break;
            case "disable collider": box.GetComponent<BoxCollider>()!.Enabled = false; break;
            // Removing the body leaves the collider in place as static geometry. A static collider
            // and a static trigger are not a reported pair, so the overlap ends although nothing
            // has moved.
            default: f.Scene.Remove(box.GetComponent<RigidBody>()!); break;
        }
        f.Run(3);
        Assert.Equal(1, zone.Count(ContactPhase.Exit));
        Assert.Equal(ContactPhase.Exit, zone.Triggers[^1].Phase);
    }

    [Fact]
    public void ListenersAddedOrRemovedDuringAContactHearOnlyTheStepsTheyAreThere()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        TriggerVolume(f, new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        SceneObject box = f.Box("box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        f.Run(5);
        // The box is already touching the floor and inside the volume here, so the newcomer joins
        // contacts that began before it.
        ContactRecorder late = box.AddComponent<ContactRecorder>();
        f.Run(5);
        Assert.Equal(5, late.Count(ContactPhase.Stay));
        Assert.Equal(5, late.Collisions.Count(c => c.Phase == ContactPhase.Stay && c.Other == "floor"));
        f.Scene.Remove(late);
        ContactRecorder next = box.AddComponent<ContactRecorder>();
        f.Run(3);
        // The removed recorder's counts have not changed. Its five collision entries are the five
        // Stays checked above, so it was sent neither an Enter on joining nor an Exit on removal.
        Assert.Equal((5, 5), (late.Count(ContactPhase.Stay), late.Collisions.Count));
        Assert.Equal((3, 3), (next.Count(ContactPhase.Stay), next.Collisions.Count));
    }

    [Fact]
    public void TriggerFlagChangedAtRunTimeStopsAndStartsCollisions()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        SceneObject player = f.Box("player", new Vector3(0f, 0.5f, 0f), Vector3.One);
        f.Run(20);
        Assert.Equal(0.5f, player.Transform.Position.Y, 0.02f);
        player.GetComponent<BoxCollider>()!.IsTrigger = true;
        f.Run(30);
        Assert.True(player.Transform.Position.Y < -1f, "a trigger falls through the floor");
        player.GetComponent<BoxCollider>()!.IsTrigger = false;
        // By now the box is below the floor, so it has to be lifted above it before it can land
        // and show that collisions are back.
        player.Transform.Position = new Vector3(0f, 2f, 0f);
        f.RunSeconds(2f);
        Assert.Equal(0.5f, player.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void StaticStaticAndStaticTriggerPairsAreNotReported()
    {
        using var f = new PhysicsFixture();
        var (_, zone) = TriggerVolume(f, Vector3.Zero, new Vector3(2f, 2f, 2f));
        // The wall fills the middle of the volume, but neither has a body, so the overlap must go
        // unreported.
        f.Box("wall", Vector3.Zero, Vector3.One, body: false);
        f.Run(3);
        Assert.Empty(zone.Triggers);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CollisionEnterReportsTheOtherBodysRelativeVelocityAndContacts(bool floorFirst)
    {
        using var f = new PhysicsFixture();
        // The flag swaps the order in which floor and box are created. The signs of velocity and
        // normal must come out the same for each listener either way.
        SceneObject? early = floorFirst ? null : f.Box("box", new Vector3(0f, 5.5f, 0f), Vector3.One);
        SceneObject floor = f.Floor();
        ContactRecorder floorSide = floor.AddComponent<ContactRecorder>();
        SceneObject box = early ?? f.Box("box", new Vector3(0f, 5.5f, 0f), Vector3.One);
        ContactRecorder boxSide = box.AddComponent<ContactRecorder>();
        f.RunSeconds(2f);

        var enter = Assert.Single(boxSide.Collisions, c => c.Phase == ContactPhase.Enter);
        Assert.Equal("floor", enter.Other);
        // Fallen 5 m: about 9.9 m/s; the floor moves up relative to the box.
        Assert.InRange(enter.RelativeVelocity.Y, 8.5f, 10.5f);
        Assert.True(enter.Points > 0);
        Assert.True(enter.Normal.Y > 0.9f, $"normal {enter.Normal} should point from the floor to the box");

        var floorEnter = Assert.Single(floorSide.Collisions, c => c.Phase == ContactPhase.Enter);
        Assert.Equal("box", floorEnter.Other);
        // The relative velocity is the other side's minus the listener's own. The box hears 0 -
        // (-9.9) = 9.9, and the floor hears -9.9 - 0 = -9.9.
        Assert.InRange(floorEnter.RelativeVelocity.Y, -10.5f, -8.5f);
        Assert.True(floorEnter.Normal.Y < -0.9f);
        Assert.Contains(boxSide.Collisions, c => c.Phase == ContactPhase.Stay);

        // A lasting contact reports the velocities after the step: pushed sideways, the box slides.
        box.GetComponent<RigidBody>()!.Velocity = new Vector3(3f, 0f, 0f);
        // The counts mark where the new entries begin, so that skipping them leaves just the
        // single step run next.
        int heard = boxSide.Collisions.Count, floorHeard = floorSide.Collisions.Count;
        f.Run(1);
        // Friction takes a little off the 3 m/s within the step, so the box hears the floor moving
        // at between -3 and -2, and the floor hears the opposite.
        Assert.InRange(Assert.Single(boxSide.Collisions.Skip(heard)).RelativeVelocity.X, -3f, -2f);
        Assert.InRange(Assert.Single(floorSide.Collisions.Skip(floorHeard)).RelativeVelocity.X, 2f, 3f);
    }

    [Fact]
    public void CollisionExitFollowsWhenTheBodiesPart()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        SceneObject box = f.Box("box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        ContactRecorder rec = box.AddComponent<ContactRecorder>();
        f.Run(10);
        box.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 8f, 0f);
        f.Run(20);
        // Stays are filtered out, so the last change of state must be the Exit. A jump at 8 m/s
        // lasts about 1.6 s, and the single Enter confirms that the box has not landed again.
        Assert.Equal(ContactPhase.Exit, rec.Collisions.Last(c => c.Phase != ContactPhase.Stay).Phase);
        Assert.Equal(1, rec.Collisions.Count(c => c.Phase == ContactPhase.Enter));
    }

    [Fact]
    public void FastBulletWithContinuousDetectionDoesNotPassAThinWall()
    {
        using var f = new PhysicsFixture();
        f.Box("wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 0.1f), body: false);
        SceneObject bullet = f.Sphere("bullet", Vector3.Zero, 0.025f);
        RigidBody rb = bullet.GetComponent<RigidBody>()!;
        // At 300 m/s the bullet crosses the 0.1 m wall in a third of a millisecond, so checking
        // overlaps only at the end of a step could miss it.
        rb.ContinuousCollision = true;
        rb.UseGravity = false;
        rb.Mass = 0.01f;
        ContactRecorder rec = bullet.AddComponent<ContactRecorder>();
        f.Run(1);
        rb.Velocity = new Vector3(0f, 0f, 300f);
        f.Run(10);
        Assert.True(bullet.Transform.Position.Z < 5f, $"bullet at {bullet.Transform.Position}");
        // Stopping short of the wall is not enough: the hit must also be reported as a collision.
        Assert.Contains(rec.Collisions, c => c.Phase == ContactPhase.Enter && c.Other == "wall");
    }

    [Fact]
    public void CallbacksComeInTheSameOrderEveryRun()
    {
        // Builds a fresh world on each call, so nothing carries over between the two runs, and
        // returns plain strings that outlive the fixture.
        static List<string> Run()
        {
            using var f = new PhysicsFixture();
            f.Floor();
            var log = new List<string>();
            for (int i = 0; i < 6; i++)
            {
                // The heights rise by 0.3 m, so the boxes fall between 0.5 and 2 m and land one
                // after another, which gives the log a sequence to compare.
                SceneObject b = f.Box("b" + i, new Vector3(i * 1.5f, 1f + i * 0.3f, 0f), Vector3.One);
                b.AddComponent<ContactRecorder>();
            }
            f.RunSeconds(1.5f);
            // Entries are grouped by recorder, so the comparison covers the order in which
            // components are found and the order of events within each one.
            foreach (ContactRecorder r in f.Scene.FindComponents<ContactRecorder>())
                foreach (var c in r.Collisions) log.Add(r.Name + c.Phase + c.Other);
            return log;
        }
        Assert.Equal(Run(), Run());
    }
}
