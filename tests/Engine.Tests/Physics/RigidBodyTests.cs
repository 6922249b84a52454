/*
 * Checks how RigidBody and the solver's own body stay in step: motion, pushes, settings,
 * teleports, drawing between steps, sleeping and parenting. Each test makes its own
 * PhysicsFixture, so worlds are not shared. Most follow one pattern: place objects, run a step so
 * the solver has its bodies, change something on the component, run again and read the result back
 * from the component, the transform or Native. FloatingBox supplies the bodies for the push tests,
 * free of gravity and drag so that only the push changes their speed.
 */
using System.Numerics;
using Emberfall.Engine.Physics;

namespace Emberfall.Engine.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// A resting box has its centre half its height above the floor's top at y = 0: 0.5, 0.25 and 1
    /// for the three cases. The speed check rules out a box that is merely passing that height.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void DroppedBoxComesToRestOnTheFloorAtItsHalfHeight(float height)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        SceneObject box = f.Box("box", new Vector3(0f, 3f, 0f), new Vector3(1f, height, 1f));
        f.RunSeconds(4f);
        Assert.Equal(height / 2f, box.Transform.Position.Y, 0.02f);
        Assert.True(box.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f);
    }

    /// <summary>
    /// A body with no shape has nothing to take its mass from or collide with, but gravity must
    /// still move it.
    /// </summary>
    [Fact]
    public void BodyWithoutCollidersFallsFreely()
    {
        using var f = new PhysicsFixture();
        SceneObject obj = f.Scene.CreateObject("empty");
        obj.AddComponent<RigidBody>();
        f.RunSeconds(1f);
        // Free fall: about g/2 metres in one second (the integrator lands within a few per cent).
        Assert.InRange(obj.Transform.Position.Y, -5.2f, -4.6f);
    }

    [Fact]
    public void VelocityReadBackAfterAStepMatchesTheSolver()
    {
        using var f = new PhysicsFixture();
        SceneObject box = f.Box("box", new Vector3(0f, 10f, 0f), Vector3.One);
        RigidBody rb = box.GetComponent<RigidBody>()!;
        // The solver's body must exist before Native is read. This step also adds some fall speed,
        // which the assignment below replaces whole, so only the five later steps count towards
        // the expected Y.
        f.Run(1);
        rb.Velocity = new Vector3(3f, 0f, 0f);
        f.Run(5);
        // Compared without a tolerance: the component must report the solver's velocity itself,
        // not its own estimate.
        Assert.Equal((Vector3)rb.Native!.Velocity, rb.Velocity);
        Assert.Equal(3f, rb.Velocity.X, 0.05f);
        Assert.Equal(-9.81f * 5 * PhysicsFixture.Step, rb.Velocity.Y, 0.05f);
        // The object follows the body.
        Assert.Equal(rb.Position, box.Transform.Position);
    }

    // A 2 kg unit box: inverse inertia 3 about every axis. "Copied" bodies are given the push in
    // the frame they are copied, before the solver has a body for them.
    [Theory]
    [InlineData(ForceMode.Impulse, false, 1f)]
    [InlineData(ForceMode.VelocityChange, false, 2f)]
    [InlineData(ForceMode.Force, false, 1f * PhysicsFixture.Step)]
    [InlineData(ForceMode.Acceleration, false, 2f * PhysicsFixture.Step)]
    [InlineData(ForceMode.Impulse, true, 1f)]
    [InlineData(ForceMode.VelocityChange, true, 2f)]
    [InlineData(ForceMode.Force, true, 1f * PhysicsFixture.Step)]
    [InlineData(ForceMode.Acceleration, true, 2f * PhysicsFixture.Step)]
    public void ForceModesChangeVelocityByMassAndStep(ForceMode mode, bool copiedThisFrame, float expectedSpeed)
    {
        using var f = new PhysicsFixture();
        RigidBody rb = FloatingBox(f, copiedThisFrame);
        // For a push of 2 on 2 kg: an impulse gives 2 / 2 = 1, a velocity change gives 2 whatever
        // the mass, a force gives 2 / 2 * Step, and an acceleration gives 2 * Step.
        rb.AddForce(new Vector3(2f, 0f, 0f), mode);
        f.Run(1);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 0.01f);
    }

    /// <summary>
    /// The same four modes for turning, with the inverse inertia of 3 in place of 1 / mass: an
    /// impulse of 2 gives 6, a velocity change gives 2, and a torque or angular acceleration gives
    /// those same figures times Step.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, false, 6f)]
    [InlineData(ForceMode.VelocityChange, false, 2f)]
    [InlineData(ForceMode.Force, false, 6f * PhysicsFixture.Step)]
    [InlineData(ForceMode.Acceleration, false, 2f * PhysicsFixture.Step)]
    [InlineData(ForceMode.Impulse, true, 6f)]
    [InlineData(ForceMode.VelocityChange, true, 2f)]
    [InlineData(ForceMode.Force, true, 6f * PhysicsFixture.Step)]
    [InlineData(ForceMode.Acceleration, true, 2f * PhysicsFixture.Step)]
    public void TorqueModesChangeTurningByInertiaAndStep(ForceMode mode, bool copiedThisFrame, float expectedRate)
    {
        using var f = new PhysicsFixture();
        RigidBody rb = FloatingBox(f, copiedThisFrame);
        rb.AddTorque(new Vector3(0f, 2f, 0f), mode);
        f.Run(1);
        Assert.Equal(expectedRate, rb.AngularVelocity.Y, 0.01f);
    }

    /// <summary>
    /// The pushes are made while the object is inactive and the step runs only once it is active
    /// again, so anything queued in between would show as speed. With no gravity or drag, exact
    /// zero is the right answer.
    /// </summary>
    [Fact]
    public void PushesGivenToAnInactiveBodyAreNotKeptForLater()
    {
        using var f = new PhysicsFixture();
        RigidBody rb = FloatingBox(f, copiedThisFrame: false);
        rb.SceneObject.SetActive(false);
        rb.AddForce(new Vector3(2f, 0f, 0f), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(0f, 2f, 0f), ForceMode.Impulse);
        rb.SceneObject.SetActive(true);
        f.Run(1);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    /// <summary>A 2 kg unit box without gravity or drag, stepped once already unless it is copied now.</summary>
    static RigidBody FloatingBox(PhysicsFixture f, bool copiedThisFrame)
    {
        // A template is only copied from, not simulated itself, so the settings made here reach
        // the solver through the copy.
        SceneObject template = f.Scene.CreateTemplate("Box");
        template.AddComponent<BoxCollider>();
        RigidBody body = template.AddComponent<RigidBody>();
        body.Mass = 2f;
        body.UseGravity = false;
        body.Drag = body.AngularDrag = 0f;
        if (!copiedThisFrame) f.Run(1);
        SceneObject copy = f.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // Gives the copy its solver body before the caller pushes it. When this step is skipped,
        // the push comes before that body exists and has to be held until the first step.
        if (!copiedThisFrame) f.Run(1);
        return copy.GetComponent<RigidBody>()!;
    }

    [Fact]
    public void SettingsChangedAfterStepsReachTheSolverAndBack()
    {
        using var f = new PhysicsFixture();
        SceneObject box = f.Box("box", new Vector3(0f, 10f, 0f), Vector3.One);
        RigidBody rb = box.GetComponent<RigidBody>()!;
        f.Run(3);
        // Steps with unchanged settings must not hide a later change.
        rb.UseGravity = false;
        f.Run(1);
        Assert.False(rb.Native!.AffectedByGravity);
        rb.Mass = 4f;
        f.Run(1);
        Assert.Equal(4f, rb.Native.Mass, 1e-5f);
        // Taken after gravity is off and the mass has changed; three more steps must leave it
        // alone, which shows that the change of mass did not bring gravity back or disturb the
        // velocity.
        float fallSpeed = rb.Velocity.Y;
        f.Run(3);
        Assert.Equal(fallSpeed, rb.Velocity.Y, 1e-3f);
        rb.IsKinematic = true;
        f.Run(1);
        Assert.Equal(Jitter2.Dynamics.MotionType.Kinematic, rb.Native.MotionType);
        rb.IsKinematic = false;
        rb.UseGravity = true;
        f.Run(1);
        Assert.Equal(Jitter2.Dynamics.MotionType.Dynamic, rb.Native.MotionType);
        Assert.True(rb.Native.AffectedByGravity);
        // The mass set before the kinematic spell must still be there once the body is dynamic
        // again.
        Assert.Equal(4f, rb.Native.Mass, 1e-5f);
    }

    /// <summary>
    /// Normally the body's pose is written to the object after a step. A position set by script
    /// must go the other way, into the body, or the step would put the object back where it was.
    /// </summary>
    [Fact]
    public void ScriptMoveTeleportsTheBody()
    {
        using var f = new PhysicsFixture();
        SceneObject box = f.Box("box", Vector3.Zero, Vector3.One);
        box.GetComponent<RigidBody>()!.UseGravity = false;
        f.Run(2);
        box.Transform.Position = new Vector3(5f, 1f, 0f);
        f.Run(1);
        Assert.Equal(new Vector3(5f, 1f, 0f), box.GetComponent<RigidBody>()!.Position);
        Assert.Equal(5f, box.Transform.Position.X, 0.001f);
    }

    [Fact]
    public void RotationConstraintAboutZHoldsWhileOtherAxesTurn()
    {
        using var f = new PhysicsFixture();
        SceneObject box = f.Box("bike", Vector3.Zero, Vector3.One);
        RigidBody rb = box.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.Constraints = RigidBodyConstraints.FreezeRotationZ;
        f.Run(1);
        rb.AngularVelocity = new Vector3(1f, 1f, 1f);
        // Long enough for the free axes to turn the box by a visible angle, and for any slip in
        // the frozen axis to build up.
        f.Run(25);
        Assert.Equal(0f, rb.AngularVelocity.Z, 0.001f);
        Assert.True(MathF.Abs(rb.AngularVelocity.X) > 0.5f && MathF.Abs(rb.AngularVelocity.Y) > 0.5f);
        // The body's forward axis has turned, its right axis has not left the horizontal plane's tilt about z.
        Vector3 forward = box.Transform.Forward;
        // Turning about z alone would leave forward on UnitZ with a dot product of 1. Below 0.99
        // means it has swung by more than about 8 degrees, so the other axes really turned the
        // object.
        Assert.True(Vector3.Dot(forward, Vector3.UnitZ) < 0.99f);
    }

    [Fact]
    public void KinematicBodyPushesADynamicOne()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        SceneObject pusher = f.Box("pusher", new Vector3(-2f, 0.5f, 0f), Vector3.One);
        RigidBody kinematic = pusher.GetComponent<RigidBody>()!;
        kinematic.IsKinematic = true;
        SceneObject crate = f.Box("crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        f.Run(10);
        for (int i = 0; i < 100; i++)
        {
            // A new target is needed before every step. Each one is 2 * Step further on, a speed
            // of 2 m/s, and 100 of them carry the pusher from x = -2 to 2, which makes Step about
            // 0.02 s.
            kinematic.MovePosition(kinematic.Position + new Vector3(2f * PhysicsFixture.Step, 0f, 0f));
            f.Run(1);
        }
        Assert.Equal(2f, kinematic.Position.X, 0.05f);
        // The pusher's front face ends at 2.5, so a crate pushed cleanly has its centre at 3 or
        // beyond; 2.8 leaves room for a little overlap between the two.
        Assert.True(crate.Transform.Position.X > 2.8f, $"crate at {crate.Transform.Position}");
    }

    /// <summary>
    /// The solver moves a body about its centre of mass, while the object is placed by its origin.
    /// Shifting the centre must change WorldCenterOfMass to (0, 5 - 0.4, 0.5) and leave the object
    /// where it stands.
    /// </summary>
    [Fact]
    public void CentreOfMassSetInBodyCoordinatesMovesTheSolverPoint()
    {
        using var f = new PhysicsFixture();
        SceneObject car = f.Box("car", new Vector3(0f, 5f, 0f), new Vector3(2f, 1f, 4f));
        RigidBody rb = car.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        f.Run(1);
        Assert.Equal(Vector3.Zero, rb.CenterOfMass);
        rb.CenterOfMass = new Vector3(0f, -0.4f, 0.5f);
        f.Run(1);
        Assert.Equal(new Vector3(0f, 4.6f, 0.5f), rb.WorldCenterOfMass);
        Assert.Equal(new Vector3(0f, 5f, 0f), car.Transform.Position);
    }

    /// <summary>
    /// A NaN or infinity let into the solver would spread to the pose, so such values have to be
    /// refused at the setter and at AddForce. Three tries of each kind must leave one warning per
    /// kind, not one per call.
    /// </summary>
    [Fact]
    public void NonFiniteInputIsRefusedWithOneWarning()
    {
        using var f = new PhysicsFixture();
        SceneObject box = f.Box("box", Vector3.Zero, Vector3.One);
        RigidBody rb = box.GetComponent<RigidBody>()!;
        f.Run(1);
        for (int i = 0; i < 3; i++)
        {
            rb.AddForce(new Vector3(float.NaN, 0f, 0f));
            rb.Velocity = new Vector3(float.PositiveInfinity, 0f, 0f);
        }
        f.Run(2);
        Assert.True(IsFinite(rb.Velocity) && IsFinite(box.Transform.Position));
        Assert.Equal(1, f.Engine.Log.Recent.Count(l => l.Message.Contains("force") && l.Message.Contains("box")));
        Assert.Equal(1, f.Engine.Log.Recent.Count(l => l.Message.Contains("velocity") && l.Message.Contains("box")));
    }

    [Fact]
    public void InterpolatedBodyIsDrawnBetweenStepsWithoutBeingTeleported()
    {
        using var f = new PhysicsFixture();
        SceneObject box = f.Box("box", Vector3.Zero, Vector3.One);
        RigidBody rb = box.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Interpolate = true;
        f.Run(1);
        rb.Velocity = new Vector3(1f, 0f, 0f);
        f.Run(3);
        float truth = rb.Position.X;
        // Half a step of real time: the object is drawn between the last two step poses.
        f.Engine.RunFrame(PhysicsFixture.Step / 2f);
        // At 1 m/s a step covers about 0.02, so half a step on the object is drawn about 0.01
        // behind the body, while the body itself has not moved.
        Assert.InRange(box.Transform.Position.X, truth - 0.02f, truth);
        Assert.Equal(truth, rb.Position.X, 0.0001f);
        f.Engine.RunFrame(PhysicsFixture.Step);
        // One more step takes the body to about truth + 0.02. Had the drawn pose been read back as
        // a script move, it would have started 0.01 behind and reached only truth + 0.01, short of
        // the 0.015 asked for.
        Assert.True(rb.Position.X > truth + 0.015f, "the body kept its own velocity rather than restarting from the drawn pose");
        Assert.Equal(1f, rb.Velocity.X, 0.01f);

        // A script move between steps survives the drawing pass and teleports the body.
        box.Transform.Position = new Vector3(-4f, 0f, 0f);
        f.Engine.RunFrame(PhysicsFixture.Step / 4f);
        // A quarter step is too short to bring on another physics step, so this checks that
        // drawing alone does not overwrite the new position.
        Assert.Equal(-4f, box.Transform.Position.X, 0.0001f);
        f.Engine.RunFrame(PhysicsFixture.Step);
        // The next step must start from -4 and add about 0.02 of travel, since the teleport keeps
        // the velocity.
        Assert.InRange(rb.Position.X, -4f, -3.9f);
    }

    /// <summary>
    /// The child object hangs under the parent but has a body of its own. Writing the parent's
    /// drawn pose also shifts the child's transform, so the child's world pose has to come out
    /// right in spite of it.
    /// </summary>
    [Fact]
    public void NestedInterpolatedBodiesAreEachDrawnBetweenTheirOwnSteps()
    {
        using var f = new PhysicsFixture();
        SceneObject parent = f.Box("parent", Vector3.Zero, Vector3.One);
        SceneObject child = f.Scene.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        child.AddComponent<BoxCollider>();
        child.AddComponent<RigidBody>();
        RigidBody a = parent.GetComponent<RigidBody>()!, b = child.GetComponent<RigidBody>()!;
        foreach (RigidBody rb in new[] { a, b }) { rb.UseGravity = false; rb.Interpolate = true; }
        f.Run(1);
        a.Velocity = new Vector3(1f, 0f, 0f);
        b.Velocity = new Vector3(0f, 0f, 2f);
        f.Run(3);
        Vector3 truthA = a.Position, truthB = b.Position;
        f.Engine.RunFrame(PhysicsFixture.Step / 2f);
        // Each is drawn behind its own simulated pose by its own velocity, not dragged by the other.
        Assert.InRange(truthA.X - parent.Transform.Position.X, 0.005f, 0.021f);
        Assert.InRange(truthB.Z - child.Transform.Position.Z, 0.01f, 0.041f);
        // The child has no speed along x. If it were carried by the parent's drawn offset it would
        // be about 0.01 off, ten times the tolerance.
        Assert.Equal(truthB.X, child.Transform.Position.X, 0.001f);
    }

    [Fact]
    public void SleepingBodyFallsWhenTheStaticPlatformUnderItIsMovedAway()
    {
        using var f = new PhysicsFixture();
        SceneObject platform = f.Box("platform", new Vector3(0f, 2f, 0f), new Vector3(2f, 0.2f, 2f), body: false);
        SceneObject crate = f.Box("crate", new Vector3(0f, 2.6f, 0f), Vector3.One);
        // The crate starts touching the platform, whose top is at 2.1, and gets five seconds to
        // come to rest and fall asleep.
        f.RunSeconds(5f);
        Assert.True(crate.GetComponent<RigidBody>()!.IsSleeping);
        // A sleeping body is not simulated, so moving the static collider has to wake what rested
        // on it. With no floor below, one second of free fall is about 4.9 m, well past y = 0.
        platform.Transform.Position = new Vector3(10f, 2f, 0f);
        f.RunSeconds(1f);
        Assert.True(crate.Transform.Position.Y < 0f, $"crate at {crate.Transform.Position}");
    }

    /// <summary>
    /// Unlike setting a velocity, the move is done in one step, and the distance of 3 must not be
    /// turned into speed: the velocity set beforehand is still there afterwards.
    /// </summary>
    [Fact]
    public void MovePositionOnADynamicBodyMovesItAndKeepsItsVelocity()
    {
        using var f = new PhysicsFixture();
        SceneObject box = f.Box("box", Vector3.Zero, Vector3.One);
        RigidBody rb = box.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        f.Run(1);
        rb.Velocity = new Vector3(0f, 0f, 1f);
        rb.MovePosition(new Vector3(3f, 0f, 0f));
        f.Run(1);
        Assert.Equal(3f, box.Transform.Position.X, 0.001f);
        Assert.Equal(1f, rb.Velocity.Z, 0.01f);
    }

    [Fact]
    public void ColliderParentedUnderABodyJoinsItAndLeavesWhenUnparented()
    {
        using var f = new PhysicsFixture();
        SceneObject carrier = f.Box("carrier", new Vector3(0f, 5f, 0f), Vector3.One);
        carrier.GetComponent<RigidBody>()!.UseGravity = false;
        SceneObject pickup = f.Box("pickup", new Vector3(3f, 5f, 0f), new Vector3(0.3f, 0.3f, 0.3f), body: false);
        f.Run(1);
        Assert.Null(pickup.GetComponent<BoxCollider>()!.AttachedRigidBody);
        // Keeping the world placement leaves the pickup 3 to the side of the carrier, so its shape
        // must join the body with that offset.
        pickup.Transform.SetParent(carrier.Transform, keepWorldPlacement: true);
        carrier.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 2f);
        f.Run(25);
        Assert.Same(carrier.GetComponent<RigidBody>(), pickup.GetComponent<BoxCollider>()!.AttachedRigidBody);
        // After 25 steps at 2 m/s the carrier has moved about 1 along z. A ray down at x = 3, z =
        // 1 finds the pickup only if its shape travelled with the body.
        Assert.True(f.Physics.Raycast(new Vector3(3f, 10f, 1f), -Vector3.UnitY, out HitRecord hit, 10f));
        Assert.Equal("pickup", hit.SceneObject!.Name);
        pickup.Transform.SetParent(null, keepWorldPlacement: true);
        f.Run(1);
        // Once unparented and stepped, the collider stands on its own again and no longer names
        // the carrier as its body.
        Assert.Null(pickup.GetComponent<BoxCollider>()!.AttachedRigidBody);
    }

    [Fact]
    public void CopiesOfATemplateAreIndependentBodies()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        SceneObject template = f.Scene.CreateTemplate("Crate");
        template.AddComponent<BoxCollider>();
        template.AddComponent<RigidBody>().Mass = 5f;
        SceneObject a = f.Scene.Instantiate(template, new Vector3(0f, 3f, 0f), Quaternion.Identity);
        SceneObject b = f.Scene.Instantiate(template, new Vector3(5f, 6f, 0f), Quaternion.Identity);
        f.RunSeconds(3f);
        Assert.Equal(0.5f, a.Transform.Position.Y, 0.02f);
        Assert.Equal(0.5f, b.Transform.Position.Y, 0.02f);
        Assert.Equal(5f, b.Transform.Position.X, 0.02f);
        Assert.Equal(5f, b.GetComponent<RigidBody>()!.Mass);
        // The template must not have fallen, and the count of 2 below shows that neither it nor
        // the floor takes up a body.
        Assert.Equal(0f, template.Transform.Position.Y);
        Assert.Equal(2, f.Physics.BodyCount);
    }

    [Fact]
    public void DeterministicSolvingRepeatsAPileExactly()
    {
        // Each call builds and disposes its own world, so the two runs share no solver state, and
        // the settings are changed before any body is added.
        static List<Vector3> Run()
        {
            using var f = new PhysicsFixture();
            f.Physics.Settings.Deterministic = true;
            f.Floor();
            var boxes = new List<SceneObject>();
            for (int i = 0; i < 12; i++)
                boxes.Add(f.Box("b" + i, new Vector3((i % 3) * 0.4f, 0.5f + i * 1.05f, (i % 2) * 0.3f), Vector3.One));
            f.RunSeconds(3f);
            return boxes.Select(b => b.Transform.Position).ToList();
        }
        // The positions are compared in order and without a tolerance, so a single differing float
        // in any of the twelve boxes fails the test.
        Assert.Equal(Run(), Run());
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
