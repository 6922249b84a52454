/*
 * Runs levels without a window and checks that the same level, seed, input and frame times give
 * the same trace text. Most tests write a small level into temporary content, run it through
 * HeadlessRunner or a HeadlessSession, and compare the CSV, the error or the exit code. Recording
 * tests play a session, load the file it wrote and replay it. Others cover refused input, the log
 * file and the clock. Engines that write a file are disposed before the test reads it.
 */
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Integration.Tests.Hosting;

public class HeadlessRunnerTests
{
    const string Level = """{ "objects": [ { "name": "Walker", "children": [ { "name": "Legs", "components": [{ "type": "Wanderer" }] } ] } ] }""";

    /// <summary>
    /// A range in "at" includes both ends, so [10, 12] taps Space and moves the mouse on three
    /// frames.
    /// </summary>
    const string Script = """
        { "frames": [
            { "at": 0, "down": ["D"] },
            { "at": [10, 12], "tap": "Space", "mouseMove": [3, -1] },
            { "at": 20, "up": ["D"], "touches": [{ "finger": 1, "phase": "Began", "position": [10, 20] }] }
        ] }
        """;

    /// <summary>
    /// The CSV puts the frame number first, so these paths fill columns 1 to 5 in this order:
    /// Presses is column 2, and the mouse movement ends each row.
    /// </summary>
    static readonly string[] Trace = ["Walker/Legs/Wanderer.Value", "Walker/Legs/Wanderer.Presses", "Walker/Legs/Transform.Position", "Time.ElapsedSeconds", "Input.MouseDelta"];

    static HeadlessResult Run(TestContent content, int seed) => HeadlessRunner.Run(
        new HeadlessRun { Level = "walk", Frames = 40, Seed = seed, Input = InputScript.Parse(Script), Trace = Trace },
        content.Options());

    [Fact]
    public void Same_seed_and_input_give_identical_traces_and_another_seed_does_not()
    {
        using var content = new TestContent(("levels/walk.json", Level));
        HeadlessResult first = Run(content, 7), second = Run(content, 7), other = Run(content, 8);
        Assert.Null(first.Error);
        Assert.Equal(40, first.FramesRun);
        string[] rows = first.TraceCsv.TrimEnd().Split('\n');
        // One header and 40 frames. Row n therefore holds frame n - 1, which the indexes below
        // rely on.
        Assert.Equal(41, rows.Length);
        Assert.Equal("frame," + string.Join(',', Trace), rows[0]);
        Assert.Equal(first.TraceCsv, second.TraceCsv);
        // Guards against a trace that is equal merely because nothing in it depends on the seed.
        Assert.NotEqual(first.TraceCsv, other.TraceCsv);
        // Three taps on frames 10..12, and the mouse moved only on those frames.
        Assert.StartsWith("39,", rows[40]);
        Assert.Equal("3", rows[40].Split(',')[2]);
        // Row 11 is frame 10, the first with mouse movement; row 14 is frame 13, the first after
        // it.
        Assert.EndsWith(",3 -1", rows[11]);
        Assert.EndsWith(",0 0", rows[14]);
    }

    [Fact]
    public void A_single_name_finds_a_nested_object_when_no_root_has_it()
    {
        using var content = new TestContent(("levels/walk.json", Level));
        HeadlessResult result = HeadlessRunner.Run(new HeadlessRun { Level = "walk", Frames = 2, Trace = ["Legs/Wanderer.Value", "Legs/SceneObject.Path"] }, content.Options());
        Assert.Null(result.Error);
        // The path column shows that the short name Legs was resolved to the child of Walker.
        Assert.EndsWith(",Walker/Legs", result.TraceCsv.TrimEnd().Split('\n')[^1]);
    }

    /// <summary>Asks for a level that does not exist on its second frame, as a broken transition would.</summary>
    public sealed class BadTransition : Component
    {
        protected override void FrameUpdate()
        {
            // FrameCount starts at 0, so 1 is the second frame. The request is made once, while
            // the run is already under way.
            if (Time.FrameCount == 1) Scene.Engine.LoadLevel("nowhere");
        }
    }

