/*
 * Checks how the player moves on the ground and in the air: speed, walls, jumps, air control,
 * lean, turning, rolling and crouching. Most tests take a settled rig from PlayerRig.OnFloor,
 * press keys or write player fields, and run a counted number of frames or seconds before reading
 * the state. The counts matter, because input read in one frame reaches the physics in the next
 * and many values ease toward their goal.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

public class LocomotionTests
{
    // Inputs written after a frame are what the next frame's physics steps see.
    [Theory]
    [InlineData(false, 0.5f, true)]
    [InlineData(false, 0.005f, false)]
    [InlineData(true, 0.005f, true)]
    [InlineData(true, -0.005f, true)]
    [InlineData(true, 0f, false)]
    public void Moving_state_keeps_its_value_for_inputs_within_a_hundredth(bool movingBefore, float input, bool expected)
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor(10);
        using (world)
        {
            rig.Player.IsMoving = movingBefore;
            // Small inputs keep the earlier state, but exact zero does not: 0.005 leaves IsMoving
            // as it was, whether true or false, while 0 clears it and 0.5 sets it.
            rig.Player.VerticalY = input;
            world.Frames(1);
            Assert.Equal(expected, rig.Player.IsMoving);
        }
    }

    [Theory]
    [InlineData(false, false, 2.5f)]
    [InlineData(true, true, 5f)]
    [InlineData(false, true, 7.5f)]
    public void Ground_speed_follows_walking_running_and_arming(bool armed, bool run, float expected)
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor(10);
        using (world)
        {
            if (armed)
            {
                // Being armed is spread over three fields, set together here without picking up a
                // gun. It lowers the running speed from 7.5 to 5.
                rig.Player.IsArmed = true;
                rig.Player.WeaponID = 0;
                rig.Player.WeaponInUse = world.Scene.CreateObject("Gun").AddComponent<Weapon>();
            }
            world.Input.PressKey(Key.W);
            if (run) world.Input.PressKey(Key.LeftShift);
            // The speed factor eases in, so it needs time to settle before it is compared.
            world.Seconds(4f);
            Assert.Equal(expected, rig.Player.VelocityMultiplier * rig.Player.Velocity, 1);
            // The capsule takes no friction from the ground, so the body moves at the imposed speed.
            Assert.Equal(expected, rig.HorizontalVelocity.Length(), 0.01f);
        }
    }

    [Fact]
    public void Releasing_the_input_eases_the_speed_factor_to_zero()
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor(10);
        using (world)
        {
            world.Input.PressKey(Key.W);
            world.Seconds(1f);
            world.Input.ReleaseKey(Key.W);
            // The factor fades gradually after the key is released, so the checks allow a small
            // remainder instead of asking for zero.
            world.Seconds(1.5f);
            Assert.False(rig.Player.IsMoving);
            Assert.True(rig.Player.VelocityMultiplier < 0.01f);
            Assert.True(rig.HorizontalVelocity.Length() < 0.05f);
        }
    }

    [Fact]
    public void Wall_ahead_stops_the_speed_factor_and_the_body_short_of_it()
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor(10);
        using (world)
        {
            // Centred at z = 3 and 0.4 thick, the wall has its near face at 2.8. The range below
            // therefore makes the player stop at least 0.25 short of it.
            world.Box("Wall", new Vector3(0f, 1.5f, 3f), new Vector3(6f, 3f, 0.4f));
            world.Input.PressKey(Key.W);
            world.Seconds(3f);
            Assert.True(rig.Player.WallInFront);
            Assert.True(rig.Player.VelocityMultiplier < 0.05f, $"speed factor {rig.Player.VelocityMultiplier}");
            Assert.InRange(rig.Position.Z, 2f, 2.55f);
        }
    }

    public enum JumpCase { Single, SecondWithinHalfSecond, WhileRolling, WhileDriving }

    [Theory]
    [InlineData(JumpCase.Single, true)]
    [InlineData(JumpCase.SecondWithinHalfSecond, false)]
    [InlineData(JumpCase.WhileRolling, false)]
    [InlineData(JumpCase.WhileDriving, false)]
    public void Jump_is_gated(JumpCase jumpCase, bool expectImpulse)
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor(10);
        using (world)
        {
            if (jumpCase == JumpCase.SecondWithinHalfSecond)
            {
                world.Tap(Key.Space);
                world.Frames(1);
                // Keeps the second tap within half a second of the first, while the gate is still
                // closed.
                world.Seconds(0.4f);
                // Hold the body on the ground so only the gate can refuse the jump.
                rig.Transform.Position = new Vector3(rig.Position.X, 0.02f, rig.Position.Z);
                // Any upward speed left from the first jump would otherwise count as a new impulse
                // in the final check.
                rig.Body.Velocity = Vector3.Zero;
                world.Frames(1);
            }
            if (jumpCase == JumpCase.WhileRolling)
            {
                // The roll clip's first event starts the roll.
                world.Tap(Key.LeftControl);
                world.Frames(5);
            }
            if (jumpCase == JumpCase.WhileDriving)
            {
                rig.Player.VehicleInArea = Vehicles.CodeVehicle.Create(world, rig.Position + new Vector3(3f, 0.5f, 0f));
                rig.Player.IsDriving = true;
            }
            world.Tap(Key.Space);
            world.Frames(1);
            // The first frame reads the key, and the second gives the physics steps their turn to
            // act on it.
            world.Frames(1);
            Assert.Equal(expectImpulse, rig.Body.Velocity.Y > 3f);
        }
    }

    [Fact]
    public void A_jump_counts_as_airborne_for_half_a_second_then_lands()
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor(10);
        using (world)
        {
            world.Tap(Key.Space);
            world.Frames(1);
            Assert.True(rig.Player.IsJumping);
            Assert.False(rig.Player.IsGrounded);
            world.Seconds(0.4f);
            Assert.True(rig.Player.IsJumping);
            // The body may touch the floor only after the half second has run out; about 1.9
            // seconds after the tap it must be down and settled.
            world.Seconds(1.5f);
            Assert.False(rig.Player.IsJumping);
            Assert.True(rig.Player.IsGrounded);
            Assert.InRange(rig.Position.Y, -0.05f, 0.1f);
        }
    }

    /// <summary>
    /// Each step adds 0.5 / 10 * 0.02 = 0.001 m/s, so 25 steps give 0.025.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.5f / 10f * 0.02f * 25f)]
    public void Air_control_adds_a_small_push_along_the_direction_pivot(bool input, float expectedSpeed)
    {
        using var world = new TestWorld();
        // High enough that the body cannot reach any ground during the test.
        PlayerRig rig = PlayerRig.Create(world, new Vector3(0f, 500f, 0f));
        world.Frames(1);
        rig.Body.Velocity = Vector3.Zero;
        if (input) world.Input.PressKey(Key.W);
        world.Frames(25);
        Assert.False(rig.Player.IsGrounded);
        // The first frame's step still saw no input.
        float tolerance = 0.5f / 10f * 0.02f * 1.5f;
        // The tolerance is one and a half steps, or 0.0015: 24 pushes (0.024) pass, 23 (0.023) do
        // not.
        Assert.Equal(expectedSpeed, rig.HorizontalVelocity.Length(), tolerance);
        Assert.Equal(0f, rig.Body.Velocity.X, 1e-4f);
    }

    // Kept clear of the wrap at 360 degrees, which the lean reads as a large turn the other way.
    [Theory]
    [InlineData(182f, 1.5f, 1f)]
    [InlineData(358f, -1.5f, -1f)]
    public void Steady_turning_makes_the_lean_settle_near_a_quarter(float startYaw, float degreesPerFrame, float sign)
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor(10);
        using (world)
        {
            float dt = 1f / 60f;
            float yaw = startYaw;
            rig.Transform.Rotation = EngineMath.Euler(0f, yaw, 0f);
            world.Frames(1, dt);
            // 110 turns of 1.5 degrees make 165, so the yaw runs from 182 to 347 or from 358 to
            // 193 and never crosses the wrap.
            for (int i = 0; i < 110; i++)
            {
                yaw += degreesPerFrame;
                rig.Transform.Rotation = EngineMath.Euler(0f, yaw, 0f);
                world.Frames(1, dt);
            }
            // This is the value that stays put when a frame moves it by dt toward 1 and then takes
            // 3 * dt of it away. With dt = 1/60 it is 0.95 / 3.95, about 0.24: up to 0.253, then
            // times 0.95 back to 0.24.
            float expected = (1f - 3f * dt) / (4f - 3f * dt);
            Assert.Equal(sign * expected, rig.Player.BodyRotation, 2);
            Assert.Equal(sign * expected, rig.Animator.GetFloat(AnimatorParams.BodyRotation), 2);
        }
    }

    [Fact]
    public void Walking_turns_the_body_toward_the_input_relative_to_the_camera()
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor(10);
        using (world)
        {
            // Camera looking along +x: "forward" is +x.
            rig.CameraRig.rotY = 90f;
            world.Input.PressKey(Key.W);
            world.Seconds(2f);
            Vector3 v = Vector3.Normalize(rig.HorizontalVelocity);
            // 0.99 allows the velocity about 8 degrees off the x axis; 0.95 allows the body, which
            // turns toward it, about 18.
            Assert.True(v.X > 0.99f, $"velocity direction {v}");
            Assert.True(rig.Transform.Forward.X > 0.95f, $"body forward {rig.Transform.Forward}");
        }
    }

    [Fact]
    public void Roll_events_drive_the_body_and_end_by_the_delayed_call()
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor(10);
        using (world)
        {
            world.Tap(Key.LeftControl);
            world.Frames(1);
            Assert.True(rig.Animator.IsInState("Roll"));
            // The end of the roll is already scheduled in its first frame, and the last check
            // depends on this call having run.
            Assert.True(rig.Player.IsCallPending(nameof(ThirdPersonController._disableroll)));
            float startZ = rig.Position.Z;
            world.Seconds(0.5f);
            Assert.True(rig.Player.IsRolling);
            Assert.False(rig.Player.CanMove);
            Assert.False(rig.Player.InverseKinematics);
            // No movement key is held, so the whole distance comes from the roll.
            Assert.InRange(rig.Position.Z - startZ, 2.5f, 3.5f);
            world.Seconds(0.6f);
            Assert.False(rig.Player.IsRolling);
        }
    }

    [Fact]
    public void Crouch_toggles_with_c_and_running_stands_up()
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor(10);
        using (world)
        {
            world.Tap(Key.C);
            world.Frames(1);
            Assert.True(rig.Player.IsCrouched);
            Assert.True(rig.Animator.GetBool(AnimatorParams.Crouched));
            // Shift alone, with no direction held, must be enough to stand up.
            world.Input.PressKey(Key.LeftShift);
            world.Frames(1);
            world.Input.ReleaseKey(Key.LeftShift);
            world.Frames(2);
            Assert.False(rig.Player.IsCrouched);
            // Shows that the crouch was really switched off: had the toggle still been on, this
            // tap would end it instead of starting it.
            world.Tap(Key.C);
            world.Frames(1);
            Assert.True(rig.Player.IsCrouched);
        }
    }
}
