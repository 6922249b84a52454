using System.Runtime.CompilerServices;

namespace Emberfall.Engine.Hosting;

/// <summary>
/// The input of the last two minutes of the current level, always kept, so a bug can be saved as a
/// replay after it happened. It starts again with every level, holding what carried over into that
/// level's start; past the window the oldest frames go, and a script of the rest starts with the
/// keys, buttons and sticks held at its first frame.
/// </summary>
public sealed class InputHistory
{
    public const double WindowSeconds = 120;

    /// <summary>The most frames kept whatever their times (2 MB: two minutes up to about 150 frames a second).</summary>
    public static readonly int MaxFrames = 2 * 1024 * 1024 / Unsafe.SizeOf<InputFrame>();

    // Two minutes at 60 frames a second from the first frame recorded, so a game at the usual frame
    // rate never grows it while playing; faster frame rates grow it once or twice, up to MaxFrames.
    const int FramesAtSixtyHertz = (int)(WindowSeconds * 60);

    InputFrame[] frames = [];
    int first, count;
    double keptSeconds;

    /// <summary>The level whose frames these are ("" before any level loaded).</summary>
    public string Level { get; private set; } = "";

    public int Seed { get; private set; }

    /// <summary>What carried over into the level's start.</summary>
    public ReplayStart? Start { get; private set; }

    /// <summary>Frames of this level that fell out of the window.</summary>
    public int DroppedFrames { get; private set; }

    public int Count => count;

    /// <summary>Real seconds the kept frames cover.</summary>
    public double Seconds => keptSeconds;

    /// <summary>The bytes the history holds for its frames.</summary>
    public long Bytes => (long)frames.Length * Unsafe.SizeOf<InputFrame>();

    public InputFrame this[int index] => frames[(first + index) % frames.Length];

    /// <summary>A level started: the frames before it are no use to a replay of it.</summary>
    public void Restart(string level, int seed, ReplayStart start)
    {
        Level = level;
        Seed = seed;
        Start = start;
        first = count = 0;
        keptSeconds = 0;
        DroppedFrames = 0;
    }

    public void Record(GameEngine engine) => Add(InputFrame.Capture(engine));

    public void Add(in InputFrame frame)
    {
        if (frames.Length == 0) frames = new InputFrame[Math.Min(FramesAtSixtyHertz, MaxFrames)];
        // The frames the new one pushes out of the window go first, so only a window that really
        // holds more frames (a faster frame rate) grows the ring.
        while (count > 0 && keptSeconds + frame.DeltaTime - frames[first].DeltaTime >= WindowSeconds) DropOldest();
        if (count == frames.Length && frames.Length < MaxFrames) Grow();
        if (count == frames.Length) DropOldest();
        frames[(first + count) % frames.Length] = frame;
        count++;
        keptSeconds += frame.DeltaTime;
    }

    /// <summary>The kept frames as an input script that replays them from frame 0, on these settings when given.</summary>
    public string ToScriptJson(SettingsStore? settings = null, bool touchControls = false)
    {
        var recorder = new InputRecorder();
        // Past the window the replay starts the level fresh with the input of the oldest kept frame.
        recorder.Begin(Level, Seed, Start, settings, touchControls);
        for (int i = 0; i < count; i++) recorder.Write(this[i], i);
        return recorder.ToJson();
    }

    void DropOldest()
    {
        keptSeconds -= frames[first].DeltaTime;
        first = (first + 1) % frames.Length;
        count--;
        DroppedFrames++;
    }

    void Grow()
    {
        var bigger = new InputFrame[Math.Min(frames.Length * 2, MaxFrames)];
        for (int i = 0; i < count; i++) bigger[i] = this[i];
        frames = bigger;
        first = 0;
    }
}