    [Fact]
    public void A_level_change_that_fails_during_a_run_gives_exit_code_2()
    {
        using var content = new TestContent(("levels/go.json", """{ "objects": [ { "name": "Door", "components": [{ "type": "BadTransition" }] } ] }"""));
        HeadlessResult result = HeadlessRunner.Run(new HeadlessRun { Level = "go", Frames = 5 }, content.Options());
        Assert.Equal(ExitCodes.BadInput, result.ExitCode);
        Assert.Contains("levels/nowhere.json", result.Error);
        // The failed change does not cut the run short: all 5 frames are run and the error is
        // reported with the result.
        Assert.Equal(5, result.FramesRun);
    }

    [Theory]
    [InlineData("Walker/Legs/Nothing.Value", "has no Nothing component")]
    [InlineData("Walker/Arms/Wanderer.Value", "no object at 'Walker/Arms'")]
    [InlineData("Walker/Legs/Wanderer.Valu", "no public field or property 'Valu'")]
    [InlineData("Clock.Now", "Time., Input. or Engine.")]
    [InlineData("Walker/Legs/Wanderer.Value", "cannot write the trace to", "no-such-folder/trace.csv")]
    public void Bad_trace_paths_and_levels_give_exit_code_2_with_a_message(string path, string fragment, string? traceOut = null)
    {
        // The last case has a valid path but an output file in a folder that does not exist, so an
        // unwritable trace must be noticed as early as a wrong path.
        using var content = new TestContent(("levels/walk.json", Level));
        HeadlessResult result = HeadlessRunner.Run(new HeadlessRun
        {
            Level = "walk", Frames = 5, Trace = [path], TraceOut = traceOut == null ? null : Path.Combine(content.Root, traceOut),
        }, content.Options());
        Assert.Equal(ExitCodes.BadInput, result.ExitCode);
        Assert.Contains(fragment, result.Error);
        // Found before the first frame, not after the whole run.
        Assert.Equal(0, result.FramesRun);
        // A missing level gives the same exit code as a bad trace path.
        Assert.Equal(ExitCodes.BadInput, HeadlessRunner.Run(new HeadlessRun { Level = "missing", Frames = 1 }, content.Options()).ExitCode);
    }

    [Theory]
    [InlineData("""{ "frames": [ { "down": ["W"] } ] }""", "needs \"at\"")]
    [InlineData("""{ "frames": [ { "at": 0, "down": ["Jump"] } ] }""", "unknown Key 'Jump'")]
    [InlineData("""{ "frames": [ { "at": 0, "wiggle": 1 } ] }""", "unknown key \"wiggle\"")]
    [InlineData("""{ "frames": [ { "at": [5, 2] } ] }""", "ends before it starts")]
    [InlineData("""{ "frames": [ { "at": 0, "dt": 2 } ] }""", "dt: expected real seconds for this frame from 0 to 1")]
    public void Bad_input_scripts_are_refused_with_the_entry_named(string json, string fragment)
    {
        var e = Assert.Throws<Emberfall.Engine.Levels.LevelLoadException>(() => InputScript.Parse(json, "script.json"));
        // The name passed to Parse and the index of the entry must both be in the message, so that
        // a script's writer can find the place.
        Assert.Contains("script.json: frames[0]", e.Message);
        Assert.Contains(fragment, e.Message);
    }
}

public class EngineLogFileTests
{
    [Fact]
    public void The_engine_log_also_goes_to_the_log_file()
    {
        using var content = new TestContent();
        string path = Path.Combine(content.Root, "logs", "game.log");
        // The engine is disposed at the end of this block, before the file is read.
        using (var engine = new GameEngine(options: content.Options() with { LogFile = path }))
        {
            engine.Log.Info("hello");
            engine.Log.Error("broken");
        }
        string[] lines = File.ReadAllLines(path);
        int hello = Array.FindIndex(lines, l => l.EndsWith(" hello"));
        Assert.True(hello >= 0);
        Assert.EndsWith(" error: broken", lines[hello + 1]);
    }
}

