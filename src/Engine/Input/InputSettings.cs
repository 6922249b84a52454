/*
 * Builds the tables of axes, buttons and controls that InputState answers named reads from, out of
 * JSON text or a built-in set. Load picks the route: a file that is absent, cannot be read or is
 * not a JSON object gives Defaults, and otherwise Parse walks the "axes", "controls" and "buttons"
 * arrays. Parse wraps each entry in an EntryReader, which checks the name, converts fields and
 * logs what it rejects, so a bad field or entry does not stop the rest. Assigning the result to
 * InputState.Settings puts it to use.
 */
using System.Text.Json;

namespace Emberfall.Engine;

/// <summary>A named axis: keys push it toward +1 or -1 with smoothing; the mouse and a gamepad axis add to it.</summary>
public sealed class InputAxisDefinition
{
    /// <summary>
    /// The lookup key in InputState, compared by exact case. When two axes share a name, the later
    /// one in the list replaces the earlier.
    /// </summary>
    public string Name = "";
    /// <summary>
    /// One held key is enough for the full +1, and more do not add up. With a key of Negative held
    /// as well, the two cancel and the target is 0.
    /// </summary>
    public Key[] Positive = [];
    public Key[] Negative = [];

    /// <summary>"X", "Y" or "Wheel": mouse movement (pixels, y up) or wheel steps times Sensitivity.</summary>
    public string? Mouse;

    /// <summary>
    /// Null leaves the stick out. With Mouse set, the stick adds a rate multiplied by the frame
    /// time; without it, the stick replaces the key value when it is pushed further than that
    /// value.
    /// </summary>
    public GamepadAxis? GamepadAxis;

    /// <summary>For a look axis: stick deflection to axis units per second; for a movement axis leave 1 (the stick's value).</summary>
    public float GamepadScale = 1f;

    /// <summary>Keys: units per second toward the target. Mouse: units per pixel or wheel step.</summary>
    public float Sensitivity = 3f;

    /// <summary>Units per second back to 0 once the keys are up.</summary>
    public float Gravity = 3f;

    /// <summary>Stick values smaller than this count as 0.</summary>
    public float Dead = 0.19f;

    /// <summary>Pressing the opposite way starts from 0 instead of sliding through it.</summary>
    public bool Snap = true;

    /// <summary>
    /// Negates the finished sum of keys, stick and mouse. Together with InvertGamepad the stick is
    /// flipped twice and keeps its own direction.
    /// </summary>
    public bool Invert;

    /// <summary>Flips the stick's part alone (before Invert), so mouse and stick can be inverted apart.</summary>
    public bool InvertGamepad;
}

/// <summary>A named button: any of its keys, mouse buttons or gamepad buttons.</summary>
public sealed class InputButtonDefinition
{
    public string Name = "";
    /// <summary>
    /// The three lists are alternatives: one held entry from any of them holds the button. With all
    /// three empty the button exists but never reads as pressed.
    /// </summary>
    public Key[] Keys = [];
    public MouseButton[] MouseButtons = [];
    public GamepadButton[] GamepadButtons = [];
}

/// <summary>
/// The named axes and buttons, read from the content folder's "input.json". A missing file gives the
/// built-in set with one warning; a bad entry is skipped with a message naming the file and the entry.
/// </summary>
public sealed class InputSettings
{
    public const string FileName = "input.json";

    /// <summary>
    /// InputState indexes these entries when its Settings property is set, so an axis added later
    /// is not found until the settings are assigned again.
    /// </summary>
    public List<InputAxisDefinition> Axes { get; } = new();

    public List<InputButtonDefinition> Buttons { get; } = new();

    /// <summary>Keys and mouse buttons the game reads, with the physical sources that answer them.</summary>
    public List<InputControl> Controls { get; } = new();

