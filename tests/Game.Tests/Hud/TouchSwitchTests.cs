using Emberfall.Content;
using Emberfall.Engine;
using Emberfall.Engine.Levels;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests.Hud;

/// <summary>Touch controls forced on for levels that do not ask for them, as the --touch switch does.</summary>
public sealed class TouchSwitchTests : IDisposable
{
    // A content folder of its own: the shipped templates and settings, and two levels written here.
    readonly string content = Path.Combine(Path.GetTempPath(), "emberfall-hud-tests-" + Guid.NewGuid().ToString("N"));

    public TouchSwitchTests()
    {
        string shipped = ContentFolder.FindDefaultRoot();
        foreach (string file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(shipped, file);
            if (relative.StartsWith("levels", StringComparison.Ordinal)) continue;
            string target = Path.Combine(content, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        const string ground = """{ "template": "Block", "name": "Ground", "position": [0, -0.5, 0], "scale": [20, 1, 20] }""";
        File.WriteAllText(Path.Combine(content, "levels", "with-hud.json"),
            $$"""{ "objects": [{{ground}}, { "template": "PlayerRig" }, { "template": "Hud" }] }""");
        File.WriteAllText(Path.Combine(content, "levels", "without-hud.json"),
            $$"""{ "objects": [{{ground}}, { "template": "PlayerRig" }] }""");
    }

    public void Dispose() => Directory.Delete(content, recursive: true);

    GameEngine Start(string level, bool forced)
    {
        var engine = new GameEngine(new TestBackend(), new EngineOptions
        {
            ContentRoot = content,
            LogToConsole = false,
            SettingsFile = Path.Combine(content, "settings.json"),
            RegisterAssets = ContentCatalog.Register,
            TouchControls = forced,
        });
        engine.LoadLevelNow(level);
        for (int i = 0; i < 3; i++) engine.RunFrame(1f / 60f);
        return engine;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_switch_turns_touch_mode_on_in_a_level_that_leaves_it_off(bool forced)
    {
        using GameEngine engine = Start("with-hud", forced);
        Scene scene = engine.Scene;
        Assert.Equal(forced, scene.FindComponent<ThirdPersonController>()!.IsMobile);
        Assert.Equal(forced, scene.FindComponent<CamPivotController>()!.IsMobile);
        Assert.Equal(forced, scene.FindComponent<UIGameplayManager>()!.IsMobile);
        Assert.Equal(forced, scene.Find("TouchControls", includeInactive: true)!.ActiveInHierarchy);
        Assert.Equal(!forced, engine.Input.CursorLocked);
    }

    [Fact]
    public void Without_the_HUD_the_switch_leaves_the_keyboard_and_mouse_in_charge_and_says_why()
    {
        using GameEngine engine = Start("without-hud", forced: true);
        Scene scene = engine.Scene;
        Assert.False(scene.FindComponent<ThirdPersonController>()!.IsMobile);
        Assert.False(scene.FindComponent<CamPivotController>()!.IsMobile);
        Assert.True(engine.Input.CursorLocked);
        string log = string.Join("\n", engine.Log.Recent.Select(l => l.Message));
        Assert.Contains("touch mode needs the joystick", log);
        Assert.Contains("the camera turns with the mouse", log);
    }
}
