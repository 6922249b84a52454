using Emberfall.Content;
using Emberfall.Engine;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;
using Emberfall.Game.Shell;

namespace Emberfall.Game.Tests.Shell;

/// <summary>The shipped game with its menus, headless, keeping its settings in a folder of its own.</summary>
public sealed class ShellFixture : IDisposable
{
    const float FrameSeconds = 1f / 60f;

    readonly string folder = Path.Combine(Path.GetTempPath(), "emberfall-shell-tests", Guid.NewGuid().ToString("N"));

    public ShellFixture() => Directory.CreateDirectory(folder);

    public string SettingsFile => Path.Combine(folder, "settings.json");

    public GameEngine? Engine { get; private set; }

    public GameShell? Shell { get; private set; }

    /// <summary>Starts the game on a level, as a run of the application would; input comes from the script, if any.</summary>
    public GameShell Start(string level = "Playground", bool title = false, bool help = false, string? inputScript = null)
    {
        Stop();
        Engine = new GameEngine(null, new EngineOptions
        {
            ContentRoot = ContentFolder.FindDefaultRoot(),
            SettingsFile = SettingsFile,
            LogToConsole = false,
            Module = Emberfall.App.GameModule.Instance,
        });
        if (inputScript != null) Engine.InputScript = InputScript.Parse(inputScript);
        Shell = new GameShell(Engine, startAtTitle: title, firstStartHelp: help);
        Engine.Overlay = Shell;
        Engine.LoadLevelNow(level);
        return Shell;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine!.RunFrame(FrameSeconds);
    }

    /// <summary>Runs one frame with this input entry (the scripted-input format, without "at").</summary>
    public void Frame(string entry)
    {
        Engine!.InputScript = InputScript.Parse($$"""{ "frames": [ { "at": {{Engine.Time.FrameCount}}, {{entry}} } ] }""");
        Frames(1);
        Engine.InputScript = null;
    }

    /// <summary>A key pressed and released within the next frame.</summary>
    public void Tap(Key key) => Frame($"\"tap\": [\"{key}\"]");

    public ThirdPersonController Player => Engine!.Scene.FindComponent<ThirdPersonController>()!;

    /// <summary>Ends the run the way the application does, saving the settings.</summary>
    public void Stop()
    {
        Engine?.Dispose();
        Engine = null;
        Shell = null;
    }

    public void Dispose()
    {
        Stop();
        Directory.Delete(folder, recursive: true);
    }
}
