using Emberfall.Content;
using Emberfall.Engine;
using Emberfall.Engine.Levels;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests.Hud;

/// <summary>A content folder of a test's own: the shipped templates and settings, and levels the test writes.</summary>
public sealed class ScratchContent : IDisposable
{
    public const string Ground = """{ "template": "Block", "name": "Ground", "position": [0, -0.5, 0], "scale": [20, 1, 20] }""";

    public ScratchContent()
    {
        string shipped = ContentFolder.FindDefaultRoot();
        foreach (string file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(shipped, file);
            if (relative.StartsWith("levels", StringComparison.Ordinal)) continue;
            string target = Path.Combine(Root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Directory.CreateDirectory(Path.Combine(Root, "levels"));
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "emberfall-hud-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>A level of the ground, the player's rig and the given objects.</summary>
    public void WriteLevel(string name, string objects) =>
        File.WriteAllText(Path.Combine(Root, "levels", name + ".json"), $$"""{ "objects": [{{Ground}}, { "template": "PlayerRig" }{{objects}}] }""");

    /// <summary>An engine on this content, with touch controls forced on or not, that has not loaded a level yet.</summary>
    public GameEngine Engine(bool forcedTouch = false) => new(new TestBackend().Device, new EngineOptions
    {
        ContentRoot = Root,
        LogToConsole = false,
        SettingsFile = Path.Combine(Root, "settings.json"),
        Module = Emberfall.App.GameModule.Instance,
        TouchControls = forcedTouch,
    });

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
