using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Rendering;

namespace Emberfall.Engine;

/// <summary>
/// One running game: the services that outlive a level (time, input, log, random numbers, settings,
/// the build list, the backend) and the current level's scene. <see cref="RunFrame"/> is the frame loop.
/// </summary>
public sealed class GameEngine : IDisposable
{
    string? pendingLevel;
    Component? pendingRequester;
    bool inFrame;
    readonly bool ownsBackend;
    Preloaded? preloaded;

    /// <summary>A level built ahead of its LoadLevelNow, with the state it was built from (or why it failed).</summary>
    sealed record Preloaded(string Name, ReplayStart Start, Scene? Scene, ExceptionDispatchInfo? Failure);

    public GameEngine(IBackend? backend = null, EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Backend = backend ?? new NullBackend();
        ownsBackend = backend == null;
        Log = new EngineLog { WriteToConsole = Options.LogToConsole, KeepStandardOutputClear = Options.LogToStandardErrorOnly };
        if (Options.LogFile != null) Log.OpenFile(Options.LogFile);
        Settings = new SettingsStore(Options.SettingsFile ?? UserFolders.SettingsFile, Log);
        if (Options.RecordInputTo != null) InputRecorder = new InputRecorder();
        Random = new SeededRandom(Options.Seed);
        Content = new ContentFolder(Options.ContentRoot);
        // The game's assets take longest to build and need nothing else, so they build beside the
        // input settings and the project files; the first scene reads controllers made of them.
        Task registering = Options.Module.RegisterAssets is { } register ? Task.Run(() => TimeRegistration(register)) : Task.CompletedTask;
        Input.Settings = InputSettings.Load(Content.Resolve(InputSettings.FileName), Log);
        Levels = new LevelLoader(this, Content, Options.Module.ComponentAssemblies);
        registering.GetAwaiter().GetResult();
        Scene = new Scene(this, "");
    }

    void TimeRegistration(Action<AssetRegistry> register)
    {
        long start = Stopwatch.GetTimestamp();
        register(Assets);
        AssetRegistrationTime = Stopwatch.GetElapsedTime(start);
    }

    /// <summary>How long the module took to register its assets, for the start-up report.</summary>
    public TimeSpan AssetRegistrationTime { get; private set; }

    public EngineOptions Options { get; }

    public IBackend Backend { get; }

    public GameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public EngineLog Log { get; }

    /// <summary>Persisted integer settings.</summary>
    public SettingsStore Settings { get; }

    public SeededRandom Random { get; }

    public ContentFolder Content { get; }

    public LevelLoader Levels { get; }

    /// <summary>Layer names, tags and the named sections the worlds read (content/project.json).</summary>
    public ProjectSettings Project => Levels.Project;

    /// <summary>The levels of the game in order (content/build.json).</summary>
    public BuildList BuildList => Levels.BuildList;

    /// <summary>Named assets that level data refers to.</summary>
    public AssetRegistry Assets { get; } = new();

    /// <summary>The player's effects and music volumes.</summary>
    public Audio.AudioMix AudioMix { get; } = new();

    /// <summary>The player's size of the screen interface: multiplies every screen canvas's scale.</summary>
    public float InterfaceScale { get; set; } = 1f;

    /// <summary>Immediate-mode controls for the screen-interface pass.</summary>
    public UI.ImmediateGui Gui { get; } = new();

    /// <summary>Editor drawing collected this frame while the debug overlay is on.</summary>
    public DebugDraw DebugDraw { get; } = new();

    /// <summary>Screen-space drawing of this frame: canvases first, then immediate-mode controls.</summary>
    public ScreenDrawList ScreenDrawList { get; } = new();

    /// <summary>A camera outside the level that shows the view in place of the level's (a replay's free camera), or null.</summary>
    public Camera? ViewOverride { get; set; }

    /// <summary>Whether editor drawing is collected (the F3 overlay).</summary>
    public bool DebugOverlay { get; set; }

    /// <summary>The current level.</summary>
    public Scene Scene { get; private set; }

    /// <summary>The active level's name.</summary>
    public string ActiveLevelName => Scene.LevelName;

    public bool QuitRequested { get; private set; }

    /// <summary>Menus and screens of the application, drawn over the level (none in headless runs).</summary>
    public IAppOverlay? Overlay { get; set; }

    /// <summary>
    /// While paused, input is read and the level is drawn, but game time, physics, updates, delayed
    /// calls and animation stand still; only the overlay runs.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>The message of the last level change that failed (the current level kept running), or null.</summary>
    public string? LastLevelLoadError { get; private set; }

    /// <summary>Scripted input applied after the backend's each frame (headless runs, replays).</summary>
    public InputScript? InputScript { get; set; }

    /// <summary>Why the recording could not be saved when the engine was disposed, or null.</summary>
    public string? RecordingError { get; private set; }

    /// <summary>Records each frame's input in the script format (EngineOptions.RecordInputTo); saved when the engine is disposed.</summary>
    public InputRecorder? InputRecorder { get; }

