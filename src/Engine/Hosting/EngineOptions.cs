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

    /// <summary>Assemblies besides the engine's, the game's and the content's whose components level files may name.</summary>
    public IReadOnlyList<System.Reflection.Assembly> ComponentAssemblies { get; init; } = [];

    /// <summary>Registers the named assets (the Content project's catalogue) when the engine starts.</summary>
    public Action<AssetRegistry>? RegisterAssets { get; init; }

    /// <summary>The game's touch controls are on in every level, whatever the level sets (the --touch switch).</summary>
    public bool TouchControls { get; init; }
}
