/*
 * Checks that recorded input, played again, gives the same run as the live one, by comparing CSV
 * traces of the player sampled each frame. Session supplies the scripted input and FrameTime the
 * uneven frame lengths, which the live runs share. Recordings come either from the engine's input
 * history or from its recorder, and go back through the headless runner or the replay player. Two
 * tests need no engine: one fills a history by hand, the other compares trace hashes.
 */
using System.Globalization;
using System.Text;
using Emberfall.Engine;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Integration.Tests.Hosting;

/// <summary>The always-kept input history and the replay player, on the shipped Playground.</summary>
public class ReplayTests
{
    /// <summary>
    /// Runs 40 frames past the session's last event, at offset 200, so the trace also covers the
    /// time after the keys are released.
    /// </summary>
    const int SessionFrames = 240;
    static readonly string[] Trace = ["Player/Transform.Position", "Player/Transform.Rotation", "Player/ThirdPersonController.Life"];

    static EngineOptions Options(int seed = 3) => CleanRoom.ShippedContent with { Module = Emberfall.App.GameModule.Instance, Seed = seed, DeterministicPhysics = true };

    /// <summary>Walking, turning, running and a jump, from frame `from` of the engine's count, with uneven frame times.</summary>
    static InputScript Session(int from) => InputScript.Parse(string.Create(CultureInfo.InvariantCulture, $$"""
        { "frames": [
          { "at": {{from + 5}}, "down": ["W"] },
          { "at": [{{from + 20}}, {{from + 60}}], "mouseMove": [5, 1] },
          { "at": {{from + 70}}, "down": ["LeftShift"] },
          { "at": {{from + 90}}, "tap": ["Space"] },
          { "at": {{from + 150}}, "up": ["W", "LeftShift"], "down": ["D"] },
          { "at": {{from + 200}}, "up": ["D"] }
        ] }
        """));

    /// <summary>
    /// Frames 0, 3, 6 and so on take 1/45 s and the others 1/60 s, so 240 frames last about 4.44 s.
    /// A replay that assumed one fixed frame time would drift from the live trace.
    /// </summary>
    static float FrameTime(int frame) => frame % 3 == 0 ? 1f / 45f : 1f / 60f;

    [Fact]
    public void The_history_of_a_level_that_started_mid_session_replays_headless_to_the_same_trace()
    {
        string live;
        string recording;
        using (var engine = new GameEngine(null, Options()))
        {
            // An earlier level leaves physics time unstepped and the random numbers moved on.
            engine.LoadLevelNow("test-room");
            for (int f = 0; f < 37; f++) engine.RunFrame(0.021f);
            for (int i = 0; i < 5; i++) engine.Random.Value();
            engine.LoadLevelNow("Playground");
            // Script frames follow the engine's running count, which the earlier level has already
            // moved on, so the session is shifted by the count read after the load.
            int start = engine.Time.FrameCount;
            engine.InputScript = Session(start);
            FrameTrace trace = FrameTrace.Create(engine, Trace);
            for (int f = 0; f < SessionFrames; f++)
            {
                engine.RunFrame(FrameTime(f));
                trace.Sample(f);
            }
            live = trace.Csv;
            recording = engine.InputHistory.ToScriptJson();
        }

        // No frame times are passed here, so the uneven ones have to come out of the recording
        // itself.
        HeadlessResult replay = HeadlessRunner.Run(new HeadlessRun { Level = "Playground", Frames = SessionFrames, Seed = 3, Input = InputScript.Parse(recording), Trace = Trace }, Options());

        Assert.Null(replay.Error);
        Assert.Equal(live, replay.TraceCsv);
        // Without what carried over from the earlier level, the same input goes elsewhere.
        int cut = recording.IndexOf("\"start\":", StringComparison.Ordinal), frames = recording.IndexOf("\"frames\":", StringComparison.Ordinal);
        // Cuts from the "start" key up to the "frames" key, leaving the input untouched while the
        // carried-over state is gone.
        string bare = recording[..cut] + recording[frames..];
        HeadlessResult fresh = HeadlessRunner.Run(new HeadlessRun { Level = "Playground", Frames = SessionFrames, Seed = 3, Input = InputScript.Parse(bare), Trace = Trace }, Options());
        Assert.NotEqual(live, fresh.TraceCsv);
    }

