using System.Numerics;
using System.Text.Json;
using Emberfall.Engine.Levels;

namespace Emberfall.Engine.Hosting;

/// <summary>
/// A timeline of input per frame (keys, mouse, gamepad axes and buttons, touches), applied to the
/// input state right after the backend polls it. Headless runs and replays use it; docs/headless.md
/// describes the file.
/// </summary>
public sealed class InputScript
{
    // In order of first frame (then of the file), with reach[i] the last frame any of steps[0..i]
    // covers, so a frame finds its entries by binary search: a long replay stays linear.
    Step[] steps = [];
    int[] reach = [];
    // The recorded screen sizes by the frame they start on: a size holds until the next.
    int[] screenFrames = [];
    Vector2[] screenSizes = [];
    // The settings the recorded player changed in the menus, by frame.
    int[] settingsFrames = [];
    JsonElement[] settingsChanges = [];

    InputScript(string label) => Label = label;

    /// <summary>The file (or label) the script came from, for messages.</summary>
    public string Label { get; }

    /// <summary>The level a recording was made on, or null.</summary>
    public string? Level { get; private set; }

    /// <summary>The seed a recording was made with, or null.</summary>
    public int? Seed { get; private set; }

    /// <summary>What carried over into the recorded level's start from the levels before, or null.</summary>
    public ReplayStart? Start { get; private set; }

    /// <summary>The settings a recording was played on, as the JSON text of a settings file, or null.</summary>
    public string? Settings { get; private set; }

    /// <summary>Whether the recorded game had its touch controls forced on ("touch").</summary>
    public bool TouchControls { get; private set; }

    /// <summary>Frames up to the last one the script speaks of (a recording's length).</summary>
    public int Length => reach.Length == 0 ? 0 : reach[^1] + 1;

    sealed class Step
    {
        public int From, To;
        public float? DeltaTime;
        public bool Paused;
        public Key[] Down = [], Up = [], Tap = [];
        public MouseButton[] MouseDown = [], MouseUp = [];
        public Vector2? MouseMove, MousePosition, ScreenSize;
        public JsonElement? Settings;
        public float Wheel;
        public (GamepadAxis Axis, float Value)[] Axes = [];
        public GamepadButton[] ButtonsDown = [], ButtonsUp = [];
        public (int Finger, TouchPhase Phase, Vector2 Position)[] Touches = [];
    }

    /// <summary>Applies whatever the script holds for this frame (frames count from 0).</summary>
    public void Apply(int frame, InputState input)
    {
        // The recorded screen, whatever this one measures: touches and the layout depend on it.
        int screen = Array.BinarySearch(screenFrames, frame);
        if (screen < 0) screen = ~screen - 1;
        if (screen >= 0) input.SetScreenSize(screenSizes[screen]);
        (int first, int end) = Covering(frame);
        for (int i = first; i < end; i++)
        {
            Step s = steps[i];
            if (frame > s.To) continue;
            foreach (Key k in s.Down) input.PressKey(k);
            foreach (Key k in s.Up) input.ReleaseKey(k);
            foreach (Key k in s.Tap) input.TapKey(k);
            foreach (MouseButton b in s.MouseDown) input.SetMouseButton(b, true);
            foreach (MouseButton b in s.MouseUp) input.SetMouseButton(b, false);
            if (s.MousePosition is Vector2 p) input.SetMousePosition(p);
            if (s.MouseMove is Vector2 d)
            {
                input.AddMouseDelta(d);
                if (s.MousePosition == null) input.SetMousePosition(input.MousePosition + d);
            }
            if (s.Wheel != 0f) input.AddMouseWheel(s.Wheel);
            foreach ((GamepadAxis axis, float value) in s.Axes) input.SetGamepadAxis(axis, value);
            foreach (GamepadButton b in s.ButtonsDown) input.SetGamepadButton(b, true);
            foreach (GamepadButton b in s.ButtonsUp) input.SetGamepadButton(b, false);
            foreach ((int finger, TouchPhase phase, Vector2 position) in s.Touches) input.SetTouch(finger, position, phase);
        }
    }

    /// <summary>Puts the settings the recorded player changed in this frame in place (the store tells who applies them).</summary>
    public void ApplySettings(int frame, SettingsStore settings)
    {
        int change = Array.BinarySearch(settingsFrames, frame);
        if (change >= 0) settings.ReplaceWith(settingsChanges[change]);
    }

    /// <summary>The real seconds the script gives this frame ("dt"; the last entry giving one wins), or null.</summary>
    public float? DeltaTimeAt(int frame)
    {
        (int first, int end) = Covering(frame);
        for (int i = end - 1; i >= first; i--)
            if (frame <= steps[i].To && steps[i].DeltaTime is float dt) return dt;
        return null;
    }

    /// <summary>Whether the recorded game stood paused under a menu in this frame ("paused").</summary>
    public bool PausedAt(int frame)
    {
        (int first, int end) = Covering(frame);
        for (int i = first; i < end; i++)
            if (frame <= steps[i].To && steps[i].Paused) return true;
        return false;
    }

