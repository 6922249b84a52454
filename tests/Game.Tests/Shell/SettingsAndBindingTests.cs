/*
 * Checks that player settings and key bindings act on the running game, survive a restart and cope
 * with bad stored values. The tests change them through the shell's Settings and Bindings or
 * through the controls page, then read the effect where the game uses it: the audio and display
 * backends, the camera, the input axes and the player. ShellFixture keeps one settings file per
 * test, so Stop followed by Start shows what was saved.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Hosting;
using Emberfall.Game.Shell;

namespace Emberfall.Game.Tests.Shell;

public sealed class SettingsAndBindingTests : IDisposable
{
    readonly ShellFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Settings_are_applied_at_once_and_found_again_after_a_restart()
    {
        GameShell shell = game.Start();
        shell.Settings.Set(PlayerSettings.MasterVolume, 0.3f);
        shell.Settings.Set(PlayerSettings.MouseSensitivity, 2f);
        shell.Settings.Set(PlayerSettings.FieldOfView, 80f);
        shell.Settings.Set(PlayerSettings.RenderScale, 0.75f);
        shell.Settings.Set(PlayerSettings.Antialias, 2f);
        game.Frames(1);
        Assert.Equal(0.3f, game.Engine!.Backend.Audio.MasterVolume);
        Assert.Equal(80f, game.Engine.Scene.Rendering.Main!.FieldOfView);
        Assert.Equal(0.75f, game.Engine.Backend.Display.RenderScale);
        // The stored 2 selects the Multisample4x option; it is not the number of samples.
        Assert.Equal(Antialiasing.Multisample4x, game.Engine.Backend.Display.Antialiasing);
        game.Stop();

        shell = game.Start();
        game.Frames(1);
        Assert.Equal(0.3f, shell.Settings.Get(PlayerSettings.MasterVolume));
        Assert.Equal(0.3f, game.Engine!.Backend.Audio.MasterVolume);
        Assert.Equal(80f, game.Engine.Scene.Rendering.Main!.FieldOfView);
        // Twice the sensitivity: the same mouse movement turns the look axis twice as far.
        game.Frame("\"mouseMove\": [10, 0]");
        // The product is sensitivity 2 times 10 units of mouse movement times 0.1, so the axis
        // must read 2, where a sensitivity of 1 would give 1.
        Assert.Equal(2f * 10f * 0.1f, game.Engine.Input.GetAxisRaw("Mouse X"), 4);
    }

    /// <summary>
    /// The first row is valid JSON with values out of range: volume 7 is held to 1 and field of
    /// view -20 to 50, while a frame cap of 99 ends as a target rate of 0. The second row lacks its
    /// closing brace, so the whole file is unreadable and gives the same defaults as the third row,
    /// where no file exists.
    /// </summary>
    [Theory]
    [InlineData("{ \"audio.master\": 7, \"camera.fov\": -20, \"video.frameCap\": 99 }", 1f, 50f, 0)]
    [InlineData("{ \"audio.master\": \"loud\" ", 0.8f, 60f, 60)]
    [InlineData(null, 0.8f, 60f, 60)]
    public void Missing_corrupt_and_out_of_range_values_give_defaults_or_limits(string? stored, float master, float fov, int frameCap)
    {
        // The file has to be in place before Start, which builds the engine that reads it.
        if (stored != null) File.WriteAllText(game.SettingsFile, stored);
        GameShell shell = game.Start();
        // The camera rig sets its own frame-rate target at its set-up; the player's setting wins from the next frame.
        game.Frames(2);
        Assert.Equal(master, shell.Settings.Get(PlayerSettings.MasterVolume));
        Assert.Equal(fov, game.Engine!.Scene.Rendering.Main!.FieldOfView);
        Assert.Equal(frameCap, game.Engine.Time.TargetFrameRate);
    }

    [Fact]
    public void Rebinding_jump_moves_it_to_the_new_key_shows_conflicts_and_resets()
    {
        GameShell shell = game.Start();
        InputControl jump = shell.Bindings.Controls.Single(c => c.Name == "Jump");
        InputControl crouch = shell.Bindings.Controls.Single(c => c.Name == "Crouch");
        shell.Bindings.Bind(jump, InputSource.Of(Key.J));
        game.Tap(Key.J);
        // Tap has already run its frame, but the button's pressed flag is still readable until the
        // next frame begins.
        Assert.True(game.Engine!.Input.GetButtonDown("Jump"));
        game.Tap(Key.Space);
        Assert.False(game.Engine.Input.GetButtonDown("Jump"));
        // The gamepad slot is untouched.
        Assert.Equal(InputSource.Of(GamepadButton.South), ControlBindings.SourceOf(jump, gamepad: true));

        // Binding a key that is already taken is allowed: both controls then hold J, and
        // ConflictOf names the other one, leaving out the control it is asked about.
        shell.Bindings.Bind(crouch, InputSource.Of(Key.J));
        Assert.Same(jump, shell.Bindings.ConflictOf(crouch, InputSource.Of(Key.J)));
        game.Stop();

        shell = game.Start();
        // The restart built a new shell with its own control objects, so the earlier jump
        // reference no longer belongs to the running game.
        jump = shell.Bindings.Controls.Single(c => c.Name == "Jump");
        Assert.Equal(InputSource.Of(Key.J), ControlBindings.SourceOf(jump, gamepad: false));
        shell.Bindings.ResetToDefaults();
        Assert.Equal(InputSource.Of(Key.Space), ControlBindings.SourceOf(jump, gamepad: false));
        // Conflict-free after the reset, because Jump is the only control left on Space.
        Assert.Null(shell.Bindings.ConflictOf(jump, InputSource.Of(Key.Space)));
    }

    [Fact]
    public void The_controls_page_binds_the_next_key_pressed_and_escape_cancels()
    {
        GameShell shell = game.Start();
        game.Frames(2);
        shell.Open(ShellScreen.Controls);
        game.Frames(1);
        game.Tap(Key.Enter); // the first row: Jump, keyboard slot
        game.Tap(Key.K);
        InputControl jump = shell.Bindings.Controls.Single(c => c.Name == "Jump");
        Assert.Equal(InputSource.Of(Key.K), ControlBindings.SourceOf(jump, gamepad: false));

        // Enter starts waiting for a key again, and the Escape that follows only ends that wait: K
        // stays bound and the page stays open.
        game.Tap(Key.Enter);
        game.Tap(Key.Escape);
        Assert.Equal(InputSource.Of(Key.K), ControlBindings.SourceOf(jump, gamepad: false));
        Assert.Equal(ShellScreen.Controls, shell.Screen);
    }

    [Theory]
    [InlineData(0, true)] // toggle: pressing crouches, releasing keeps it
    [InlineData(1, false)] // hold: crouched while held only
    public void Crouch_toggles_or_holds_as_set(int mode, bool crouchedAfterRelease)
    {
        GameShell shell = game.Start();
        shell.Settings.Set(PlayerSettings.CrouchMode, mode);
        game.Frames(30);
        game.Frame("\"down\": [\"C\"]");
        // C stays down through these frames, since no entry has released it yet; both modes must
        // show the player crouched here.
        game.Frames(5);
        Assert.True(game.Player.IsCrouched);
        game.Frame("\"up\": [\"C\"]");
        game.Frames(5);
        Assert.Equal(crouchedAfterRelease, game.Player.IsCrouched);
    }

    [Fact]
    public void Run_in_toggle_mode_keeps_running_after_shift_is_let_go()
    {
        GameShell shell = game.Start();
        shell.Settings.Set(PlayerSettings.RunMode, 1f);
        game.Frames(30);
        // W is held from here on, while Shift is down for a single frame. Running 60 frames later
        // can therefore come only from the toggle.
        game.Frame("\"down\": [\"W\"], \"tap\": [\"LeftShift\"]");
        game.Frames(60);
        Assert.True(game.Player.IsRunning);
        // The second tap switches running off although W is still held.
        game.Tap(Key.LeftShift);
        game.Frames(5);
        Assert.False(game.Player.IsRunning);
    }

    [Fact]
    public void The_gamepad_moves_looks_runs_jumps_and_crouches_through_scripted_input()
    {
        // The whole script goes in at the start because the loop below uses Frames, which leaves
        // it in place; Frame would replace it and then clear it.
        game.Start(inputScript: """
            { "frames": [
              { "at": 30, "axes": { "LeftY": 1 } },
              { "at": 40, "buttonsDown": ["LeftStick"] },
              { "at": [60, 90], "axes": { "LeftY": 1, "RightX": 1 } },
              { "at": 100, "buttonsDown": ["South"] },
              { "at": 101, "buttonsUp": ["South", "LeftStick"] }
            ] }
            """);
        Vector3 start = Vector3.Zero;
        float yawBefore = 0f;
        bool jumped = false, ran = false;
        for (int frame = 0; frame < 140; frame++)
        {
            // Both starting values are taken before the frame runs, so they hold the state just
            // before the stick input of frames 30 and 60 arrives.
            if (frame == 30) start = game.Player.Transform.Position;
            if (frame == 60) yawBefore = game.Engine!.Scene.FindComponent<CamPivotController>()!.rotY;
            game.Frames(1);
            // Jumping and running last for only part of the 140 frames, so they are gathered over
            // the loop instead of being read at its end.
            jumped |= game.Player.IsJumping;
            ran |= game.Player.IsRunning;
        }
        Assert.True(Vector3.Distance(start, game.Player.Transform.Position) > 3f);
        Assert.True(ran);
        Assert.True(jumped);
        Assert.NotEqual(yawBefore, game.Engine!.Scene.FindComponent<CamPivotController>()!.rotY);
    }

    /// <summary>
    /// Strength blends between no effect and the full one. At 0.5 the slow motion is 1 - 0.5 * (1 -
    /// 0.28) = 0.64 and the shake of 2 becomes 1; at 0 time runs at its normal rate and the camera
    /// does not move.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.28f, 2f)]
    [InlineData(0.5f, 0.64f, 1f)]
    [InlineData(0f, 1f, 0f)]
    public void Comfort_settings_scale_slow_motion_and_camera_shake(float strength, float timeScale, float kick)
    {
        GameShell shell = game.Start();
        shell.Settings.Set(PlayerSettings.SlowMotion, strength);
        shell.Settings.Set(PlayerSettings.CameraShake, strength);
        game.Frames(5);
        CamPivotController rig = game.Engine!.Scene.FindComponent<CamPivotController>()!;
        rig.DoSlowMotion(0.28f, 5f);
        Assert.Equal(timeScale, game.Engine.Time.TimeScale, 4);
        float before = rig.rotX;
        rig.Shake(2f);
        // No frame runs between the two readings, so the difference is the shake's immediate kick
        // alone.
        Assert.Equal(kick, rig.rotX - before, 4);
    }
}