    /// <summary>
    /// Builds a new object on each call, so changing one caller's set leaves the others alone.
    /// InputState also falls back to it when its Settings is set to null.
    /// </summary>
    public static InputSettings Defaults()
    {
        var s = new InputSettings();
        // Keeps the default Sensitivity and Gravity of 3, so a held key takes a third of a second
        // from 0 to 1: at 60 frames a second each frame adds 0.05, which makes 20 frames.
        s.Axes.Add(new InputAxisDefinition { Name = "Horizontal", Positive = [Key.D, Key.Right], Negative = [Key.A, Key.Left], GamepadAxis = Engine.GamepadAxis.LeftX });
        s.Axes.Add(new InputAxisDefinition { Name = "Vertical", Positive = [Key.W, Key.Up], Negative = [Key.S, Key.Down], GamepadAxis = Engine.GamepadAxis.LeftY });
        // Ten pixels of mouse movement give 1 unit. A fully pushed stick gives 12 units per
        // second, or 0.2 in a frame of 1/60 second, as much as 2 pixels.
        s.Axes.Add(new InputAxisDefinition { Name = "Mouse X", Mouse = "X", Sensitivity = 0.1f, GamepadAxis = Engine.GamepadAxis.RightX, GamepadScale = 12f, Dead = 0.15f });
        s.Axes.Add(new InputAxisDefinition { Name = "Mouse Y", Mouse = "Y", Sensitivity = 0.1f, GamepadAxis = Engine.GamepadAxis.RightY, GamepadScale = 8f, Dead = 0.15f });
        s.Axes.Add(new InputAxisDefinition { Name = "Mouse ScrollWheel", Mouse = "Wheel", Sensitivity = 0.1f });
        // Lists no gamepad button: South is bound through the "Jump" control in DefaultControls,
        // which reads Space.
        s.Buttons.Add(new InputButtonDefinition { Name = "Jump", Keys = [Key.Space] });
        s.Buttons.Add(new InputButtonDefinition { Name = "Fire1", MouseButtons = [MouseButton.Left], GamepadButtons = [GamepadButton.RightShoulder] });
        s.Buttons.Add(new InputButtonDefinition { Name = "Fire2", MouseButtons = [MouseButton.Right], GamepadButtons = [GamepadButton.LeftShoulder] });
        s.Buttons.Add(new InputButtonDefinition { Name = "Submit", Keys = [Key.Enter], GamepadButtons = [GamepadButton.South] });
        s.Buttons.Add(new InputButtonDefinition { Name = "Cancel", Keys = [Key.Escape], GamepadButtons = [GamepadButton.East] });
        s.Controls.AddRange(DefaultControls());
        return s;
    }

    /// <summary>The controls of the built-in set: each key the game reads, with a gamepad button beside it.</summary>
    static IEnumerable<InputControl> DefaultControls()
    {
        // Puts the key that is read first among its own sources, because ResolveControls looks at
        // Sources alone and would otherwise ignore that key. Mode stays Direct, the enum's zero
        // value.
        InputControl Control(string name, InputSource reads, params InputSource[] more) =>
            new() { Name = name, Reads = reads, Sources = [reads, .. more] };
        yield return Control("Jump", InputSource.Of(Key.Space), InputSource.Of(GamepadButton.South));
        yield return Control("Run", InputSource.Of(Key.LeftShift), InputSource.Of(GamepadButton.LeftStick));
        yield return Control("Crouch", InputSource.Of(Key.C), InputSource.Of(GamepadButton.RightStick));
        yield return Control("Roll", InputSource.Of(Key.LeftControl), InputSource.Of(GamepadButton.East));
        // The trigger is analog; InputState counts it as held above 0.5 and as pressed in the
        // frame it crosses that value.
        yield return Control("Fire", InputSource.Of(MouseButton.Left), InputSource.Trigger(GamepadAxis.RightTrigger));
        yield return Control("Reload", InputSource.Of(Key.R), InputSource.Of(GamepadButton.West));
        yield return Control("Next weapon", InputSource.Of(Key.E), InputSource.Of(GamepadButton.RightShoulder));
        yield return Control("Previous weapon", InputSource.Of(Key.Q), InputSource.Of(GamepadButton.LeftShoulder));
        yield return Control("Pick up / enter vehicle", InputSource.Of(Key.F), InputSource.Of(GamepadButton.North));
        yield return Control("Pause", InputSource.Of(Key.Escape), InputSource.Of(GamepadButton.Start));
        yield return Control("Hide HUD", InputSource.Of(Key.F2), InputSource.Of(GamepadButton.Select));
        yield return Control("Reset level", InputSource.Of(Key.P));
    }