    /// <summary>The input of the last two minutes of the current level, for a replay after the fact.</summary>
    public InputHistory InputHistory { get; } = new();

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Loads a level by name at the end of this frame; the current one goes away completely. A level
    /// that does not load leaves the current one running, logged with the component that asked.
    /// </summary>
    public void LoadLevel(string name, Component? requestedBy = null)
    {
        pendingLevel = name;
        pendingRequester = requestedBy;
    }

    /// <summary>Loads the level at a build-list index at the end of this frame.</summary>
    public void LoadLevel(int buildIndex, Component? requestedBy = null)
    {
        string? name = Levels.BuildList.NameAt(buildIndex);
        if (name == null)
        {
            FailLevelChange(requestedBy, Levels.MissingBuildIndex(buildIndex)!);
            return;
        }
        LoadLevel(name, requestedBy);
    }

    void FailLevelChange(Component? requestedBy, string message)
    {
        if (requestedBy != null) message = $"'{requestedBy.SceneObject.Path}' ({requestedBy.GetType().Name}) in level '{ActiveLevelName}': {message}; the level keeps running";
        LastLevelLoadError = message;
        Log.Error(message);
    }

    /// <summary>
    /// Builds a level for the LoadLevelNow(name) to come without activating anything, so that a host
    /// can build its first level on another thread while its window opens; nothing else may use the
    /// engine until this returns. A level that does not load fails in that LoadLevelNow, as it would
    /// have; a load of another level, or after the random state or physics time changed, builds afresh.
    /// </summary>
    public void PreloadLevel(string name)
    {
        DiscardPreloaded();
        ReplayStart start = ReplayStart.Capture(this);
        try
        {
            Scene scene = Levels.LoadInactive(name);
            TemplateCopierWarmUp.Begin(scene.Templates);
            BakeNavigationAhead(scene);
            preloaded = new Preloaded(name, start, scene, null);
        }
        catch (LevelLoadException e) { preloaded = new Preloaded(name, start, null, ExceptionDispatchInfo.Capture(e)); }
    }

    /// <summary>
    /// Bakes the navigation of a level with agents into the bake cache, so that its start only checks
    /// the geometry against it; should activation change the geometry, the start bakes afresh.
    /// </summary>
    static void BakeNavigationAhead(Scene scene)
    {
        if (scene.FindComponent<Navigation.NavAgent>() == null) return;
        Navigation.NavigationWorld navigation = scene.Navigation;
        navigation.Bake(Navigation.SceneGeometry.Collect(scene, navigation.Settings.WalkableLayers));
        navigation.Invalidate();
    }

    /// <summary>The preloaded level when it is the one asked for and was built from the same state, else null.</summary>
    Scene? TakePreloaded(string name, ReplayStart start)
    {
        Preloaded? p = preloaded;
        if (p == null || p.Name != name || p.Start != start)
        {
            DiscardPreloaded();
            return null;
        }
        preloaded = null;
        p.Failure?.Throw();
        return p.Scene;
    }

    void DiscardPreloaded()
    {
        preloaded?.Scene?.Dispose();
        preloaded = null;
    }

    /// <summary>
    /// Loads a level now. On failure the current level keeps running and the error is thrown.
    /// Called from game code during a frame, it waits for the end of the frame like LoadLevel, so
    /// the rest of the frame does not run on a level that is gone.
    /// </summary>
    public void LoadLevelNow(string name)
    {
        if (inFrame)
        {
            LoadLevel(name);
            return;
        }
        pendingLevel = null;
        pendingRequester = null;
        // Before the load, which may draw random numbers.
        var start = ReplayStart.Capture(this);
        Scene? built = TakePreloaded(name, start);
        // A level built ahead shows its loading screen once, as the first thing a window shows: what
        // is left (activation, the renderer's set-up, the first frame's draws) takes several frames' time.
        bool loadingScreen = built == null;
        if (loadingScreen) PresentLoading(name, 0f);
        Scene loaded = built ?? Levels.LoadInactive(name);
        PresentLoading(name, 0.6f);
        // The old level goes away before the new one's objects activate.
        ReplaceScene(loaded);
        InputHistory.Restart(name, Options.Seed, start);
        loaded.EndBatch();
        // Agents would bake the navigation mesh on their first frame; bake it under the loading screen instead.
        if (Overlay != null && loaded.FindComponent<Navigation.NavAgent>() != null)
        {
            if (loadingScreen) PresentLoading(name, 0.8f);
            _ = loaded.Navigation.Mesh;
        }
        if (loadingScreen) PresentLoading(name, 1f);
    }

    /// <summary>A loading screen frame of a level, shown at once where an overlay draws one and a window shows it.</summary>
    public void PresentLoading(string level, float progress)
    {
        if (Overlay == null || !Backend.HasWindow) return;
        ScreenDrawList.Clear();
        Overlay.DrawLoading(this, level, progress);
        Backend.PresentScreen(this);
    }

    /// <summary>Makes a scene built in code the current level, as tests and samples do.</summary>
    public void ReplaceScene(Scene scene)
    {
        Scene old = Scene;
        Scene = scene;
        if (Options.DeterministicPhysics) scene.Physics.Settings.Deterministic = true;
        // Input is the devices' state, not the level's: a key held through a load stays held and
        // does not count as pressed again in the new level.
        old.Dispose();
    }

