using System.Numerics;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// The desktop platform: a raylib window with the scene renderer, screen drawing, the debug overlay,
/// keyboard, mouse and gamepad input, and sound. F11 or Alt+Enter toggles full screen, F3 the overlay,
/// F12 saves a screenshot.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    readonly RaylibInput input = new();
    readonly RaylibDisplay display;
    readonly DesktopOptions options;
    // The sound device opens with the window; until then the backend is silent.
    RaylibAudioDevice? audio;
    readonly NullAudioDevice silent = new();
    bool windowOpen;
    readonly DebugOverlay overlay = new();
    SceneRenderer? scene;
    FontRenderer? font;
    ScreenRenderer? screen;
    GameEngine? screenFor;
    Task<(FontRenderer.Face Small, FontRenderer.Face Large)?>? fontAhead;
    RenderTexture2D sceneTarget;
    readonly MultisampleTarget multisample = new();
    Antialiasing? reportedSmoothing;
    // Worked out while the window opens; only its upload waits for the renderer.
    readonly Task<byte[]> surfaceNoise = Task.Run(() => SurfaceNoise.Texels(SurfaceNoise.Seed));
    string? pendingScreenshot;
    bool saveNumbered;

    RaylibBackend(DesktopOptions options)
    {
        this.options = options;
        display = new RaylibDisplay(options.VSync);
    }

    /// <summary>Opens the window and the sound device; null (with the reason in error) when the window cannot be created.</summary>
    public static RaylibBackend? Open(DesktopOptions options, out string? error)
    {
        RaylibBackend backend = Create(options);
        if (backend.OpenWindow(out error))
        {
            backend.OpenAudio(log: null);
            return backend;
        }
        backend.Dispose();
        return null;
    }

    /// <summary>
    /// A backend whose window is not open yet, so that an engine can be built on it (on another thread)
    /// while <see cref="OpenWindow"/> runs; nothing may draw, poll or play on it before then.
    /// </summary>
    public static RaylibBackend Create(DesktopOptions options) => new(options);

    /// <summary>
    /// Opens the window on the calling thread, which then runs every frame; false (with the reason in
    /// error) when the window cannot be created. Silent until <see cref="OpenAudio"/>.
    /// </summary>
    public bool OpenWindow(out string? error)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // One sample a pixel: the scene smooths its edges in a framebuffer of its own (MultisampleTarget).
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(320, options.Width), Math.Max(200, options.Height), "Emberfall");
        if (!RL.IsWindowReady())
        {
            error = "the window could not be created (no display, or no OpenGL 3.3 driver); run with --headless, or under xvfb-run";
            return false;
        }
        windowOpen = true;
        RaylibDisplay.ApplySwapInterval(options.VSync);
        RL.SetWindowMinSize(320, 200);
        // Escape belongs to the game (it quits through the level controller), not to raylib.
        RL.SetExitKey(KeyboardKey.Null);
        Screenshots.KeepBuiltInCaptureOutOfWorkingDirectory();
        if (options.Fullscreen) display.FullScreen = true;
        error = null;
        return true;
    }

    /// <summary>
    /// Opens the sound device on the window's thread (it must open there); a second call does nothing.
    /// Apart from the window, so a start shows its first frame before the device's search for a card.
    /// </summary>
    public void OpenAudio(EngineLog? log)
    {
        if (audio != null || !windowOpen) return;
        audio = new RaylibAudioDevice();
        if (!audio.IsReady) log?.Warning($"no audio device{(audio.Problem != null ? $" ({audio.Problem})" : "")}; the game runs without sound");
    }

    public bool HasWindow => true;

    public Vector2 ScreenSize => new(RL.GetScreenWidth(), RL.GetScreenHeight());

    public bool CloseRequested => RL.WindowShouldClose();

    public IAudioDevice Audio => (IAudioDevice?)audio ?? silent;

    public IDisplay Display => display;

    /// <summary>A load error shown over the scene until the window closes.</summary>
    public string? ErrorMessage { get; set; }

    /// <summary>What the last frame drew.</summary>
    public RenderStats Stats => scene?.Stats ?? default;

    /// <summary>Draws repeated meshes instanced (on by default); off for comparisons.</summary>
    public bool Instancing
    {
        get => scene?.Instancing ?? true;
        set { if (scene != null) scene.Instancing = value; }
    }

    /// <summary>Sets up drawing for an engine: the renderer, the bundled font, and text measuring for the user interface.</summary>
    public void Attach(GameEngine engine)
    {
        AttachScreen(engine);
        scene ??= new SceneRenderer(engine.Log, surfaceNoise.GetAwaiter().GetResult(), engine.Scene.Rendering);
    }

    /// <summary>What the screen interface needs, and no more: a loading screen shows before the renderer's shaders compile.</summary>
    void AttachScreen(GameEngine engine)
    {
        if (ReferenceEquals(screenFor, engine)) return;
        screenFor = engine;
        font ??= new FontRenderer(fontAhead != null ? fontAhead.GetAwaiter().GetResult() : FontRenderer.Rasterise(engine.Content.Root), engine.Content.Root, engine.Log);
        screen ??= new ScreenRenderer(font);
        engine.Gui.TextMeasurer = font;
    }

    /// <summary>Rasterises the bundled font of the content folder on a worker (while the window opens); attaching an engine only uploads it.</summary>
    public void PrepareFont(string contentRoot) => fontAhead ??= Task.Run(() => FontRenderer.Rasterise(contentRoot));

    /// <summary>When the window showed its first frame (a <see cref="System.Diagnostics.Stopwatch"/> timestamp), or 0 before then.</summary>
    public long FirstFrameShown { get; private set; }

    void EndFrame()
    {
        RL.EndDrawing();
        if (FirstFrameShown == 0) FirstFrameShown = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    /// <summary>Saves a PNG of the next frame drawn.</summary>
    public void CaptureNextFrame(string path) => pendingScreenshot = path;

    public void PollInput(InputState state)
    {
        input.Poll(state);
        bool alt = state.GetKey(Key.LeftAlt) || state.GetKey(Key.RightAlt);
        if (state.GetKeyDown(Key.F11) || (alt && state.GetKeyDown(Key.Enter))) display.ToggleFullScreen();
        if (state.GetKeyDown(Key.F12)) saveNumbered = true;
        audio?.Update();
    }

    public void PresentScreen(GameEngine engine)
    {
        AttachScreen(engine);
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(8, 8, 12, 255));
        screen!.Draw(engine.ScreenDrawList);
        EndFrame();
    }

    public void Render(GameEngine engine)
    {
        if (scene == null) Attach(engine);
        if (engine.Input.GetKeyDown(Key.F3)) engine.DebugOverlay = !engine.DebugOverlay;
        overlay.Record(engine.Time.UnscaledDeltaTime);
        if (engine.DebugOverlay) engine.Scene.Physics.DrawDebug(engine.DebugDraw);

        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        Resolution render = display.RenderSize;
        bool scaled = render.Width > 0 && (render.Width != width || render.Height != height);
        if (scaled) EnsureTarget(render.Width, render.Height);
        bool smoothed = !scaled && Smoothed(engine, width, height);

        RL.BeginDrawing();
        Rendering.Camera? camera = engine.ViewOverride ?? engine.Scene.Rendering.Main;
        if (scaled)
        {
            scene!.Render(engine, camera, render.Width, render.Height, sceneTarget);
            var source = new Rectangle(0, 0, render.Width, -render.Height);
            RL.DrawTexturePro(sceneTarget.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        }
        else if (smoothed)
        {
            scene!.Render(engine, camera, width, height, multisample.Target);
            multisample.ResolveToWindow();
        }
        else scene!.Render(engine, camera, width, height, null);

        screen!.Draw(engine.ScreenDrawList);
        if (engine.DebugOverlay) overlay.Draw(engine, scene.Stats, font!);
        if (ErrorMessage != null) DrawError(ErrorMessage, width, height);

        if (pendingScreenshot != null || saveNumbered)
        {
            string path = pendingScreenshot ?? Screenshots.NextNumberedPath();
            string? problem = Screenshots.Save(path);
            if (problem != null) engine.Log.Error(problem);
            else engine.Log.Info($"screenshot saved to {Path.GetFullPath(path)}");
            pendingScreenshot = null;
            saveNumbered = false;
        }
        EndFrame();
        int fps = engine.Time.TargetFrameRate;
        RL.SetTargetFPS(fps > 0 ? fps : 0);
    }

    /// <summary>Whether the scene draws into the four-sample framebuffer this frame (the display's setting, the renderer, the driver).</summary>
    bool Smoothed(GameEngine engine, int width, int height)
    {
        Antialiasing wanted = display.Antialiasing == Antialiasing.Auto ? (Software ? Antialiasing.Off : Antialiasing.Multisample4x) : display.Antialiasing;
        bool on = wanted == Antialiasing.Multisample4x && multisample.Ensure(width, height);
        if (!on) multisample.Release();
        Antialiasing got = on ? Antialiasing.Multisample4x : Antialiasing.Off;
        if (got != reportedSmoothing)
        {
            reportedSmoothing = got;
            string why = wanted == Antialiasing.Multisample4x && !on ? " (the driver gives no multisampled framebuffer)"
                : display.Antialiasing == Antialiasing.Auto && Software ? $" (the scene is rasterised in software: {RendererName})" : "";
            engine.Log.Info($"anti-aliasing {(on ? "4x multisampling" : "off")}{why}");
        }
        return on;
    }

    string? rendererName;
    bool? software;

    /// <summary>The driver's renderer, asked once.</summary>
    string RendererName => rendererName ??= SystemGl.RendererName ?? "";

    bool Software => software ??= SoftwareRenderer.Is(RendererName);

    void DrawError(string message, int width, int height)
    {
        RL.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(18, 20, 26, 235));
        font!.Draw("The level could not be loaded", new Vector2(48, 48), 34f, new Raylib_cs.Color(255, 150, 110, 255));
        font.Draw(Wrap(message, Math.Max(20, (width - 96) / 10)), new Vector2(48, 104), 20f, new Raylib_cs.Color(235, 238, 242, 255));
        font.Draw("Close the window to quit.", new Vector2(48, height - 56), 18f, new Raylib_cs.Color(160, 166, 176, 255));
    }

    static string Wrap(string text, int columns)
    {
        var sb = new System.Text.StringBuilder();
        foreach (string line in text.Split('\n'))
        {
            int start = 0;
            while (line.Length - start > columns)
            {
                int cut = line.LastIndexOf(' ', start + columns, columns);
                if (cut <= start) cut = start + columns;
                sb.Append(line, start, cut - start).Append('\n');
                start = cut + 1;
            }
            if (start < line.Length) sb.Append(line, start, line.Length - start);
            sb.Append('\n');
        }
        return sb.ToString();
    }

    void EnsureTarget(int width, int height)
    {
        if (sceneTarget.Id != 0 && sceneTarget.Texture.Width == width && sceneTarget.Texture.Height == height) return;
        if (sceneTarget.Id != 0) RL.UnloadRenderTexture(sceneTarget);
        sceneTarget = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
    }

    /// <summary>Frees the GPU resources and closes the audio device and the window; a second call does nothing.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (sceneTarget.Id != 0) RL.UnloadRenderTexture(sceneTarget);
        multisample.Dispose();
        scene?.Dispose();
        font?.Dispose();
        // A font rasterised ahead for a window that never showed text.
        if (font == null && fontAhead is { IsCompletedSuccessfully: true, Result: var (small, large) })
        {
            small.Free();
            large.Free();
        }
        audio?.Dispose();
        if (windowOpen) RL.CloseWindow();
    }

    bool disposed;
}