    /// <summary>Reads the content folder's input settings; never throws for a missing or bad file.</summary>
    public static InputSettings Load(string? path, EngineLog log)
    {
        // File.Exists is also false for a folder or a path that may not be accessed, so those end
        // in the same warning as a missing file.
        if (path == null || !File.Exists(path))
        {
            log.Warning($"input settings '{path ?? FileName}' not found; using the built-in axes and buttons");
            return Defaults();
        }
        try
        {
            return Parse(BoundedFile.ReadText(path), path, log);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Reached for failed reads and for the JsonExceptions Parse throws, which come before
            // any entry is read. Bad entries do not get here; Parse logs and skips them.
            log.Error($"{path}: {e.Message}; using the built-in axes and buttons");
            return Defaults();
        }
    }

    /// <summary>
    /// These lists must match the field names Parse asks for: a field that is read but not listed
    /// here would take effect and still be logged as unknown. Case counts, and "name" is exempt.
    /// </summary>
    static readonly string[] AxisFields = ["positive", "negative", "mouse", "gamepadAxis", "gamepadScale", "sensitivity", "gravity", "dead", "snap", "invert"];
    static readonly string[] ButtonFields = ["keys", "mouse", "gamepad"];
    static readonly string[] ControlFields = ["reads", "sources"];

