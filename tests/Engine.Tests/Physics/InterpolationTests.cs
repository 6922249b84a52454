using System.Numerics;
using Emberfall.Engine.Physics;

namespace Emberfall.Engine.Tests.Physics;

public class InterpolationTests
{
    /// <summary>Moves its object a little along x in every other physics step, as character controllers do now and then.</summary>
    sealed class StepNudger : Component
    {
        public int Nudges;

        protected override void PhysicsStep()
        {
            if (Time.PhysicsStepCount % 2 == 1) return;
            Transform.Position += new Vector3(0.01f, 0f, 0f);
            Nudges++;
        }
    }

    /// <summary>Turns its object a little every frame without moving it.</summary>
    sealed class FrameTurner : Component
    {
        protected override void FrameUpdate() => Transform.Rotation = EngineMath.Euler(0f, Time.FrameCount, 0f);
    }

    static (PhysicsFixture Fixture, SceneObject Box, RigidBody Body) Floating()
    {
        var f = new PhysicsFixture();
        SceneObject box = f.Box("box", Vector3.Zero, Vector3.One);
        RigidBody rb = box.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Interpolate = true;
        rb.Constraints = RigidBodyConstraints.FreezeRotation;
        return (f, box, rb);
    }

    [Fact]
    public void Moves_made_in_the_physics_step_start_from_the_simulated_pose()
    {
        var (f, box, rb) = Floating();
        using (f)
        {
            f.Engine.RunFrame(1f / 60f);
            rb.Velocity = new Vector3(1f, 0f, 0f);
            StepNudger nudger = box.AddComponent<StepNudger>();
            float start = rb.Position.X;
            long before = f.Engine.Time.PhysicsStepCount;
            for (int i = 0; i < 120; i++) f.Engine.RunFrame(1f / 60f);
            long steps = f.Engine.Time.PhysicsStepCount - before;
            // Starting from the drawn pose (up to a step behind) would lose travel at every nudge.
            Assert.Equal(start + steps * PhysicsFixture.Step * 1f + nudger.Nudges * 0.01f, rb.Position.X, 0.01f);
        }
    }

    [Fact]
    public void A_body_a_script_only_turns_is_still_drawn_smoothly_and_takes_the_turn()
    {
        var (f, box, rb) = Floating();
        using (f)
        {
            box.AddComponent<FrameTurner>();
            f.Engine.RunFrame(1f / 60f);
            rb.Velocity = new Vector3(0f, 0f, 3f);
            var drawn = new List<float>();
            for (int i = 0; i < 30; i++)
            {
                f.Engine.RunFrame(1f / 60f);
                drawn.Add(box.Transform.Position.Z);
            }
            // 3 m/s at 60 frames a second is 0.05 m a frame; 50 Hz steps without interpolation give 0 or 0.06.
            for (int i = 1; i < drawn.Count; i++) Assert.InRange(drawn[i] - drawn[i - 1], 0.045f, 0.055f);
            Assert.True(EngineMath.Angle(EngineMath.Euler(0f, f.Engine.Time.FrameCount - 1, 0f), rb.Rotation) < 2f, "the body did not take the script's turn");
        }
    }
}
