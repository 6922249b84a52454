using Emberfall.Engine;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Tests.Support;
using Emberfall.Game.Shell;

namespace Emberfall.Integration.Tests.Hosting;

/// <summary>A tester's own bindings and sensitivity must not change what a replay does.</summary>
public sealed class ReplaySettingsTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "emberfall-replay-settings-tests", Guid.NewGuid().ToString("N"));

    public ReplaySettingsTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static readonly string[] Trace = ["Player/Transform.Position", "CameraPivot/Transform.Rotation", "Player/ThirdPersonController.IsJumping", "Time.TimeScale"];

    // Slow looks, jump on K, running toggled and no slow motion: each changes the same input's run.
    const string TestersSettings = """{ "mouse.sensitivity": 0.2, "bind.Jump": "K,Pad:South", "controls.runMode": 1, "comfort.slowMotion": 0 }""";

    /// <summary>
    /// A session played as the window plays it (the menus over the level), recorded; its trace as it
    /// ran. The player may change their look speed and rebind the jump in the menus on the way.
    /// </summary>
    string RecordSession(string recording, bool changedMidway)
    {
        string players = Path.Combine(folder, "recording-player.json");
        // The recording player looks fast and jumps on J.
        File.WriteAllText(players, """{ "mouse.sensitivity": 2.5, "bind.Jump": "J,Pad:South" }""");
        using var engine = new GameEngine(null, CleanRoom.ShippedContent with { Module = Emberfall.App.GameModule.Instance, SettingsFile = players, RecordInputTo = recording });
        var shell = new GameShell(engine, startAtTitle: false, firstStartHelp: false);
        engine.Overlay = shell;
        engine.LoadLevelNow("Playground");
        engine.InputScript = InputScript.Parse("""
            { "frames": [
              { "at": 5, "down": ["W", "LeftShift"] },
              { "at": [20, 60], "mouseMove": [6, 2] },
              { "at": 90, "tap": ["J"] },
              { "at": 95, "tap": ["K"] },
              { "at": 100, "up": ["LeftShift"] },
              { "at": 119, "up": ["W"] }
            ] }
            """);
        FrameTrace trace = FrameTrace.Create(engine, Trace);
        for (int f = 0; f < 120; f++)
        {
            if (f == 40 && changedMidway)
            {
                // As the settings and controls pages do.
                shell.Settings.Set(PlayerSettings.MouseSensitivity, 0.5f);
                shell.Bindings.Bind(shell.Bindings.Controls.First(c => c.Name == "Jump"), InputSource.Of(Key.K));
            }
            engine.RunFrame(1f / 60f);
            trace.Sample(f);
        }
        return trace.Csv;
    }

    [Theory]
    [InlineData("--input", "recorded here")]
    [InlineData("--replay", "recorded here")]
    [InlineData("--input", "recorded in the window")]
    [InlineData("--replay", "recorded in the window")]
    [InlineData("--input", "changed in the menus")]
    [InlineData("--replay", "changed in the menus")]
    public void Scripted_runs_play_on_the_recorded_settings_whatever_the_testers_own_file_says(string option, string session)
    {
        string recording = Path.Combine(folder, "recording.json");
        string expected;
        if (session != "recorded in the window") expected = RecordSession(recording, changedMidway: session == "changed in the menus");
        else
        {
            File.Copy(WindowRecordingTests.Recording, recording);
            expected = HeadlessRunner.Run(new HeadlessRun { Level = "Hub", Frames = InputScript.Load(recording).Length, Input = InputScript.Load(recording), Trace = Trace, Prepare = e => ReplayedSettings.Apply(e) }, WindowRecordingTests.Options()).TraceCsv;
        }
        // The tester's settings file where the game keeps it on their machine.
        string configHome = Path.Combine(folder, "config");
        string testers = Path.Combine(configHome, "Emberfall", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(testers)!);
        File.WriteAllText(testers, TestersSettings);
        string[] run = [option, recording, "--headless", "--trace", string.Join(',', Trace), "--trace-hash", "--log", Path.Combine(folder, "run.log")];

        (int code, string output) = Application.RunAsPlayer(configHome, run);
        Assert.Equal((0, $"trace hash {TraceHash.Of(expected)} ({expected.Split('\n').Length - 2} frames)"), (code, output.Trim().Split('\n')[^1]));
        Assert.Equal(TestersSettings, File.ReadAllText(testers));

        // Named on purpose, the same file does change the run: it was worth keeping out.
        (_, string steered) = Application.RunAsPlayer(configHome, [.. run, "--settings", testers]);
        Assert.NotEqual(output.Trim().Split('\n')[^1], steered.Trim().Split('\n')[^1]);
    }
}
