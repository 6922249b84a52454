/*
 * Turns the argument array into a filled CommandLine, or into null and one error message. Parse
 * works in two stages: a loop reads the options one by one through small local functions that
 * consume values, then a series of checks refuses combinations that do not fit together. The
 * checks wait until all arguments are read, so the order of options on the command line does not
 * matter to them. The first problem found ends the parse, and nothing is opened or written here.
 */
using System.Globalization;

namespace Emberfall.App;

/// <summary>The game's command line, parsed strictly: an unknown or malformed option is an error.</summary>
internal sealed class CommandLine
{
    /// <summary>
    /// The defaults and minimums in this text are typed by hand, so change them together with the
    /// fields and constants below.
    /// </summary>
    public const string Usage = """
        usage: dotnet run --project src/App -- [options]

          (no options)          play the first level of the build list in a window
          --level NAME          the level to run (content/levels/NAME.json; NAME may be samples/x)
          --width N             window width in pixels (default 1280, at least 320)
          --height N            window height in pixels (default 720, at least 200)
          --fullscreen          start in full screen
          --touch               touch controls in every level (the mouse plays a finger)
          --frames N            quit after N frames (headless default 300, or a recording's length)
          --screenshot PATH     with a window: save a PNG of the last frame (also when quit)
          --headless            run with no window
          --dt SECONDS          headless: real seconds per frame (default 0.016667)
          --seed N              seed of the random numbers (default 1, or a recording's)
          --input FILE          scripted input, a JSON timeline (docs/headless.md); a recording
                                gives the level and seed when --level and --seed do not;
                                it runs on the recorded (or default) settings, not yours
          --trace PATHS         comma-separated values to trace per frame, such as
                                Player/ThirdPersonController.Life,Player/Transform.Position,Time.TimeScale
          --trace-out FILE      write the trace CSV there (default: standard output)
          --check               only validate the level: exit 0 when it loads, 2 when not
          --bot SECONDS         headless: a bot plays the level with random input for SECONDS
                                and reports failures, errors, scene objects and memory
          --record FILE         record the input of every frame to FILE, for --input to replay
          --replay FILE         play a recording (or a bug-report folder) in the window with a
                                timeline; with --headless, run it like --input
          --trace-hash          print a hash of the trace in place of the CSV (needs --trace)
          --log FILE            also write the engine log to FILE
          --settings FILE       keep the settings store in FILE
          --help                show this text
          --fracture OBJECT ... cut an object of a level into a broken-version template (--fracture --help)

        exit codes: 0 done, 1 failure, 2 bad arguments or bad level data
        """;

    public bool Help, Headless, Check, Fullscreen, Touch, TraceHash;
    /// <summary>
    /// Null means the option was not given; the combination checks in Parse rely on that.
    /// </summary>
    public string? Level, Screenshot, InputFile, TraceOut, LogFile, SettingsFile, RecordFile, ReplayFile;
    // Null when not given, so a recording's seed can stand in.
    public int? Frames, Seed;
    /// <summary>
    /// Null when no bot was asked for; otherwise finite and above 0.
    /// </summary>
    public float? BotSeconds;
    public int Width = 1280, Height = 720;
    /// <summary>
    /// Holds a usable default, so its value cannot show whether --dt was given; Parse tracks that
    /// separately.
    /// </summary>
    public float DeltaTime = 1f / 60f;
    /// <summary>
    /// Empty, never null, when there is no --trace. Repeating the option adds to the list, whereas
    /// a repeated single-value option keeps the last value.
    /// </summary>
    public List<string> Trace = new();

    // The smallest window the game opens.
    public const int MinimumWidth = 320, MinimumHeight = 200;

    /// <summary>The file's name works as well as the level's.</summary>
    static string LevelName(string given) => given.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? given[..^".json".Length] : given;

