using Emberfall.Engine.Levels;

namespace Emberfall.Engine.Hosting;

/// <summary>
/// Plays a recording through the real game: its level, seed, start state, frame times and input.
/// It can pause, step one frame, run at a quarter to four times the speed, restart and seek; each
/// call of <see cref="Advance"/> is one shown frame. Restarting and seeking back make a new engine
/// and run to the frame, so every frame shown is the one the recording produced.
/// </summary>
public sealed class ReplayPlayer : IDisposable
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];
    const int NormalSpeed = 2;

    readonly ReplayBackend backend;
    readonly EngineOptions options;
    readonly Action<GameEngine>? prepare;
    readonly IReadOnlyList<string> tracePaths;
    // startSeconds[f]: recorded real seconds before frame f.
    readonly double[] startSeconds;
    float frameBudget;

    /// <summary>prepare runs on each new engine before the level loads (the window gives it the replay's overlay).</summary>
    public ReplayPlayer(IBackend backend, EngineOptions options, InputScript script, string level, Action<GameEngine>? prepare = null, IReadOnlyList<string>? trace = null)
    {
        this.backend = new ReplayBackend(backend);
        this.options = options with { Seed = script.Seed ?? options.Seed, DeterministicPhysics = true, RecordInputTo = null, TouchControls = options.TouchControls || script.TouchControls };
        this.prepare = prepare;
        tracePaths = trace ?? [];
        Script = script;
        Level = level;
        startSeconds = new double[script.Length + 1];
        for (int f = 0; f < script.Length; f++) startSeconds[f + 1] = startSeconds[f] + (script.DeltaTimeAt(f) ?? 1f / 60f);
        Engine = StartEngine();
    }

    public InputScript Script { get; }

    public string Level { get; }

    public GameEngine Engine { get; private set; }

    /// <summary>The values traced per frame since the start, or null without trace paths.</summary>
    public FrameTrace? Trace { get; private set; }

    /// <summary>Frames of the recording run so far.</summary>
    public int Frame => Engine.Time.FrameCount;

    public int Length => Script.Length;

    public bool AtEnd => Frame >= Length;

    public bool Paused { get; set; }

    public int SpeedIndex { get; private set; } = NormalSpeed;

    public float Speed => Speeds[SpeedIndex];

    /// <summary>Recorded real seconds from the start up to a frame.</summary>
    public double SecondsAt(int frame) => startSeconds[Math.Clamp(frame, 0, Length)];

    public void ChangeSpeed(int steps) => SpeedIndex = Math.Clamp(SpeedIndex + steps, 0, Speeds.Length - 1);

    /// <summary>One shown frame: runs the recorded frames due at this speed and draws the last, or draws the current one again.</summary>
    public void Advance()
    {
        if (Paused || AtEnd)
        {
            Redraw();
            return;
        }
        frameBudget += Speed;
        int due = (int)frameBudget;
        frameBudget -= due;
        if (due == 0) Redraw();
        else RunFrames(due);
    }

    /// <summary>One recorded frame forward, drawn; the replay stays paused.</summary>
    public void Step()
    {
        Paused = true;
        if (AtEnd) Redraw();
        else RunFrames(1);
    }

    public void Restart()
    {
        Engine.Dispose();
        frameBudget = 0f;
        Engine = StartEngine();
    }

    /// <summary>Shows the given frame: ahead runs to it undrawn, behind starts again and runs to it.</summary>
    public void Seek(int frame)
    {
        frame = Math.Clamp(frame, 0, Length);
        if (frame < Frame) Restart();
        if (frame > Frame) RunFrames(frame - Frame);
        else Redraw();
    }

    void RunFrames(int count)
    {
        for (int i = 0; i < count && !AtEnd && !Engine.QuitRequested; i++)
        {
            backend.Drawing = i == count - 1 || Frame == Length - 1;
            Engine.RunFrame(Script.DeltaTimeAt(Frame) ?? 1f / 60f);
            Trace?.Sample(Frame - 1);
        }
        backend.Drawing = true;
    }

    void Redraw() => Engine.Redraw();

    GameEngine StartEngine()
    {
        var engine = new GameEngine(backend, options);
        try
        {
            engine.InputScript = Script;
            Script.Start?.Apply(engine);
            prepare?.Invoke(engine);
            engine.LoadLevelNow(Level);
            Trace = tracePaths.Count > 0 ? FrameTrace.Create(engine, tracePaths) : null;
            return engine;
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }

    public void Dispose() => Engine.Dispose();
}
