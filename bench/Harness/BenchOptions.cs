using Emberfall.Engine;
using Emberfall.Engine.Levels;

namespace Emberfall.Bench.Harness;

/// <summary>Engine options of a benchmark of the shipped game: the repository's content, a settings file of its own, no console log.</summary>
public static class BenchOptions
{
    public static EngineOptions Shipped => new()
    {
        ContentRoot = ContentFolder.FindDefaultRoot(),
        LogToConsole = false,
        SettingsFile = Path.Combine(Path.GetTempPath(), "emberfall-bench-settings.json"),
        Module = Emberfall.App.GameModule.Instance,
    };
}