    /// <summary>The entries that may cover the frame: [first, end), each still to be checked against its last frame.</summary>
    (int First, int End) Covering(int frame)
    {
        int lo = 0, hi = reach.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (reach[mid] < frame) lo = mid + 1; else hi = mid;
        }
        int first = lo;
        hi = steps.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (steps[mid].From <= frame) lo = mid + 1; else hi = mid;
        }
        return (first, lo);
    }

    public static InputScript Load(string path)
    {
        return Parse(JsonFiles.Read(path, path), path);
    }

    public static InputScript Parse(string json, string label = "(input script)")
    {
        using JsonDocument doc = JsonFiles.Parse(json, label);
        var script = new InputScript(label);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("frames", out JsonElement frames) || frames.ValueKind != JsonValueKind.Array)
            throw new LevelLoadException($"{label}: expected {{\"frames\": [{{\"at\": 0, \"down\": [\"W\"]}}, ...]}}");
        if (root.TryGetProperty("level", out JsonElement level))
            script.Level = level.ValueKind == JsonValueKind.String ? level.GetString() : throw new LevelLoadException($"{label}: level: expected a level name, got {ValueReader.Describe(level)}");
        if (root.TryGetProperty("seed", out JsonElement seed))
            script.Seed = seed.ValueKind == JsonValueKind.Number && seed.TryGetInt32(out int n) ? n : throw new LevelLoadException($"{label}: seed: expected a whole number, got {ValueReader.Describe(seed)}");
        if (root.TryGetProperty("start", out JsonElement start)) script.Start = ReplayStart.Read(start, label);
        if (root.TryGetProperty("settings", out JsonElement settings)) script.Settings = ReadSettings(settings, label);
        if (root.TryGetProperty("touch", out JsonElement touch))
            script.TouchControls = touch.ValueKind is JsonValueKind.True or JsonValueKind.False ? touch.GetBoolean() : throw new LevelLoadException($"{label}: touch: expected true or false, got {ValueReader.Describe(touch)}");
        var steps = new List<Step>();
        int index = 0;
        foreach (JsonElement entry in frames.EnumerateArray())
        {
            try { steps.Add(ReadStep(entry)); }
            catch (LevelValueException e) { throw new LevelLoadException($"{label}: frames[{index}]{(e.SubPath.Length > 0 ? $".{e.SubPath}" : "")}: {e.Message}"); }
            index++;
        }
        // OrderBy is stable: entries on the same first frame keep the file's order.
        script.steps = steps.OrderBy(s => s.From).ToArray();
        script.reach = new int[script.steps.Length];
        for (int i = 0; i < script.steps.Length; i++) script.reach[i] = Math.Max(i > 0 ? script.reach[i - 1] : 0, script.steps[i].To);
        Step[] sized = script.steps.Where(s => s.ScreenSize != null).ToArray();
        script.screenFrames = sized.Select(s => s.From).ToArray();
        script.screenSizes = sized.Select(s => s.ScreenSize!.Value).ToArray();
        // The last change written for a frame wins.
        var changes = new SortedDictionary<int, JsonElement>();
        foreach (Step s in script.steps) if (s.Settings is JsonElement change) changes[s.From] = change;
        script.settingsFrames = changes.Keys.ToArray();
        script.settingsChanges = changes.Values.ToArray();
        return script;
    }

    static string ReadSettings(JsonElement e, string label)
    {
        try { return SettingsObject(e).GetRawText(); }
        catch (LevelValueException x) { throw new LevelLoadException($"{label}: settings{(x.SubPath.Length > 0 ? $".{x.SubPath}" : "")}: {x.Message}"); }
    }

    /// <summary>An object of numbers and texts, as the settings store keeps them; a copy that outlives the document.</summary>
    static JsonElement SettingsObject(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new LevelValueException($"expected an object of numbers and texts, got {ValueReader.Describe(e)}");
        foreach (JsonProperty p in e.EnumerateObject())
            if (p.Value.ValueKind is not JsonValueKind.String && !(p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float f) && float.IsFinite(f)))
                throw new LevelValueException($"expected a number or a text, got {ValueReader.Describe(p.Value)}", p.Name);
        return e.Clone();
    }

    static Step ReadStep(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new LevelValueException("expected an object");
        var s = new Step();
        bool hasAt = false;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            try
            {
                switch (p.Name)
                {
                    case "at":
                        hasAt = true;
                        if (p.Value.ValueKind == JsonValueKind.Number) s.From = s.To = Frame(p.Value);
                        else if (p.Value.ValueKind == JsonValueKind.Array && p.Value.GetArrayLength() == 2)
                        {
                            s.From = Frame(p.Value[0]);
                            s.To = Frame(p.Value[1]);
                            if (s.To < s.From) throw new LevelValueException("the range ends before it starts");
                        }
                        else throw new LevelValueException("expected a frame number or [first, last]");
                        break;
                    case "dt":
                        float dt = Number(p.Value);
                        if (dt < 0f || dt > 1f) throw new LevelValueException($"expected real seconds for this frame from 0 to 1, got {dt}");
                        s.DeltaTime = dt;
                        break;
                    case "paused":
                        if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new LevelValueException("expected true or false");
                        s.Paused = p.Value.GetBoolean();
                        break;
                    case "down": s.Down = Names<Key>(p.Value); break;
                    case "up": s.Up = Names<Key>(p.Value); break;
                    case "tap": s.Tap = Names<Key>(p.Value); break;
                    case "mouseDown": s.MouseDown = Names<MouseButton>(p.Value); break;
                    case "mouseUp": s.MouseUp = Names<MouseButton>(p.Value); break;
                    case "mouseMove": s.MouseMove = Vector(p.Value); break;
                    case "mousePosition": s.MousePosition = Vector(p.Value); break;
                    case "settings":
                        try { s.Settings = SettingsObject(p.Value); }
                        catch (LevelValueException x) when (x.SubPath.Length > 0) { throw new LevelValueException(x.Message, $"settings.{x.SubPath}"); }
                        break;
                    case "screen":
                        Vector2 size = Vector(p.Value);
                        if (size.X < 1f || size.Y < 1f) throw new LevelValueException($"expected a screen's [width, height] in pixels, got [{size.X}, {size.Y}]");
                        s.ScreenSize = size;
                        break;
                    case "wheel": s.Wheel = Number(p.Value); break;
                    case "buttonsDown": s.ButtonsDown = Names<GamepadButton>(p.Value); break;
                    case "buttonsUp": s.ButtonsUp = Names<GamepadButton>(p.Value); break;
                    case "axes":
                        if (p.Value.ValueKind != JsonValueKind.Object) throw new LevelValueException("expected {\"LeftX\": 0.5, ...}");
                        s.Axes = p.Value.EnumerateObject().Select(a => (Parse<GamepadAxis>(a.Name), Number(a.Value))).ToArray();
                        break;
                    case "touches":
                        if (p.Value.ValueKind != JsonValueKind.Array) throw new LevelValueException("expected a list of touches");
                        s.Touches = p.Value.EnumerateArray().Select(ReadTouch).ToArray();
                        break;
                    default:
                        throw new LevelValueException($"unknown key \"{p.Name}\"; valid keys: at, dt, paused, screen, settings, down, up, tap, mouseDown, mouseUp, mouseMove, mousePosition, wheel, axes, buttonsDown, buttonsUp, touches");
                }
            }
            catch (LevelValueException x) when (x.SubPath.Length == 0) { throw new LevelValueException(x.Message, p.Name); }
        }
        if (!hasAt) throw new LevelValueException("every entry needs \"at\": a frame number or [first, last]");
        return s;
    }

    static (int, TouchPhase, Vector2) ReadTouch(JsonElement t)
    {
        if (t.ValueKind != JsonValueKind.Object || !t.TryGetProperty("finger", out JsonElement finger) || !t.TryGetProperty("phase", out JsonElement phase) || !t.TryGetProperty("position", out JsonElement position))
            throw new LevelValueException("a touch is {\"finger\": 0, \"phase\": \"Began\", \"position\": [x, y]}");
        if (phase.ValueKind != JsonValueKind.String) throw new LevelValueException("a touch phase is a name: Began, Moved, Stationary, Ended or Canceled");
        return (Frame(finger), Parse<TouchPhase>(phase.GetString()!), Vector(position));
    }

    static int Frame(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int n) || n < 0) throw new LevelValueException("expected a whole number 0 or more");
        return n;
    }

    static float Number(JsonElement e)
    {
        // Read as a float directly: a recorded value comes back bit for bit.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float f) || !float.IsFinite(f)) throw new LevelValueException($"expected a number, got {ValueReader.Describe(e)}");
        return f;
    }

    static Vector2 Vector(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw new LevelValueException("expected [x, y]");
        return new Vector2(Number(e[0]), Number(e[1]));
    }

    static T[] Names<T>(JsonElement e) where T : struct, Enum
    {
        if (e.ValueKind == JsonValueKind.String) return [Parse<T>(e.GetString()!)];
        if (e.ValueKind != JsonValueKind.Array) throw new LevelValueException($"expected a list of {typeof(T).Name} names");
        return e.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.String ? Parse<T>(x.GetString()!) : throw new LevelValueException($"expected a {typeof(T).Name} name, got {ValueReader.Describe(x)}")).ToArray();
    }

    static T Parse<T>(string name) where T : struct, Enum
    {
        if (Array.IndexOf(Enum.GetNames<T>(), name) >= 0 && name is not ("None" or "Count")) return Enum.Parse<T>(name);
        throw new LevelValueException($"unknown {typeof(T).Name} '{name}'{NameSuggestions.DidYouMean(name, Enum.GetNames<T>().Where(n => n is not ("None" or "Count")))}");
    }
}
