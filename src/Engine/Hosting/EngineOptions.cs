using Emberfall.Engine.Levels;

namespace Emberfall.Engine;

/// <summary>How an engine instance starts.</summary>
public sealed record EngineOptions
{
    /// <summary>The content folder holding levels, templates and settings.</summary>
    public string ContentRoot { get; init; } = ContentFolder.FindDefaultRoot();

    public int Seed { get; init; } = 1;

    public bool LogToConsole { get; init; } = true;

    /// <summary>Console log lines all go to standard error, so standard output carries only data (a trace).</summary>
    public bool LogToStandardErrorOnly { get; init; }

    /// <summary>Also write the engine log to this file (the game passes one in the user's folder); null writes no file.</summary>
    public string? LogFile { get; init; }

    /// <summary>
    /// Physics solves repeatably (slower), so a run with the same seed and input repeats exactly;
    /// headless runs turn it on, and recording input always does, or the replay would drift.
    /// </summary>
    public bool DeterministicPhysics
    {
        get => deterministicPhysics || RecordInputTo != null;
        init => deterministicPhysics = value;
    }

    readonly bool deterministicPhysics;

    /// <summary>Record every frame's input to this file (the input script format) for an exact replay with --input.</summary>
    public string? RecordInputTo { get; init; }

    /// <summary>Where the settings store keeps its file; null picks the user's configuration folder.</summary>
    public string? SettingsFile { get; init; }

    /// <summary>The game the engine runs: its component assemblies and its asset registration.</summary>
    public EngineModule Module { get; init; } = EngineModule.None;

    /// <summary>The game's touch controls are on in every level, whatever the level sets (the --touch switch).</summary>
    public bool TouchControls { get; init; }
}
