using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Emberfall.Engine.Hosting;

/// <summary>
/// Writes input frames in the input script format, so a played session can be replayed exactly with
/// --input: the level and seed it started with, every frame's real frame time ("dt"), and of the
/// input only changes: keys and buttons going down and up, mouse movement, wheel, gamepad axes and
/// touches that are not stationary.
/// </summary>
public sealed class InputRecorder
{
    static readonly string[] KeyNames = Names<Key>((int)Key.Count);
    static readonly string[] MouseNames = Names<MouseButton>(3);
    static readonly string[] PadNames = Names<GamepadButton>((int)GamepadButton.Count);
    static readonly string[] AxisNames = Names<GamepadAxis>((int)GamepadAxis.Count);
    static readonly string[] PhaseNames = Names<TouchPhase>((int)TouchPhase.Canceled + 1);

    readonly MemoryStream buffer = new();
    readonly Utf8JsonWriter json;
    // What the replay holds so far: changes are written against it.
    InputFrame last;
    bool started;
    int settingsVersion;

    public InputRecorder()
    {
        json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false });
        json.WriteStartObject();
    }

    /// <summary>Notes this frame's input (called after input is polled).</summary>
    public void Record(GameEngine engine)
    {
        // The level and seed of the first frame are what a replay has to start from.
        if (!started) Begin(engine.ActiveLevelName, engine.Options.Seed, null, engine.Settings, engine.Options.TouchControls);
        // A change made in the menus is written where it was made, so the replay makes it there too.
        SettingsStore? changed = engine.Settings.Version != settingsVersion ? engine.Settings : null;
        settingsVersion = engine.Settings.Version;
        Write(InputFrame.Capture(engine), engine.Time.FrameCount, changed);
    }

    /// <summary>
    /// The header: the level, the seed, for a recording that starts after other levels ran the
    /// engine's state then, the settings played on (bindings and sensitivities change what the
    /// same input does, so a replay runs on these rather than on whoever replays it) and whether
    /// touch controls were forced on.
    /// </summary>
    public void Begin(string level, int seed, ReplayStart? start, SettingsStore? settings = null, bool touchControls = false)
    {
        started = true;
        if (level.Length > 0) json.WriteString("level", level);
        json.WriteNumber("seed", seed);
        if (touchControls) json.WriteBoolean("touch", true);
        start?.Write(json);
        if (settings != null)
        {
            WriteSettings(settings);
            settingsVersion = settings.Version;
        }
        json.WriteStartArray("frames");
    }

    /// <summary>One frame, as the changes from the frame written before it, with the settings when they changed in it.</summary>
    public void Write(InputFrame frame, int at, SettingsStore? changedSettings = null)
    {
        json.WriteStartObject();
        json.WriteNumber("at", at);
        if (changedSettings != null) WriteSettings(changedSettings);
        // The frame time after the engine's limit, so the replay's physics steps are the same ones.
        json.WriteNumber("dt", frame.DeltaTime);
        if (frame.Paused) json.WriteBoolean("paused", true);
        if (frame.ScreenSize != last.ScreenSize) Pair("screen", frame.ScreenSize);
        KeyChanges("down", frame.Held, pressed: true);
        KeyChanges("up", frame.Held, pressed: false);
        if (frame.Tapped.Any)
        {
            json.WriteStartArray("tap");
            for (int k = 1; k < KeyNames.Length; k++) if (frame.Tapped[k]) json.WriteStringValue(KeyNames[k]);
            json.WriteEndArray();
        }
        BitChanges("mouseDown", frame.MouseButtons & ~last.MouseButtons, MouseNames);
        BitChanges("mouseUp", ~frame.MouseButtons & last.MouseButtons, MouseNames);
        // A position that is not where last frame's position plus this frame's movement puts it.
        if (frame.MousePosition != last.MousePosition + frame.MouseDelta) Pair("mousePosition", frame.MousePosition);
        if (frame.MouseDelta != Vector2.Zero) Pair("mouseMove", frame.MouseDelta);
        if (frame.Wheel != 0f) json.WriteNumber("wheel", frame.Wheel);
        bool axesOpen = false;
        for (int a = 0; a < AxisNames.Length; a++)
        {
            if (frame.Axes[a] == last.Axes[a]) continue;
            if (!axesOpen) json.WriteStartObject("axes");
            axesOpen = true;
            json.WriteNumber(AxisNames[a], frame.Axes[a]);
        }
        if (axesOpen) json.WriteEndObject();
        BitChanges("buttonsDown", frame.PadButtons & ~last.PadButtons, PadNames);
        BitChanges("buttonsUp", ~frame.PadButtons & last.PadButtons, PadNames);
        if (frame.TouchCount > 0)
        {
            json.WriteStartArray("touches");
            for (int i = 0; i < frame.TouchCount; i++)
            {
                FrameTouch t = frame.Touches[i];
                json.WriteStartObject();
                json.WriteNumber("finger", t.Finger);
                json.WriteString("phase", PhaseNames[(int)t.Phase]);
                Pair("position", t.Position);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        json.WriteEndObject();
        last = frame;
    }

    /// <summary>The script so far, as JSON text.</summary>
    public string ToJson()
    {
        json.Flush();
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length) + (started ? "]}" : "\"frames\":[]}");
    }

    public void Save(string path) => File.WriteAllText(path, ToJson());

    void WriteSettings(SettingsStore settings)
    {
        json.WriteStartObject("settings");
        settings.WriteValues(json);
        json.WriteEndObject();
    }

    void KeyChanges(string name, in KeySet held, bool pressed)
    {
        bool open = false;
        for (int k = 1; k < KeyNames.Length; k++)
        {
            bool now = held[k], before = last.Held[k];
            if (now == before || now != pressed) continue;
            if (!open) json.WriteStartArray(name);
            open = true;
            json.WriteStringValue(KeyNames[k]);
        }
        if (open) json.WriteEndArray();
    }

    void BitChanges(string name, int bits, string[] names)
    {
        bool open = false;
        for (int b = 0; b < names.Length; b++)
        {
            if ((bits & (1 << b)) == 0) continue;
            if (!open) json.WriteStartArray(name);
            open = true;
            json.WriteStringValue(names[b]);
        }
        if (open) json.WriteEndArray();
    }

    void Pair(string key, Vector2 v)
    {
        json.WriteStartArray(key);
        json.WriteNumberValue(v.X);
        json.WriteNumberValue(v.Y);
        json.WriteEndArray();
    }

    static string[] Names<T>(int count) where T : struct, Enum
    {
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = ((T)(object)i).ToString();
        return names;
    }
}