    /// <summary>Parses settings text; source names the file in messages. Throws JsonException for text that is not JSON.</summary>
    public static InputSettings Parse(string json, string source, EngineLog log)
    {
        // Declared outside the try so that the document can be disposed at the end of the method.
        // The catch throws a JsonException again, with a fuller message, so Load's filter still
        // matches it.
        JsonDocument parsed;
        try { parsed = JsonDocument.Parse(json, Levels.JsonFiles.Options); }
        catch (JsonException e) { throw new JsonException(Levels.JsonFiles.Describe(e, json)); }
        using JsonDocument doc = parsed;
        // Starts empty, not from Defaults: a file with only "axes" yields no buttons and no
        // controls. A section that is missing or not an array is passed over without a message.
        var s = new InputSettings();
        JsonElement root = doc.RootElement;
        // Checked first because TryGetProperty throws InvalidOperationException on anything but an
        // object, which Load does not catch.
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the input settings must be a JSON object with \"axes\" and \"buttons\"");
        if (root.TryGetProperty("axes", out JsonElement axes) && axes.ValueKind == JsonValueKind.Array)
            foreach (JsonElement a in axes.EnumerateArray())
            {
                var reader = new EntryReader(a, source, "axis", log, AxisFields);
                if (!reader.Valid) continue;
                var axis = new InputAxisDefinition { Name = reader.Name };
                axis.Positive = reader.Enums<Key>("positive");
                axis.Negative = reader.Enums<Key>("negative");
                axis.Mouse = reader.String("mouse", ["X", "Y", "Wheel"]);
                // Accepts one name or a list, but uses only the first valid one: ["Bogus",
                // "LeftX"] logs Bogus and takes LeftX.
                GamepadAxis[] pad = reader.Enums<GamepadAxis>("gamepadAxis");
                axis.GamepadAxis = pad.Length > 0 ? pad[0] : null;
                // Passing the field's current value as the fallback keeps the defaults in one
                // place, the initializers of InputAxisDefinition.
                axis.GamepadScale = reader.Number("gamepadScale", axis.GamepadScale);
                // Needs Mouse to be read already, since the fallback depends on it: 0.1 per pixel
                // for a mouse axis, 3 per second for keys. With 3, ten pixels would count as 30
                // units instead of 1.
                axis.Sensitivity = reader.Number("sensitivity", axis.Mouse != null ? 0.1f : axis.Sensitivity);
                axis.Gravity = reader.Number("gravity", axis.Gravity);
                axis.Dead = reader.Number("dead", axis.Dead);
                axis.Snap = reader.Bool("snap", axis.Snap);
                axis.Invert = reader.Bool("invert", axis.Invert);
                s.Axes.Add(axis);
            }
        if (root.TryGetProperty("controls", out JsonElement controls) && controls.ValueKind == JsonValueKind.Array)
            foreach (JsonElement c in controls.EnumerateArray())
            {
                var reader = new EntryReader(c, source, "control", log, ControlFields);
                if (!reader.Valid) continue;
                // Read before "reads" is checked, so bad sources are reported even when the
                // control is then dropped.
                InputSource[] sources = reader.Sources("sources");
                // Gamepad sources are refused here because SetControls can index a control only by
                // a key or a mouse button.
                if (!InputSource.TryParse(reader.Text("reads"), out InputSource reads) || reads.IsGamepad)
                {
                    log.Error($"{source}: control '{reader.Name}': \"reads\" must name the key or mouse button the game reads (such as \"C\" or \"Mouse:Left\")");
                    continue;
                }
                // The key in "reads" is not added to the sources as it is in DefaultControls. With
                // "reads": "C" and "sources": ["Pad:East"], only the gamepad button drives the
                // control.
                s.Controls.Add(new InputControl { Name = reader.Name, Reads = reads, Sources = sources });
            }
        if (root.TryGetProperty("buttons", out JsonElement buttons) && buttons.ValueKind == JsonValueKind.Array)
            foreach (JsonElement b in buttons.EnumerateArray())
            {
                var reader = new EntryReader(b, source, "button", log, ButtonFields);
                if (!reader.Valid) continue;
                // Added even if every value was rejected, so HasButton can be true for a button
                // that never fires. "mouse" here names mouse buttons, not the movement an axis
                // takes.
                s.Buttons.Add(new InputButtonDefinition
                {
                    Name = reader.Name,
                    Keys = reader.Enums<Key>("keys"),
                    MouseButtons = reader.Enums<MouseButton>("mouse"),
                    GamepadButtons = reader.Enums<GamepadButton>("gamepad"),
                });
            }
        return s;
    }

    /// <summary>Reads one entry's fields, reporting each bad one with the file and entry name.</summary>
    readonly struct EntryReader
    {
        /// <summary>
        /// A view into the document Parse disposes on return, so a reader must not outlive that
        /// call. The strings and enum values taken from it are copies.
        /// </summary>
        readonly JsonElement e;
        readonly string where;
        readonly EngineLog log;

        public EntryReader(JsonElement e, string source, string kind, EngineLog log, string[] fields)
        {
            this.e = e;
            this.log = log;
            // An entry that is not an object, or whose name is missing, empty or not a string,
            // ends with an empty name and so is not Valid.
            Name = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString() ?? "" : "";
            where = $"{source}: {kind} '{Name}'";
            Valid = Name.Length > 0;
            if (!Valid) log.Error($"{source}: an {kind} entry without a \"name\" is skipped");
            else
                foreach (JsonProperty p in e.EnumerateObject())
                    if (p.Name != "name" && Array.IndexOf(fields, p.Name) < 0)
                        log.Error($"{where}: unknown field \"{p.Name}\"{Levels.NameSuggestions.DidYouMean(p.Name, fields)}; it is ignored");
        }

        public string Name { get; }

        /// <summary>
        /// Callers check this before reading fields, because on an entry that is not an object the
        /// field methods would throw.
        /// </summary>
        public bool Valid { get; }

        /// <summary>
        /// An absent field gives an empty array silently, and a lone string counts as a list of
        /// one. Bad items are logged and dropped while the good ones stay.
        /// </summary>
        public T[] Enums<T>(string field) where T : struct, Enum
        {
            if (!e.TryGetProperty(field, out JsonElement v)) return [];
            var list = new List<T>();
            if (v.ValueKind == JsonValueKind.String) Add(v, field, list);
            else if (v.ValueKind == JsonValueKind.Array) foreach (JsonElement item in v.EnumerateArray()) Add(item, field, list);
            else log.Error($"{where}: \"{field}\" must be a name or a list of names");
            return list.ToArray();
        }

        void Add<T>(JsonElement item, string field, List<T> list) where T : struct, Enum
        {
            string text = item.ValueKind == JsonValueKind.String ? item.GetString() ?? "" : item.ToString();
            // Enum.TryParse also accepts numbers, so "5" would pass as whichever member has that
            // value; the digit test stops it. Count is refused because it is a length, used by
            // InputState to size its arrays, not an input.
            if (Enum.TryParse(text, ignoreCase: true, out T value) && Enum.IsDefined(value) && !text.All(char.IsDigit) && !text.Equals("Count", StringComparison.OrdinalIgnoreCase) && !text.Equals("None", StringComparison.OrdinalIgnoreCase))
                list.Add(value);
            else
                log.Error($"{where}: \"{field}\" has unknown value '{text}' (valid: {string.Join(", ", Enum.GetNames<T>().Where(n => n is not ("Count" or "None")))})");
        }

        /// <summary>
        /// Returns null without logging when the field is absent or not a string, leaving the
        /// message to the caller.
        /// </summary>
        public string? Text(string field) =>
            e.TryGetProperty(field, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

        /// <summary>A list of physical sources ("C", "Mouse:Left", "Pad:South", "Trigger:RightTrigger").</summary>
        public InputSource[] Sources(string field)
        {
            var list = new List<InputSource>();
            // Unlike Enums, a lone string is not accepted: "sources": "C" logs an error and gives
            // an empty list. The second lookup below separates that case from an absent field,
            // which is silent.
            if (e.TryGetProperty(field, out JsonElement v) && v.ValueKind == JsonValueKind.Array)
                foreach (JsonElement item in v.EnumerateArray())
                {
                    if (InputSource.TryParse(item.ValueKind == JsonValueKind.String ? item.GetString() : null, out InputSource s)) list.Add(s);
                    else log.Error($"{where}: \"{field}\" has unknown source '{item}' (a key name, Mouse:Left, Pad:South or Trigger:RightTrigger)");
                }
            else if (e.TryGetProperty(field, out _)) log.Error($"{where}: \"{field}\" must be a list of sources");
            return list.ToArray();
        }

        public float Number(string field, float fallback)
        {
            if (!e.TryGetProperty(field, out JsonElement v)) return fallback;
            // The kind is tested first because TryGetSingle throws on other kinds. A number too
            // large for a float, such as 1e39, can come back as infinity, so IsFinite sends it to
            // the fallback. Zero and negative numbers are accepted.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) return f;
            log.Error($"{where}: \"{field}\" must be a number");
            return fallback;
        }

        public bool Bool(string field, bool fallback)
        {
            if (!e.TryGetProperty(field, out JsonElement v)) return fallback;
            // Only the JSON literals count; the string "true" is logged and gives the fallback.
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            log.Error($"{where}: \"{field}\" must be true or false");
            return fallback;
        }

        /// <summary>
        /// Returns the spelling from the allowed list, not the file's: "wheel" becomes "Wheel".
        /// InputState switches on the exact text, so the file's own casing would match no case
        /// there.
        /// </summary>
        public string? String(string field, string[] allowed)
        {
            if (!e.TryGetProperty(field, out JsonElement v)) return null;
            string? text = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            foreach (string a in allowed)
                if (string.Equals(a, text, StringComparison.OrdinalIgnoreCase)) return a;
            log.Error($"{where}: \"{field}\" must be one of {string.Join(", ", allowed)}");
            return null;
        }
    }
}