public class RepositoryLevelRunTests
{
    [Fact]
    public void The_test_room_with_falling_crates_runs_identically_twice()
    {
        // Both runs share this one description, so level, seed and frame count cannot differ
        // between them.
        var run = new HeadlessRun { Level = "test-room", Frames = 120, Seed = 3, Trace = ["Crate 1/Transform.Position", "Crate 2/Transform.Rotation", "Time.FixedElapsedSeconds"] };
        var options = CleanRoom.ShippedContent with { Module = Emberfall.App.GameModule.Instance };
        HeadlessResult first = HeadlessRunner.Run(run, options), second = HeadlessRunner.Run(run, options);
        Assert.Null(first.Error);
        Assert.Equal(first.TraceCsv, second.TraceCsv);
        // The crates fell and came to rest on the ground.
        string[] last = first.TraceCsv.TrimEnd().Split('\n')[^1].Split(',');
        // Column 1 is the position of Crate 1 as "x y z", so its second part is the height. The
        // invariant culture keeps the decimal point readable on any machine.
        Assert.InRange(float.Parse(last[1].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture), 0.3f, 1.2f);
    }
}

public class InputRecordingTests
{
    [Fact]
    public void A_recorded_session_replays_to_the_same_trace()
    {
        using var content = new TestContent(("levels/walk.json", """{ "objects": [ { "name": "W", "components": [{ "type": "Wanderer" }] } ] }"""));
        // Uses keys, mouse buttons, wheel, an axis and a touch from start to end, so the recording
        // has to carry each kind of input.
        var script = InputScript.Parse("""
            { "frames": [
                { "at": 0, "down": ["D"], "mousePosition": [100, 100] },
                { "at": [3, 6], "mouseMove": [2, 1], "tap": ["Space"] },
                { "at": 8, "up": ["D"], "mouseDown": ["Right"], "wheel": 2, "axes": { "LeftX": 0.5 } },
                { "at": 9, "mouseUp": ["Right"], "touches": [{ "finger": 3, "phase": "Began", "position": [5, 6] }] },
                { "at": 10, "touches": [{ "finger": 3, "phase": "Moved", "position": [9, 6] }] },
                { "at": 11, "touches": [{ "finger": 3, "phase": "Ended", "position": [9, 6] }] }
            ] }
            """);
        string recordFile = Path.Combine(content.Root, "recorded.json");
        string[] trace = ["W/Wanderer.Value", "W/Wanderer.Presses", "Input.MousePosition", "Input.MouseWheel", "Input.TouchCount"];
        HeadlessResult played = HeadlessRunner.Run(new HeadlessRun { Level = "walk", Frames = 15, Input = script, Trace = trace }, content.Options() with { RecordInputTo = recordFile });
        // Recording is off for the replay, which reads the file the first run wrote.
        HeadlessResult replayed = HeadlessRunner.Run(new HeadlessRun { Level = "walk", Frames = 15, Input = InputScript.Load(recordFile), Trace = trace }, content.Options());
        Assert.Null(played.Error);
        // Frame 8 must really be in the file, so two equal traces cannot hide an empty recording.
        Assert.Contains("\"at\":8", File.ReadAllText(recordFile));
        Assert.Equal(played.TraceCsv, replayed.TraceCsv);
    }
}

public class RecordedFrameTimeTests
{
    static readonly string[] Trace = ["Crate 1/Transform.Position", "Crate 2/Transform.Rotation", "Time.ElapsedSeconds", "Time.FixedElapsedSeconds"];

    static EngineOptions RepositoryOptions() => CleanRoom.ShippedContent with { Module = Emberfall.App.GameModule.Instance };

    [Fact]
    public void A_session_with_varying_frame_times_replays_headless_to_the_same_trace()
    {
        // Serves only as a temporary folder for the recording; the level comes from the shipped
        // content.
        using var scratch = new TestContent();
        string recordFile = Path.Combine(scratch.Root, "recorded.json");
        string played;
        using (var engine = new GameEngine(null, RepositoryOptions() with { Seed = 5, RecordInputTo = recordFile }))
        {
            engine.InputScript = InputScript.Parse("""{ "frames": [ { "at": 3, "down": ["W"] }, { "at": 40, "up": ["W"] } ] }""");
            engine.LoadLevelNow("test-room");
            // A precondition of the comparison: without deterministic physics the crates could
            // differ even with equal input and times.
            Assert.True(engine.Scene.Physics.Settings.Deterministic);
            FrameTrace trace = FrameTrace.Create(engine, Trace);
            // A window's frame times are never the same twice, nor the --dt of the replay.
            for (int frame = 0; frame < 90; frame++)
            {
                // Alternates 0.02 s and about 0.0143 s, so 90 frames take about 1.54 s and do not
                // line up with the physics steps. A replay with one fixed frame time would give
                // other values.
                engine.RunFrame(frame % 2 == 0 ? 1f / 50f : 1f / 70f);
                trace.Sample(frame);
            }
            played = trace.Csv;
        }
        InputScript recording = InputScript.Load(recordFile);
        Assert.Equal(("test-room", 5), (recording.Level, recording.Seed));
        // No frame time is passed, so the replay has to take each one from the recording.
        HeadlessResult replayed = HeadlessRunner.Run(new HeadlessRun { Level = "test-room", Seed = 5, Frames = 90, Input = recording, Trace = Trace }, RepositoryOptions());
        Assert.Null(replayed.Error);
        Assert.Equal(played, replayed.TraceCsv);
    }

