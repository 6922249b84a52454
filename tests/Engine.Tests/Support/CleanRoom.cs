using Emberfall.Engine.Levels;

namespace Emberfall.Engine.Tests.Support;

/// <summary>
/// Engine options that leave the machine alone: an explicit content folder, a settings file of the
/// test's own in a temporary folder, and no log file or console output.
/// </summary>
public static class CleanRoom
{
    static readonly string Folder = Path.Combine(Path.GetTempPath(), $"emberfall-tests-{Environment.ProcessId}");

    static string EmptyContent
    {
        get
        {
            string path = Path.Combine(Folder, "empty-content");
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>Over an empty content folder: the engine's built-in defaults only.</summary>
    public static EngineOptions Options => new()
    {
        ContentRoot = EmptyContent,
        LogToConsole = false,
        SettingsFile = Path.Combine(Folder, $"settings-{Guid.NewGuid():N}.json"),
    };

    /// <summary>Over the repository's content folder, for tests of the shipped content.</summary>
    public static EngineOptions ShippedContent => Options with { ContentRoot = ContentFolder.FindDefaultRoot() };
}