    /// <summary>One frame, in the engine's fixed order. realDeltaTime is the real time since the last frame.</summary>
    public void RunFrame(float realDeltaTime)
    {
        inFrame = true;
        try { RunFramePhases(realDeltaTime); }
        finally { inFrame = false; }
        if (pendingLevel != null)
        {
            string name = pendingLevel;
            Component? requester = pendingRequester;
            pendingLevel = null;
            pendingRequester = null;
            try { LoadLevelNow(name); }
            catch (LevelLoadException e) { FailLevelChange(requester, e.Message); }
        }
    }

    void RunFramePhases(float realDeltaTime)
    {
        GameTime time = Time;
        float real = float.IsFinite(realDeltaTime) ? Math.Clamp(realDeltaTime, 0f, time.MaximumFrameTime) : 0f;
        time.UnscaledDeltaTime = real;
        time.UnscaledElapsedSeconds += real;

        // 1. Input, then the overlay, which may pause this very frame.
        Input.BeginFrame(real);
        Backend.PollInput(Input);
        InputScript?.Apply(time.FrameCount, Input);
        InputScript?.ApplySettings(time.FrameCount, Settings);
        Input.ResolveControls();
        Overlay?.Update(this);
        // A replay without the menus stands still where the recorded game was paused under one.
        if (Overlay == null && InputScript != null) Paused = InputScript.PausedAt(time.FrameCount);
        InputRecorder?.Record(this);
        InputHistory.Record(this);
        Scene scene = Scene;

        float frameDelta = Paused ? 0f : real * time.TimeScale;
        time.FrameDeltaTime = frameDelta;
        time.ElapsedSeconds += frameDelta;
        if (Paused)
        {
            time.DeltaTime = 0f;
            DrawFrame(scene, levelInterface: false);
            scene.EndOfFrame();
            time.FrameCount++;
            return;
        }

        // 2. Physics steps that are due.
        scene.RunPendingSetups();
        time.Accumulator = Math.Min(time.Accumulator + frameDelta, Math.Max(time.MaximumPhysicsCatchUp, time.FixedDeltaTime));
        while (time.Accumulator >= time.FixedDeltaTime)
        {
            float step = time.FixedDeltaTime;
            time.InPhysicsStep = true;
            time.DeltaTime = step;
            scene.RunPendingSetups();
            scene.Physics.RestoreSimulatedPoses();
            scene.RunPhysicsStep();
            scene.Physics.Step(step);
            scene.Physics.DispatchContacts();
            time.InPhysicsStep = false;
            time.FixedElapsedSeconds += step;
            time.PhysicsStepCount++;
            time.Accumulator -= step;
        }
        time.PhysicsInterpolation = (float)Math.Clamp(time.Accumulator / time.FixedDeltaTime, 0.0, 1.0);
        time.DeltaTime = frameDelta;
        // From here to the next step, updates see interpolated bodies where they are drawn.
        scene.Physics.Interpolate(time.PhysicsInterpolation);

        // 3. Per-frame updates (pointer events reach the interface first).
        scene.Ui.ProcessPointers();
        scene.RunPendingSetups();
        scene.RunFrameUpdate();

        // 4. Delayed calls and timed routines.
        scene.DelayedCalls.Run(time.ElapsedSeconds);
        scene.Routines.Run(time.ElapsedSeconds);

        // 5. Animation and its IK pass.
        scene.RunPendingSetups();
        scene.Animation.Update(frameDelta);

        // 6. Late frame updates.
        scene.RunLateFrameUpdate();

        // 7. Drawing: the scene, then the screen interface.
        DrawFrame(scene, levelInterface: true);

        // 8. End of frame.
        scene.EndOfFrame();
        time.FrameCount++;
    }

    /// <summary>Draws the current state again without running a frame (a paused replay, a moving free camera).</summary>
    public void Redraw() => DrawFrame(Scene, levelInterface: false);

    /// <summary>The scene, its canvases, then (unless paused) its immediate-mode controls, then the overlay.</summary>
    void DrawFrame(Scene scene, bool levelInterface)
    {
        ScreenDrawList.Clear();
        scene.Ui.Draw(ScreenDrawList);
        if (levelInterface) scene.RunScreenGui();
        Overlay?.DrawScreen(this);
        if (DebugOverlay) scene.RunEditorDraw(DebugDraw);
        Backend.Render(this);
        DebugDraw.Clear();
    }

    public void Dispose()
    {
        if (InputRecorder != null && Options.RecordInputTo != null)
        {
            try { InputRecorder.Save(Options.RecordInputTo); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                RecordingError = $"cannot write the recorded input to {Options.RecordInputTo}: {e.Message}";
                Log.Error(RecordingError);
            }
        }
        DiscardPreloaded();
        Scene.Dispose();
        if (Settings.HasUnsavedChanges) Settings.Save();
        // A backend handed in belongs to whoever made it (the desktop host closes its own window).
        if (ownsBackend) Backend.Dispose();
        Log.Dispose();
    }
}
