using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.UI;

namespace Emberfall.Game.Shell;

/// <summary>
/// The game as a desktop application: the title screen over a paused backdrop level, the pause menu,
/// the settings and controls pages, the loading screen, the controls help of a first start and the
/// frame-time readout. While any menu is open the game is paused and the cursor is free.
/// </summary>
public sealed partial class GameShell : IAppOverlay
{
    const string LastLevelKey = "shell.lastLevel";
    const string HelpSeenKey = "shell.helpSeen";

    readonly GameEngine engine;
    readonly MenuInput input = new();
    readonly ShellPainter painter = new();
    readonly Menu menu = new();
    readonly FrameTimeReadout frameTime = new();
    ShellScreen returnTo = ShellScreen.Pause;
    Scene? seenScene;
    bool cursorLockedBeforeMenu;

    readonly bool firstStartHelp;

    /// <summary>firstStartHelp: show the controls help when a player's first level starts (not in timed, scripted runs).</summary>
    public GameShell(GameEngine engine, bool startAtTitle, bool firstStartHelp = true)
    {
        this.engine = engine;
        this.firstStartHelp = firstStartHelp;
        Settings = new PlayerSettings(engine);
        Bindings = new ControlBindings(engine);
        Settings.Apply();
        Screen = ShellScreen.None;
        if (startAtTitle) Open(ShellScreen.Title);
    }

    public PlayerSettings Settings { get; private set; }

    public ControlBindings Bindings { get; private set; }

    public ShellScreen Screen { get; private set; }

    public void Update(GameEngine e)
    {
        input.Read(engine.Input);
        if (engine.Scene != seenScene) OnLevelStarted();
        Settings.ApplyFrame();
        UpdateBugReport();
        UpdateHotReload();
        if (Screen == ShellScreen.None && PausePressed()) Open(ShellScreen.Pause);
        else if (Screen == ShellScreen.Pause && engine.Input.GetGamepadButtonDown(GamepadButton.Start)) Resume();
    }

    public void DrawScreen(GameEngine e)
    {
        RestoreKeptView();
        painter.Begin(engine);
        if (painter.Clicked || input.Accept || input.Back) frameTime.Reset();
        switch (Screen)
        {
            case ShellScreen.Title: DrawTitle(); break;
            case ShellScreen.LevelSelect: DrawLevelSelect(); break;
            case ShellScreen.Pause: DrawPause(); break;
            case ShellScreen.Settings: DrawSettings(); break;
            case ShellScreen.Controls: DrawControls(); break;
            case ShellScreen.Help: DrawHelp(); break;
        }
        if (Settings.IsOn(PlayerSettings.ShowFrameTime)) frameTime.Draw(painter, engine.Time.UnscaledDeltaTime);
        DrawBugReportNote();
        DrawReloadError();
    }

    /// <summary>A frame of the loading screen while a level loads (the engine presents it at once).</summary>
    public void DrawLoading(GameEngine e, string level, float progress)
    {
        painter.Begin(engine);
        painter.Darken(1f);
        float u = painter.Unit;
        Vector2 s = painter.Screen;
        painter.Centered("EMBERFALL", s.X * 0.5f, s.Y * 0.36f, 54f, ShellPainter.Accent);
        painter.Centered($"Loading {LevelTitle(level)}", s.X * 0.5f, s.Y * 0.52f, 24f, ShellPainter.Text);
        painter.Bar(new Rect(s.X * 0.3f, s.Y * 0.6f, s.X * 0.4f, 8f * u), progress);
    }

    /// <summary>Opens a screen; any menu pauses the game and frees the cursor, closing all of them gives both back.</summary>
    public void Open(ShellScreen screen)
    {
        if (Screen == ShellScreen.None && screen != ShellScreen.None)
        {
            cursorLockedBeforeMenu = engine.Input.CursorLocked;
            engine.Input.CursorLocked = false;
            engine.Input.CursorVisible = true;
        }
        Screen = screen;
        if (ShowsTitle) HideLevelInterface();
        engine.Paused = screen != ShellScreen.None;
        menu.Focus = 0;
        input.Consume();
        SaveChanges();
    }

    public void Resume()
    {
        Screen = ShellScreen.None;
        engine.Paused = false;
        engine.Input.CursorLocked = cursorLockedBeforeMenu;
        engine.Input.CursorVisible = !cursorLockedBeforeMenu;
        SaveChanges();
    }

    /// <summary>Changes are kept as a page closes, not only at a clean exit, so a crash or a killed window loses none.</summary>
    void SaveChanges()
    {
        if (engine.Settings.HasUnsavedChanges) engine.Settings.Save();
    }

    void OnLevelStarted()
    {
        seenScene = engine.Scene;
        string level = engine.ActiveLevelName;
        // The title's backdrop is not a level played.
        if (Screen != ShellScreen.Title && engine.BuildList.IndexOf(level) >= 0) engine.Settings.SetString(LastLevelKey, level);
        if (ShowsTitle) HideLevelInterface();
        if (firstStartHelp && Screen == ShellScreen.None && engine.Settings.GetInt(HelpSeenKey) == 0 && level.Length > 0) Open(ShellScreen.Help);
    }

    bool ShowsTitle => Screen is ShellScreen.Title or ShellScreen.LevelSelect;

    /// <summary>The level behind the title is scenery, not a game in progress: its HUD (never set up, as the level is paused) stays out of sight.</summary>
    void HideLevelInterface()
    {
        foreach (Canvas canvas in engine.Scene.Ui.Canvases.ToArray()) canvas.SceneObject.SetActive(false);
    }

    /// <summary>Escape (or what the player bound to pause) opens the menu, unless the level quits on it.</summary>
    bool PausePressed()
    {
        if (!engine.Input.GetKeyDown(Key.Escape)) return false;
        SceneController? control = engine.Scene.FindComponent<SceneController>();
        return control == null || !control.ExitGameWhenPressEsc;
    }

    void StartLevel(string name)
    {
        Resume();
        engine.LoadLevel(name);
    }

    string LevelTitle(string name) => name.Replace("samples/", "", StringComparison.Ordinal);
}
