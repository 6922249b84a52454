using Emberfall.App;
using Emberfall.Engine;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Raylib;

if (FractureCommand.IsRequested(args))
    return FractureCommand.Run(args, Emberfall.Engine.Levels.ContentFolder.FindDefaultRoot(), Console.Out, Console.Error);

CommandLine? options = CommandLine.Parse(args, out string? error);
if (options == null)
{
    Console.Error.WriteLine($"emberfall: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return ExitCodes.BadInput;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return ExitCodes.Success;
}

InputScript? input = null;
string? replaySettings = null;
if (options.InputFile != null || options.ReplayFile != null)
{
    try { (input, replaySettings) = ReplaySource.Load(options.InputFile ?? options.ReplayFile!, options.SettingsFile); }
    catch (Emberfall.Engine.Levels.LevelLoadException e)
    {
        Console.Error.WriteLine(e.Message);
        return ExitCodes.BadInput;
    }
}

var engineOptions = new EngineOptions
{
    // A recording replays on its own seed and level unless the command line names them (then they must match).
    Seed = options.Seed ?? input?.Seed ?? 1,
    LogFile = options.LogFile ?? UserFolders.LogFile,
    SettingsFile = replaySettings ?? options.SettingsFile,
    RecordInputTo = options.RecordFile,
    LogToStandardErrorOnly = options.Trace.Count > 0 && options.TraceOut == null && !options.TraceHash,
    Module = GameModule.Instance,
    TouchControls = options.Touch,
};

const string NoLevelMessage = "the build list (content/build.json) names no level; pass --level NAME";
string? level = options.Level ?? input?.Level;
string? displayProblem = null;
// A window start takes the build list's first level from the engine, which reads the list beside the
// window; every other run needs the name before it starts.
if (options.Check || options.BotSeconds != null || options.Headless || options.ReplayFile != null)
    return (level ?? FirstLevel(engineOptions)) is string named ? RunWithoutWindow(named) : NoLevelNamed();

WindowStartProfile.Start();
int code;
try
{
    code = DesktopHost.Run(new DesktopOptions
    {
        Width = options.Width,
        Height = options.Height,
        Fullscreen = options.Fullscreen,
        Frames = options.Frames ?? 0,
        ScreenshotPath = options.Screenshot,
    }, engineOptions, engine => StartInWindow(engine, level ?? FirstOfBuildList(engine), options), firstLevel: engine => level ?? engine.BuildList.NameAt(0),
        findDisplay: FindDisplay, showFirst: engine => ShowLoadingFirst(engine, level ?? engine.BuildList.NameAt(0), options));
}
catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException)
{
    Console.Error.WriteLine($"emberfall: the window backend cannot start: {e.Message}");
    code = ExitCodes.Failure;
}
if (displayProblem != null) return NoDisplay(level);
// The desktop host reports Failure when it cannot make a window; a plain run then still plays headless.
if (code == ExitCodes.Failure && !options.Frames.HasValue) return FallBackToHeadless(level);
return code;

int RunWithoutWindow(string level)
{
    if (options.Check)
    {
        string? problem = HeadlessRunner.Check(level, engineOptions);
        if (problem == null)
        {
            Console.WriteLine($"{level}: ok");
            return ExitCodes.Success;
        }
        Console.Error.WriteLine(problem);
        return ExitCodes.BadInput;
    }

    if (options.BotSeconds is float botSeconds)
        return Emberfall.App.Soak.SoakRunner.Run(level, botSeconds, options.DeltaTime, engineOptions with
        {
            // A soak leaves the player's own settings alone.
            SettingsFile = options.SettingsFile ?? Path.Combine(Path.GetTempPath(), $"emberfall-soak-{Environment.ProcessId}.json"),
        }, Console.Out);

    // A replay runs as long as it was recorded.
    int headlessFrames = options.Frames ?? (input is { Level: not null, Length: > 0 } ? input.Length : 300);
    if (options.Headless) return RunHeadless(level, headlessFrames, input, options, engineOptions);

    // What is left is a replay in the window. Without a display that answers the window library
    // cannot even start (it crashes trying), so do not try.
    if (FindDisplay() is not { } display) return NoDisplay(level);
    display.Dispose();
    return ReplayHost.Run(new DesktopOptions { Width = options.Width, Height = options.Height, Fullscreen = options.Fullscreen, Frames = options.Frames ?? 0, ScreenshotPath = options.Screenshot },
        engineOptions, input!, level, (viewer, engine) => new Emberfall.Game.Shell.ReplayOverlay(viewer, engine), options.Trace, Console.Out);
}

