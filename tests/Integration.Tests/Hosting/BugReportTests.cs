/*
 * Plays a short session, has the bug report key write a report folder, and replays that folder
 * through the application's own entry point. The live trace is the reference: both replays must
 * print its hash. The engine has to be disposed before the report is read and replayed, and
 * everything is written below one temporary folder. A second test checks that a folder without a
 * report is refused.
 */
using System.Text.Json;
using Emberfall.Engine;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Tests.Support;
using Emberfall.Game.Shell;

namespace Emberfall.Integration.Tests.Hosting;

public sealed class BugReportTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder, made in the
    /// constructor and removed with its contents in Dispose.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "emberfall-bug-report-tests", Guid.NewGuid().ToString("N"));

    public BugReportTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The columns cover what the script drives: W moves the player, the mouse turns the view, and
    /// J jumps. A replay that lost the player's sensitivity or key binding would differ in them.
    /// </summary>
    static readonly string[] Trace = ["Player/Transform.Position", "Player/Transform.Rotation", "CameraPivot/Transform.Rotation", "Player/ThirdPersonController.IsJumping"];

    [Fact]
    public void The_bug_report_key_writes_every_file_and_replay_opens_the_folder_to_the_same_trace()
    {
        string reports = Path.Combine(folder, "reports");
        string live;
        // A player who looks faster and jumps on J: the replay has to read the input as they did.
        File.WriteAllText(Path.Combine(folder, "settings.json"), """{ "mouse.sensitivity": 2.5, "bind.Jump": "J,Pad:South" }""");
        using (var engine = new GameEngine(null, CleanRoom.ShippedContent with { Module = Emberfall.App.GameModule.Instance, SettingsFile = Path.Combine(folder, "settings.json") }))
        {
            var shell = new GameShell(engine, startAtTitle: false, firstStartHelp: false) { BugReportFolder = reports };
            engine.Overlay = shell;
            engine.LoadLevelNow("Playground");
            engine.InputScript = InputScript.Parse("""
                { "frames": [
                  { "at": 5, "down": ["W"] },
                  { "at": [20, 60], "mouseMove": [6, 0] },
                  { "at": 90, "tap": ["J"] },
                  { "at": 150, "tap": ["F8"] }
                ] }
                """);
            FrameTrace trace = FrameTrace.Create(engine, Trace);
            // Frames 0 to 149 are sampled. The F8 tap at 150 falls on the extra frame after the
            // loop, so the report counts 150 frames and matches the trace.
            for (int f = 0; f < 150; f++)
            {
                engine.RunFrame(1f / 60f);
                trace.Sample(f);
            }
            live = trace.Csv;
            // Logged before the frame that writes the report, so that it is the last line of the
            // report's log.
            engine.Log.Warning("the crate went through the floor");
            engine.RunFrame(1f / 60f);
        }

        string report = Assert.Single(Directory.GetDirectories(reports));
        using JsonDocument summary = JsonDocument.Parse(File.ReadAllText(Path.Combine(report, BugReportFiles.Report)));
        JsonElement root = summary.RootElement;
        Assert.Equal(("Playground", 1, 150, true), (root.GetProperty("level").GetString(), root.GetProperty("seed").GetInt32(), root.GetProperty("frames").GetInt32(), root.GetProperty("fromLevelStart").GetBoolean()));
        Assert.False(string.IsNullOrEmpty(root.GetProperty("version").GetString()));
        Assert.False(string.IsNullOrEmpty(root.GetProperty("commit").GetString()));
        // Headless there is no screenshot; every other file is there and listed.
        string[] listed = root.GetProperty("files").EnumerateArray().Select(f => f.GetString()!).ToArray();
        // Compares order as well as names: the list must follow BugReportFiles.All with only the
        // screenshot left out.
        Assert.Equal(BugReportFiles.All.Where(f => f != BugReportFiles.Screenshot), listed);
        Assert.All(listed, f => Assert.True(File.Exists(Path.Combine(report, f)), f));
        Assert.EndsWith("warning: the crate went through the floor\n", File.ReadAllText(Path.Combine(report, BugReportFiles.Log)));

        (int code, string output) = Application.Run("--replay", report, "--headless", "--trace", string.Join(',', Trace), "--trace-hash", "--log", Path.Combine(folder, "replay.log"));
        // No level, seed or frame count is passed, so the 150 frames in the output show that the
        // report supplied them.
        Assert.Equal((0, $"trace hash {TraceHash.Of(live)} (150 frames)"), (code, output.Trim()));
        // The recording alone carries the settings it was played on.
        (code, output) = Application.Run("--input", Path.Combine(report, BugReportFiles.Recording), "--headless", "--trace", string.Join(',', Trace), "--trace-hash", "--log", Path.Combine(folder, "input.log"));
        Assert.Equal((0, $"trace hash {TraceHash.Of(live)} (150 frames)"), (code, output.Trim()));
    }

    [Fact]
    public void A_folder_that_is_no_report_is_refused_with_its_name()
    {
        // The folder exists but is empty, so the refusal concerns its contents and not a missing
        // path.
        Assert.Contains($"{folder}: not a bug report", Assert.Throws<Engine.Levels.LevelLoadException>(() => BugReportFiles.Open(folder)).Message);
    }
}