    [Fact]
    public void A_history_cut_to_its_last_two_minutes_replays_from_the_input_held_at_its_first_frame()
    {
        var history = new InputHistory();
        history.Restart("walk", 5, new ReplayStart(1, 2, 0));
        // Two minutes at 0.05 s are 2400 frames, so about 600 of the 3000 are dropped.
        const int total = 3000; // 150 s at 0.05 s a frame
        for (int f = 0; f < total; f++)
        {
            var frame = new InputFrame { DeltaTime = 0.05f };
            // W, the stick and the mouse button go down at frames 10, 200 and 500 and stay down.
            // All three presses fall in the dropped part, so the cut script must state them as
            // held at its first frame.
            if (f >= 10) frame.Held.Set((int)Key.W);
            if (f >= 500) frame.MouseButtons = 1;
            if (f == 2900) frame.Tapped.Set((int)Key.Space);
            frame.Axes[(int)GamepadAxis.LeftX] = f >= 200 ? 0.5f : 0f;
            history.Add(frame);
        }

        // The range allows for a frame or two at the cut and for rounding in the summed times.
        Assert.InRange(history.Seconds, 119.9, 120.01);
        int dropped = history.DroppedFrames;
        Assert.Equal(total, dropped + history.Count);
        InputScript script = InputScript.Parse(history.ToScriptJson());
        Assert.Equal(("walk", 5, history.Count), (script.Level, script.Seed, script.Length));

        var input = new InputState();
        var held = new List<(int Frame, bool W, bool Mouse, float Stick, bool Space)>();
        for (int f = 0; f < script.Length; f++)
        {
            // BeginFrame comes before each Apply, so that the Space tap counts as pressed in its
            // own frame only.
            input.BeginFrame();
            script.Apply(f, input);
            // Frame 1 is sampled as well as frame 0 to show that the held input lasts. The tap
            // moves with the cut: with 600 frames dropped, 2900 becomes 2300.
            if (f == 0 || f == 1 || f == 2900 - dropped) held.Add((f, input.GetKeyRaw(Key.W), input.GetMouseButtonRaw(MouseButton.Left), input.GetGamepadAxis(GamepadAxis.LeftX), input.GetKeyDownRaw(Key.Space)));
        }
        Assert.Equal([(0, true, true, 0.5f, false), (1, true, true, 0.5f, false), (2900 - dropped, true, true, 0.5f, true)], held);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_replay_player_shows_the_recorded_frames_at_every_speed_through_pauses_steps_and_seeks(int speed)
    {
        InputScript script = RecordedSession();
        HeadlessResult headless = HeadlessRunner.Run(new HeadlessRun { Level = "Playground", Frames = script.Length, Input = script, Seed = 3, Trace = Trace }, Options());

        using var player = new ReplayPlayer(new NullBackend(), Options(), script, "Playground", trace: Trace);
        // The player starts at index 2 of Speeds, so the theory's 0 to 4 become changes of -2 to
        // +2.
        player.ChangeSpeed(speed - 2);
        Assert.Equal(ReplayPlayer.Speeds[speed], player.Speed);
        int shown = 0;
        // The cap ends the loop if the player never reaches the end; the frame check below then
        // fails instead of the test hanging.
        while (!player.AtEnd && shown < 10_000)
        {
            // Rounds 40 and 45 to 50 call Advance while paused, and rounds 41 to 44 call Step. The
            // pause is lifted after the Advance of round 50.
            if (shown == 40) player.Paused = true;
            if (shown is > 40 and < 45) player.Step();
            else player.Advance();
            // Frames after the seek target are played twice, yet the final trace must equal one
            // straight run, without repeated or missing rows.
            if (shown == 50) player.Paused = false;
            // Back to an earlier frame once, as a click on the bar does.
            if (shown == 120) player.Seek(player.Frame / 2);
            shown++;
        }

        Assert.Equal(script.Length, player.Frame);
        Assert.Equal(headless.TraceCsv, player.Trace!.Csv);
    }

    /// <summary>The session above recorded as the window's recorder writes it.</summary>
    static InputScript RecordedSession()
    {
        using var engine = new GameEngine(null, Options() with { RecordInputTo = Path.Combine(Path.GetTempPath(), $"emberfall-replay-{Guid.NewGuid():N}.json") });
        engine.LoadLevelNow("Playground");
        engine.InputScript = Session(0);
        for (int f = 0; f < SessionFrames; f++) engine.RunFrame(FrameTime(f));
        return InputScript.Parse(engine.InputRecorder!.ToJson());
    }

    [Fact]
    public void The_trace_hash_tells_runs_apart_by_their_traces()
    {
        var csv = new StringBuilder("frame,Player/Transform.Position\n0,0 0 0\n");
        string first = TraceHash.Of(csv.ToString());
        Assert.Equal(first, TraceHash.Of(csv.ToString()));
        Assert.Equal(16, first.Length);
        // StringBuilder.Replace edits csv in place, so the first hash has to be taken before this
        // line.
        Assert.NotEqual(first, TraceHash.Of(csv.Replace("0 0 0", "0 0 1e-7").ToString()));
    }
}