    [Theory]
    [InlineData("walk", 2, "seed 2")]
    [InlineData("run", 1, "level 'run'")]
    public void A_replay_on_another_level_or_seed_is_refused_with_exit_code_2(string level, int seed, string fragment)
    {
        // Both levels exist, so a refusal can only come from the mismatch with the recording, not
        // from a missing file.
        using var content = new TestContent(("levels/walk.json", """{ "objects": [] }"""), ("levels/run.json", """{ "objects": [] }"""));
        var recording = InputScript.Parse("""{ "level": "walk", "seed": 1, "frames": [ { "at": 0, "dt": 0.02 } ] }""", "recorded.json");
        HeadlessResult result = HeadlessRunner.Run(new HeadlessRun { Level = level, Seed = seed, Frames = 3, Input = recording }, content.Options());
        Assert.Equal(ExitCodes.BadInput, result.ExitCode);
        Assert.StartsWith("recorded.json: recorded on level 'walk' with seed 1", result.Error);
        Assert.Contains(fragment, result.Error);
        // The check comes before the first frame, so no part of a wrong replay is run.
        Assert.Equal(0, result.FramesRun);
    }

    [Theory]
    [InlineData("""{ "frames": [] }""", 0.2)]
    [InlineData("""{ "frames": [ { "at": [0, 1], "dt": 0.1 } ] }""", 0.3)]
    [InlineData("""{ "frames": [ { "at": [0, 3], "dt": 0.1 }, { "at": 1, "dt": 0.02 } ] }""", 0.32)]
    [InlineData("""{ "frames": [ { "at": 2, "dt": 0.02 }, { "at": [0, 3], "dt": 0.1 } ] }""", 0.32)]
    [InlineData("""{ "frames": [ { "at": [0, 3], "dt": 0.1 }, { "at": 3, "tap": ["Space"] } ] }""", 0.4)]
    public void Script_frame_times_replace_the_fixed_one_on_their_frames(string script, double elapsed)
    {
        using var content = new TestContent(("levels/empty.json", """{ "objects": [] }"""));
        using HeadlessSession session = HeadlessSession.Start(new HeadlessRun { Level = "empty", DeltaTime = 0.05f, Input = InputScript.Parse(script) }, content.Options());
        // Four frames at 0.05 s would take 0.2 s. With 0.1 on frames 0 to 3 and 0.02 on one of
        // them it is 3 * 0.1 + 0.02 = 0.32, in either order of entries, so the single frame wins
        // over the range. An entry without "dt" leaves the range's time in force: 4 * 0.1 = 0.4.
        session.Step(4);
        Assert.Equal(elapsed, session.Engine.Time.ElapsedSeconds, 5);
    }
}

public class CoarseFrameTests
{
    [Fact]
    public void A_coarse_frame_time_is_simulated_in_full()
    {
        using var content = new TestContent(("levels/empty.json", """{ "objects": [] }"""));
        using HeadlessSession session = HeadlessSession.Start(new HeadlessRun { Level = "empty", DeltaTime = 0.5f }, content.Options());
        session.Step(4);
        Assert.Equal(2.0, session.Engine.Time.ElapsedSeconds, 5);
        // 2 s in 100 steps is 0.02 s per step, so each 0.5 s frame has to run 25 steps. A limit on
        // steps per frame would lose simulated time here.
        Assert.Equal(100, session.Engine.Time.PhysicsStepCount);
    }
}
