namespace Emberfall.Engine;

/// <summary>
/// Frame time, fixed step length and time scale. Owned by the engine, not the level, so slow motion
/// and the step length survive level loads.
/// </summary>
public sealed class GameTime
{
    float fixedDeltaTime = 0.02f;
    float timeScale = 1f;

    /// <summary>Game seconds of the current call: the frame time in frame updates, the fixed step in physics steps.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>The game seconds of the current frame, whatever the call.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>The length of one physics step in game seconds (0.02 normally).</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value < 0.0001f) return;
            fixedDeltaTime = value;
        }
    }

    /// <summary>Game seconds per real second; 1 is normal, 0 pauses.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f) return;
            timeScale = MathF.Min(value, 100f);
        }
    }

    /// <summary>Game seconds since the engine started.</summary>
    public double ElapsedSeconds { get; internal set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double UnscaledElapsedSeconds { get; internal set; }

    /// <summary>Game seconds simulated by physics steps.</summary>
    public double FixedElapsedSeconds { get; internal set; }

    public int FrameCount { get; internal set; }

    /// <summary>Physics steps run so far.</summary>
    public long PhysicsStepCount { get; internal set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>The most game seconds one frame's physics steps may cover; a longer backlog is dropped, so a slow frame cannot snowball.</summary>
    public float MaximumPhysicsCatchUp
    {
        get => maximumPhysicsCatchUp;
        set
        {
            if (float.IsFinite(value) && value > 0f) maximumPhysicsCatchUp = value;
        }
    }

    float maximumPhysicsCatchUp = 0.2f;

    /// <summary>The longest real frame time that counts; longer frames (a debugger pause, a load) are cut to this.</summary>
    public float MaximumFrameTime
    {
        get => maximumFrameTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) return;
            maximumFrameTime = value;
        }
    }

    float maximumFrameTime = 0.25f;

    /// <summary>Frames per second the window aims for; 0 or less means unlimited.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>How far the game is between the last physics step and the next, 0..1, for interpolation.</summary>
    public float PhysicsInterpolation { get; internal set; }

    /// <summary>Game seconds not yet simulated by a physics step.</summary>
    internal double Accumulator;
}