    /// <summary>
    /// Returns the folder that is missing, or null when the file's folder exists or the path is a
    /// root with no parent. A bare name such as run.log resolves against the current directory. A
    /// malformed path is returned whole, so the caller still has something to name in its message.
    /// </summary>
    static string? MissingFolder(string file)
    {
        string? folder;
        try { folder = Path.GetDirectoryName(Path.GetFullPath(file)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return file; }
        return folder == null || Directory.Exists(folder) ? null : folder;
    }

    /// <summary>The parsed options, or null with the reason in error.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        // Needed because --dt is refused in a window even when the value given equals the default.
        bool dtGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the next argument and moves i past it, so the loop does not read the value as
            // an option. A following "--" counts as a missing value: "--level --touch" is an
            // error, not a level called --touch. A single dash is accepted, which lets "--seed -5"
            // through.
            string Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            // Reads a whole number no smaller than min. Passing int.MinValue means no lower limit
            // and also picks the shorter wording. Numbers too large for an int fail TryParse and
            // get the same message. The invariant culture keeps parsing the same on every machine.
            int Int(int min)
            {
                string v = Value();
                string wanted = min == int.MinValue ? "a whole number" : $"a whole number of at least {min}";
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min) throw new FormatException($"{a} needs {wanted}, not '{v}'");
                return n;
            }
            // Rejects an empty or blank value, which a shell passes on for a quoted empty
            // variable. The text is returned untrimmed.
            string Name()
            {
                string v = Value();
                if (string.IsNullOrWhiteSpace(v)) throw new FormatException($"{a} needs a name, not an empty text");
                return v;
            }
            // The local functions throw FormatException to leave the nested calls; the catch below
            // turns it into the error text, so bad values do not escape Parse as exceptions.
            try
            {
                switch (a)
                {
                    case "--help" or "-h": c.Help = true; break;
                    case "--headless": c.Headless = true; break;
                    case "--check": c.Check = true; break;
                    case "--fullscreen": c.Fullscreen = true; break;
                    case "--touch": c.Touch = true; break;
                    case "--level": c.Level = LevelName(Name()); break;
                    case "--frames": c.Frames = Int(1); break;
                    case "--width": c.Width = Int(MinimumWidth); break;
                    case "--height": c.Height = Int(MinimumHeight); break;
                    case "--seed": c.Seed = Int(int.MinValue); break;
                    case "--screenshot": c.Screenshot = Name(); break;
                    case "--input": c.InputFile = Name(); break;
                    case "--trace-out": c.TraceOut = Name(); break;
                    case "--log": c.LogFile = Name(); break;
                    case "--record": c.RecordFile = Name(); break;
                    case "--replay": c.ReplayFile = Name(); break;
                    case "--trace-hash": c.TraceHash = true; break;
                    case "--settings": c.SettingsFile = Name(); break;
                    case "--trace":
                        // Blank entries are dropped, so "A, ,B" adds two paths, and "," alone adds
                        // none and is caught by the count below.
                        foreach (string p in Value().Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)) c.Trace.Add(p);
                        if (c.Trace.Count == 0) throw new FormatException("--trace needs at least one path");
                        break;
                    case "--bot":
                        string bot = Value();
                        // The finite test is needed because TryParse accepts NaN and Infinity, and
                        // NaN would pass the comparison with 0.
                        if (!float.TryParse(bot, NumberStyles.Float, CultureInfo.InvariantCulture, out float botSeconds) || !float.IsFinite(botSeconds) || botSeconds <= 0f)
                            throw new FormatException($"--bot needs seconds of play above 0, not '{bot}'");
                        c.BotSeconds = botSeconds;
                        break;
                    case "--dt":
                        dtGiven = true;
                        string dt = Value();
                        // TryParse writes straight into the field, even on failure, but the object
                        // is then dropped with the error. Exactly 1 is allowed.
                        if (!float.TryParse(dt, NumberStyles.Float, CultureInfo.InvariantCulture, out c.DeltaTime) || !float.IsFinite(c.DeltaTime) || c.DeltaTime <= 0f || c.DeltaTime > 1f)
                            throw new FormatException($"--dt needs seconds per frame above 0 and at most 1, not '{dt}'");
                        break;
                    default: throw new FormatException($"unknown option '{a}'");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        // From here on only combinations are checked. The order decides which message is shown
        // when several rules are broken.
        if (c.ReplayFile != null && c.InputFile != null)
        {
            error = "--replay and --input are two ways to give the input; pass one";
            return null;
        }
        // The hash replaces the CSV, so it needs traced values and leaves nothing for an output
        // file.
        if (c.TraceHash && (c.Trace.Count == 0 || c.TraceOut != null))
        {
            error = "--trace-hash needs --trace, and prints the hash in place of the CSV (leave out --trace-out)";
            return null;
        }
        // The && binds tighter than the last ||, so a window accepts --trace only together with
        // --replay, while --input and --trace-out are refused there in every case.
        if (!c.Headless && (c.InputFile != null || c.TraceOut != null || c.Trace.Count > 0 && c.ReplayFile == null))
        {
            error = "--input, --trace and --trace-out need --headless (--trace also works with --replay)";
            return null;
        }
        // Because --trace-hash already requires --trace, this rules it out for the bot as well.
        if (c.BotSeconds != null && (!c.Headless || c.InputFile != null || c.Trace.Count > 0))
        {
            error = "--bot needs --headless and plays without --input or --trace";
            return null;
        }
        // Reached only by headless runs, since the window case was refused above.
        if (c.TraceOut != null && c.Trace.Count == 0)
        {
            error = "--trace-out needs --trace";
            return null;
        }
        if (!c.Headless && dtGiven)
        {
            error = "--dt needs --headless (a window runs on real time)";
            return null;
        }
        if (c.Headless && c.Screenshot != null)
        {
            error = "--screenshot needs a window; a headless run draws nothing";
            return null;
        }
        // Written at the end of the run: a folder that is not there would lose the file then.
        foreach ((string option, string? file) in new[] { ("--log", c.LogFile), ("--record", c.RecordFile), ("--settings", c.SettingsFile), ("--screenshot", c.Screenshot) })
            if (file != null && MissingFolder(file) is string folder)
            {
                // Names both the option and the folder; the first missing folder in the array's
                // order is the one reported.
                error = $"{option} {file}: the folder {folder} does not exist";
                return null;
            }
        // Here error is still null. Whether the level or the input file exists has not been
        // checked.
        return c;
    }
}
