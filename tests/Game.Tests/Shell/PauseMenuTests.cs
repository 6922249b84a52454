/*
 * Drives the pause menu, title and help screens through scripted keys and gamepad buttons, and
 * reads the result from the shell's current screen and the engine's clocks. Each test starts the
 * game through a ShellFixture, which keeps one settings folder for the whole test. Stopping and
 * starting again within a test therefore acts as a second run by the same player.
 */
using Emberfall.Engine;
using Emberfall.Game.Shell;

namespace Emberfall.Game.Tests.Shell;

public sealed class PauseMenuTests : IDisposable
{
    readonly ShellFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Escape_pauses_game_time_and_physics_while_the_menu_keeps_answering()
    {
        GameShell shell = game.Start();
        game.Frames(30);
        game.Tap(Key.Escape);
        Assert.Equal(ShellScreen.Pause, shell.Screen);
        GameTime time = game.Engine!.Time;
        (double elapsed, long steps, int frames) = (time.ElapsedSeconds, time.PhysicsStepCount, time.FrameCount);

        // Moves the mouse and holds a key during the pause, so the unchanged clock is tested
        // against live input. This frame and the 60 after it give the 61 frames expected below,
        // while elapsed time and physics steps stand still.
        game.Frame("\"down\": [\"LeftShift\"], \"mouseMove\": [40, 0]");
        game.Frames(60);
        Assert.Equal((elapsed, steps), (time.ElapsedSeconds, time.PhysicsStepCount));
        Assert.Equal(frames + 61, time.FrameCount);
        Assert.False(game.Engine.Input.CursorLocked);

        // Down, then Enter: the settings page; Escape returns to the pause menu, Escape again resumes.
        game.Tap(Key.Down);
        game.Tap(Key.Enter);
        Assert.Equal(ShellScreen.Settings, shell.Screen);
        game.Tap(Key.Escape);
        Assert.Equal(ShellScreen.Pause, shell.Screen);
        game.Tap(Key.Escape);
        Assert.Equal(ShellScreen.None, shell.Screen);
        game.Frames(10);
        Assert.True(time.ElapsedSeconds > elapsed);
        Assert.True(time.PhysicsStepCount > steps);
    }

    [Fact]
    public void The_gamepad_start_button_pauses_and_resumes()
    {
        GameShell shell = game.Start();
        game.Frames(5);
        game.Frame("\"buttonsDown\": [\"Start\"]");
        Assert.Equal(ShellScreen.Pause, shell.Screen);
        // The release between the two presses makes the second one count as a new press instead of
        // a button still held.
        game.Frame("\"buttonsUp\": [\"Start\"]");
        game.Frame("\"buttonsDown\": [\"Start\"]");
        Assert.Equal(ShellScreen.None, shell.Screen);
        Assert.False(game.Engine!.Paused);
    }

    [Fact]
    public void A_level_that_quits_on_escape_still_quits()
    {
        game.Start("test-room");
        GameEngine engine = game.Engine!;
        // This component makes Escape quit the game, and the shell must then leave the key to the
        // level instead of opening its pause menu.
        engine.Scene.CreateObject("Control").AddComponent<SceneController>().ExitGameWhenPressEsc = true;
        game.Frames(2);
        game.Tap(Key.Escape);
        Assert.True(engine.QuitRequested);
        Assert.Equal(ShellScreen.None, game.Shell!.Screen);
    }

    [Fact]
    public void The_title_starts_the_first_level_and_the_controls_help_shows_once()
    {
        GameShell shell = game.Start(title: true, help: true);
        Assert.Equal(ShellScreen.Title, shell.Screen);
        Assert.True(game.Engine!.Paused);
        game.Frames(1);
        // Start has already loaded a level behind the title, so that level's own canvases must be
        // hidden for the title to stand alone.
        Assert.All(game.Engine.Scene.Ui.Canvases, c => Assert.False(c.SceneObject.ActiveInHierarchy));
        game.Tap(Key.Enter); // New game (no game to continue yet)
        game.Frames(1);
        Assert.Equal(ShellScreen.Help, shell.Screen);
        game.Tap(Key.Space);
        Assert.Equal(ShellScreen.None, shell.Screen);
        // Ending the run saves the settings, from which the next start learns that the help was
        // shown. That is why Enter now leads straight into the level although help is true again.
        game.Stop();

        shell = game.Start(title: true, help: true);
        game.Tap(Key.Enter); // Continue: the first level of the build list again
        game.Frames(1);
        Assert.Equal(ShellScreen.None, shell.Screen);
        Assert.Equal(game.Engine!.BuildList.NameAt(0), game.Engine!.ActiveLevelName);
    }
}
