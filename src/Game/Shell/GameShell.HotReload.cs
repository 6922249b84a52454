using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Levels;

namespace Emberfall.Game.Shell;

// Hot reload for designers: a changed content file (or F5) loads the level again from disk with the
// camera looking where it looked; a file that no longer loads shows its error while the old level runs on.
public sealed partial class GameShell
{
    /// <summary>The settings key: 1 reloads changed files, 0 does not (the default of release builds).</summary>
    public const string HotReloadKey = "dev.hotReload";

#if DEBUG
    const int HotReloadDefault = 1;
#else
    const int HotReloadDefault = 0;
#endif

    ContentWatcher? watcher;
    CameraView? keptView;
    Scene? reloadedFrom;

    /// <summary>Why the last reload failed ("" after a good one): the file, object and field.</summary>
    public string ReloadError { get; private set; } = "";

    public bool HotReloadOn => engine.Settings.GetInt(HotReloadKey, HotReloadDefault) != 0;

    readonly record struct CameraView(Vector3 Position, Quaternion Rotation, float Pitch, float PitchTarget, float Yaw);

    void UpdateHotReload()
    {
        // Only a window's game watches the folder: the one engine of its process, so the watcher never outlives it.
        bool watch = HotReloadOn && engine.Backend.HasWindow;
        if (!watch)
        {
            watcher?.Dispose();
            watcher = null;
        }
        else watcher ??= new ContentWatcher(engine.Content.Root);
        if (!HotReloadOn) return;
        string file = "";
        bool changed = watcher?.TakeSettledChange(out file) == true;
        if (changed || engine.Input.GetKeyDown(Key.F5)) ReloadLevel(changed ? file : "F5");
    }

    /// <summary>Checks the level loads from disk as it is now; if so it replaces the running one at the end of the frame, else the error shows.</summary>
    public void ReloadLevel(string reason)
    {
        string level = engine.ActiveLevelName;
        if (level.Length == 0) return;
        try
        {
            if (reason.StartsWith(ControllerFolder, StringComparison.Ordinal)) ReloadController(reason);
            engine.Levels.Check(level);
        }
        catch (Exception e) when (e is LevelLoadException or AnimationDataException)
        {
            ReloadError = e.Message;
            engine.Log.Error($"hot reload ({reason}): {e.Message}; the level keeps running as it was");
            return;
        }
        ReloadError = "";
        if (reason == InputSettings.FileName) ReloadInputSettings();
        engine.Log.Info($"hot reload ({reason}): level '{level}' loaded again");
        keptView = ViewOf(engine.Scene);
        reloadedFrom = engine.Scene;
        engine.LoadLevel(level);
    }

    const string ControllerFolder = "animation/";

    /// <summary>A controller read from its file is kept once loaded: the changed file replaces it, or its error stops the reload.</summary>
    void ReloadController(string file)
    {
        string name = file[ControllerFolder.Length..^".json".Length];
        if (engine.Assets.Get<AnimatorController>(name) == null) return;
        string path = engine.Content.Resolve(file)!;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new AnimationDataException($"content/{file}: cannot be read: {e.Message}"); }
        engine.Assets.Register(name, AnimatorControllerFile.Load("content/" + file, text, engine.Assets));
    }

    void ReloadInputSettings()
    {
        engine.Input.Settings = InputSettings.Load(engine.Content.Resolve(InputSettings.FileName), engine.Log);
        Bindings = new ControlBindings(engine);
        Settings = new PlayerSettings(engine);
        Settings.Apply();
    }

    /// <summary>Once the new level has run a frame (its camera rig set itself up), the old view goes back, before the frame is drawn.</summary>
    void RestoreKeptView()
    {
        if (keptView is not CameraView view || engine.Scene == reloadedFrom || engine.Paused) return;
        keptView = null;
        if (engine.Scene.Rendering.Main is not { } camera) return;
        camera.Transform.Position = view.Position;
        // A rig turns the camera through its pivot, the camera's parent: its angles carry the view on.
        if (engine.Scene.FindComponent<CamPivotController>() is { } rig)
        {
            rig.rotX = view.Pitch;
            rig.rotxtarget = view.PitchTarget;
            rig.rotY = view.Yaw;
            rig.Transform.EulerAngles = new Vector3(view.Pitch, view.Yaw, 0f);
        }
        else camera.Transform.Rotation = view.Rotation;
    }

    static CameraView? ViewOf(Scene scene)
    {
        if (scene.Rendering.Main is not { } camera) return null;
        CamPivotController? rig = scene.FindComponent<CamPivotController>();
        return new CameraView(camera.Transform.Position, camera.Transform.Rotation, rig?.rotX ?? 0f, rig?.rotxtarget ?? 0f, rig?.rotY ?? 0f);
    }

    void DrawReloadError()
    {
        if (ReloadError.Length == 0) return;
        float u = painter.Unit;
        Vector2 s = painter.Screen;
        var box = new Rect(16f * u, s.Y * 0.5f, s.X - 32f * u, 0f);
        Vector2 m = painter.Measure(ReloadError, 15f);
        box.Height = m.Y + 52f * u;
        box.Y = s.Y - box.Height - 110f * u;
        painter.Box(box);
        painter.Label("Hot reload failed: the level keeps running as it was", new Vector2(box.X + 14f * u, box.Y + 10f * u), 17f, ShellPainter.Warning);
        painter.Label(ReloadError, new Vector2(box.X + 14f * u, box.Y + 36f * u), 15f, ShellPainter.Text);
    }
}