// Asked while the engine builds; null (with the reason in displayProblem) where no display answers.
DisplayProbe.Connection? FindDisplay()
{
    displayProblem = DisplayProbe.Problem(out DisplayProbe.Connection connection);
    if (displayProblem == null) return connection;
    connection.Dispose();
    return null;
}

int NoDisplay(string? level)
{
    if (options.Frames.HasValue || options.Screenshot != null)
    {
        Console.Error.WriteLine($"emberfall: no display to open a window on: {displayProblem} (run under a desktop or xvfb-run, or pass --headless)");
        return ExitCodes.Failure;
    }
    Console.WriteLine($"emberfall: {displayProblem}");
    return FallBackToHeadless(level);
}

// The level a run without a window plays when the window cannot open.
int FallBackToHeadless(string? level)
{
    if ((level ?? FirstLevel(engineOptions)) is not string named) return NoLevelNamed();
    Console.WriteLine($"emberfall: no window available; running '{named}' headless for 300 frames (5 game seconds) instead");
    return RunHeadless(named, 300, null, options, engineOptions);
}

static int NoLevelNamed()
{
    Console.Error.WriteLine($"emberfall: {NoLevelMessage}");
    return ExitCodes.BadInput;
}

// In the window, as a level that does not load: on the error screen (a broken build list says why).
static string FirstOfBuildList(GameEngine engine) =>
    engine.BuildList.NameAt(0) ?? throw new Emberfall.Engine.Levels.LevelLoadException(engine.Levels.ProjectProblem ?? NoLevelMessage);

// The application's menus come first, so the first level already loads under its loading screen. A
// plain start shows the title over the first level; a named level (or a timed run) goes straight in.
static void StartInWindow(GameEngine engine, string level, CommandLine options)
{
    engine.Overlay ??= Shell(engine, options);
    engine.LoadLevelNow(level);
}

// The first level's loading screen, shown as soon as the window is open.
static void ShowLoadingFirst(GameEngine engine, string? level, CommandLine options)
{
    engine.Overlay = Shell(engine, options);
    if (level != null) engine.PresentLoading(level, 0f);
}

static Emberfall.Game.Shell.GameShell Shell(GameEngine engine, CommandLine options)
{
    bool scripted = options.Frames.HasValue;
    return new Emberfall.Game.Shell.GameShell(engine, startAtTitle: options.Level == null && !scripted, firstStartHelp: !scripted);
}

static int RunHeadless(string level, int frames, InputScript? input, CommandLine options, EngineOptions engineOptions)
{
    // Rows to standard output are buffered, not written a line at a time.
    using TraceHash? hash = options.TraceHash ? new TraceHash() : null;
    using StreamWriter? traceToOutput = options.Trace.Count > 0 && options.TraceOut == null && hash == null ? new StreamWriter(Console.OpenStandardOutput()) : null;
    HeadlessResult result = HeadlessRunner.Run(new HeadlessRun
    {
        Level = level,
        Frames = frames,
        DeltaTime = options.DeltaTime,
        Seed = engineOptions.Seed,
        Input = input,
        Trace = options.Trace,
        TraceOut = options.TraceOut,
        TraceWriter = (TextWriter?)hash ?? traceToOutput,
        // Scripted input is read through the recorded (or default) bindings and settings, as the window does.
        Prepare = input != null ? engine => Emberfall.Game.Shell.ReplayedSettings.Apply(engine) : null,
    }, engineOptions);
    if (result.Error != null) Console.Error.WriteLine(result.Error);
    else if (hash != null) Console.WriteLine($"trace hash {hash.Hex} ({result.FramesRun} frames)");
    else if (options.Trace.Count == 0 || options.TraceOut != null) Console.WriteLine($"{level}: ran {result.FramesRun} frame{(result.FramesRun == 1 ? "" : "s")} headless");
    return result.ExitCode;
}

static string? FirstLevel(EngineOptions options)
{
    try
    {
        return Emberfall.Engine.Levels.BuildList.Load(new Emberfall.Engine.Levels.ContentFolder(options.ContentRoot)).NameAt(0);
    }
    catch (Emberfall.Engine.Levels.LevelLoadException e)
    {
        Console.Error.WriteLine(e.Message);
        return null;
    }
}
