/*
 * Runs the game without a window on a private copy of the content and checks what a reload does to
 * the running level. The constructor copies the files, starts the engine with the shell as its
 * overlay and loads Playground. The tests then rewrite files through Edit or directly, press F5 or
 * call ReloadLevel, and advance time with Frames. A good reload shows as a new Scene object and an
 * empty ReloadError, a refused one as the same Scene object and a message that names the file.
 */
using Emberfall.Engine;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Rendering;
using Emberfall.Game.Shell;

namespace Emberfall.Game.Tests.Shell;

/// <summary>Hot reload on a copy of the shipped content, so the test can change and break its files.</summary>
public sealed class HotReloadTests : IDisposable
{
    /// <summary>
    /// A fresh GUID for each instance keeps tests from seeing each other's edited files and
    /// settings, since xUnit builds a new instance for each test.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "emberfall-hot-reload-tests", Guid.NewGuid().ToString("N"));
    readonly string content;
    readonly GameEngine engine;
    readonly GameShell shell;

    public HotReloadTests()
    {
        content = Path.Combine(folder, "content");
        Copy(ContentFolder.FindDefaultRoot(), content);
        engine = new GameEngine(null, new EngineOptions
        {
            ContentRoot = content,
            SettingsFile = Path.Combine(folder, "settings.json"),
            LogToConsole = false,
            Module = Emberfall.App.GameModule.Instance,
        });
        // F5 reloads only while this setting is on; the last test sets it to 0 and expects the
        // same scene to stay.
        engine.Settings.SetInt(GameShell.HotReloadKey, 1);
        shell = new GameShell(engine, startAtTitle: false, firstStartHelp: false);
        engine.Overlay = shell;
        engine.LoadLevelNow("Playground");
    }

    public void Dispose()
    {
        // The engine goes first because ending a run saves the settings into this folder, which
        // must still exist then.
        engine.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void F5_loads_a_changed_field_and_keeps_the_view_and_a_broken_file_keeps_the_old_level_with_its_error()
    {
        // Turn the camera away from where the level starts it.
        Frames(30, "\"mouseMove\": [25, -4]", over: 20);
        CamPivotController rig = engine.Scene.FindComponent<CamPivotController>()!;
        (float pitch, float yaw) = (rig.rotX, rig.rotY);
        // Guards the later comparison: if the camera had hardly turned, a reload that reset the
        // view could pass unnoticed.
        Assert.True(MathF.Abs(yaw - 0f) > 20f, $"the camera turned ({yaw})");

        Edit("\"Intensity\": 1.15,", "\"Intensity\": 0.4,");
        Scene before = engine.Scene;
        Frames(1, "\"tap\": [\"F5\"]");
        Frames(2);
        Assert.NotSame(before, engine.Scene);
        Assert.Equal(0.4f, Sun().Intensity);
        Assert.Equal("", shell.ReloadError);
        // The reload built a new scene, so the rig has to be looked up again; the old reference
        // still points into the replaced one.
        rig = engine.Scene.FindComponent<CamPivotController>()!;
        Assert.Equal(yaw, rig.rotY, 0.01f);
        Assert.Equal(pitch, rig.rotX, 0.5f);

        Edit("\"Intensity\": 0.4,", "\"Intensity\": \"bright\",");
        Scene running = engine.Scene;
        // The frame count shows that the old level keeps running after the failed reload: 1 frame
        // with F5 plus 5 with W held make the 6 expected below.
        int frame = engine.Time.FrameCount;
        Frames(1, "\"tap\": [\"F5\"]");
        Frames(5, "\"down\": [\"W\"]", over: 5);
        Assert.Same(running, engine.Scene);
        Assert.Equal(frame + 6, engine.Time.FrameCount);
        Assert.Equal(0.4f, Sun().Intensity);
        Assert.Contains("levels/Playground.json: object 'Sun', field 'Light.Intensity'", shell.ReloadError);

        Edit("\"Intensity\": \"bright\",", "\"Intensity\": 0.9,");
        Frames(1, "\"tap\": [\"F5\"]");
        Frames(2);
        // A successful reload must also clear the message that the failed one left behind.
        Assert.Equal(("", 0.9f), (shell.ReloadError, Sun().Intensity));
    }

    [Fact]
    public void A_broken_animation_controller_file_stops_the_reload_with_its_error()
    {
        // The player's controller is read from its file as the level loads, and kept.
        Assert.NotNull(engine.Assets.Get<Engine.Animation.AnimatorController>("player"));
        const string relative = "animation/player.json";
        // The text is valid JSON, but layers holds a bare number, which the reload is expected to
        // refuse.
        File.WriteAllText(Path.Combine(content, relative), "{ \"layers\": 3 }");
        Scene running = engine.Scene;
        shell.ReloadLevel(relative);
        Frames(1);
        Assert.Same(running, engine.Scene);
        Assert.Contains("content/" + relative, shell.ReloadError);
    }

    [Fact]
    public void Off_by_the_setting_F5_does_nothing()
    {
        engine.Settings.SetInt(GameShell.HotReloadKey, 0);
        Scene running = engine.Scene;
        Frames(1, "\"tap\": [\"F5\"]");
        Frames(2);
        Assert.Same(running, engine.Scene);
    }

    /// <summary>
    /// Looks the light up in the current scene on each call, so an assertion after a reload reads
    /// the new level's value.
    /// </summary>
    Light Sun() => engine.Scene.Find("Sun")!.GetComponent<Light>()!;

    void Edit(string from, string to)
    {
        string level = Path.Combine(content, "levels", "Playground.json");
        string text = File.ReadAllText(level);
        // Without this check, a level file that no longer holds the text would be written back
        // unchanged, and the test would fail later for a less obvious reason.
        Assert.Contains(from, text);
        File.WriteAllText(level, text.Replace(from, to));
    }

    /// <summary>Runs frames, the first `over` of them with this input (the script format's keys), if any.</summary>
    void Frames(int count, string? input = null, int over = 1)
    {
        int first = engine.Time.FrameCount;
        // The script's frame range includes both ends and uses absolute frame numbers: with first
        // = 10 and over = 5 it is [10, 14]. The doubled braces are literal ones in the
        // interpolated string.
        engine.InputScript = input == null ? null : InputScript.Parse($"{{ \"frames\": [ {{ \"at\": [{first}, {first + over - 1}], {input} }} ] }}");
        for (int i = 0; i < count; i++) engine.RunFrame(1f / 60f);
        engine.InputScript = null;
    }

    static void Copy(string from, string to)
    {
        // Folders come before files because File.Copy does not create them. The slice after from
        // keeps its leading separator, so from must not end with one.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(to + dir[from.Length..]);
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, to + file[from.Length..]);
    }
}
