using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Emberfall.Engine.Hosting;

/// <summary>
/// Records the input of every frame in the input script format, so a played session can be
/// replayed exactly with --input: the level and seed it started with, every frame's real frame
/// time ("dt"), and of the input only changes: keys and buttons going down and up, mouse movement,
/// wheel, gamepad axes and touches that are not stationary.
/// </summary>
public sealed class InputRecorder
{
    readonly bool[] held = new bool[(int)Key.Count];
    readonly bool[] mouseHeld = new bool[3];
    readonly bool[] padHeld = new bool[(int)GamepadButton.Count];
    readonly float[] padAxes = new float[(int)GamepadAxis.Count];
    readonly MemoryStream buffer = new();
    readonly Utf8JsonWriter json;
    // Reused every frame, so recording adds no garbage to the frame.
    readonly List<string> down = new(), up = new(), tap = new(), mouseDown = new(), mouseUp = new(), padDown = new(), padUp = new();
    readonly List<(string, float)> axes = new();
    readonly List<Touch> touches = new();
    Vector2 mousePosition;
    bool started;

    public InputRecorder()
    {
        json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false });
        json.WriteStartObject();
    }

    /// <summary>Notes this frame's real frame time and what changed in its input (called after input is polled).</summary>
    public void Record(GameEngine engine)
    {
        if (!started)
        {
            // The level and seed of the first frame are what a replay has to start from.
            started = true;
            if (engine.ActiveLevelName.Length > 0) json.WriteString("level", engine.ActiveLevelName);
            json.WriteNumber("seed", engine.Options.Seed);
            json.WriteStartArray("frames");
        }
        InputState input = engine.Input;
        down.Clear();
        up.Clear();
        tap.Clear();
        for (int k = 1; k < (int)Key.Count; k++)
        {
            var key = (Key)k;
            bool now = input.GetKeyRaw(key);
            if (now && !held[k]) down.Add(key.ToString());
            else if (!now && held[k]) up.Add(key.ToString());
            else if (!now && input.GetKeyDownRaw(key)) tap.Add(key.ToString());
            held[k] = now;
        }
        mouseDown.Clear();
        mouseUp.Clear();
        for (int b = 0; b < mouseHeld.Length; b++)
        {
            bool now = input.GetMouseButtonRaw((MouseButton)b);
            if (now != mouseHeld[b]) (now ? mouseDown : mouseUp).Add(((MouseButton)b).ToString());
            mouseHeld[b] = now;
        }
        padDown.Clear();
        padUp.Clear();
        for (int b = 0; b < padHeld.Length; b++)
        {
            bool now = input.GetGamepadButton((GamepadButton)b);
            if (now != padHeld[b]) (now ? padDown : padUp).Add(((GamepadButton)b).ToString());
            padHeld[b] = now;
        }
        axes.Clear();
        for (int a = 0; a < padAxes.Length; a++)
        {
            float now = input.GetGamepadAxis((GamepadAxis)a);
            if (now != padAxes[a]) axes.Add((((GamepadAxis)a).ToString(), now));
            padAxes[a] = now;
        }
        Vector2 delta = input.MouseDelta;
        bool moved = input.MousePosition != mousePosition + delta;
        mousePosition = input.MousePosition;
        touches.Clear();
        for (int i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i).Phase != TouchPhase.Stationary) touches.Add(input.GetTouch(i));

        json.WriteStartObject();
        json.WriteNumber("at", engine.Time.FrameCount);
        // The frame time after the engine's limit, so the replay's physics steps are the same ones.
        json.WriteNumber("dt", engine.Time.UnscaledDeltaTime);
        if (engine.Paused) json.WriteBoolean("paused", true);
        Names("down", down);
        Names("up", up);
        Names("tap", tap);
        Names("mouseDown", mouseDown);
        Names("mouseUp", mouseUp);
        if (moved) Pair("mousePosition", input.MousePosition);
        if (delta != Vector2.Zero) Pair("mouseMove", delta);
        if (input.MouseWheel != 0f) json.WriteNumber("wheel", input.MouseWheel);
        if (axes.Count > 0)
        {
            json.WriteStartObject("axes");
            foreach ((string name, float value) in axes) json.WriteNumber(name, value);
            json.WriteEndObject();
        }
        Names("buttonsDown", padDown);
        Names("buttonsUp", padUp);
        if (touches.Count > 0)
        {
            json.WriteStartArray("touches");
            foreach (Touch t in touches)
            {
                json.WriteStartObject();
                json.WriteNumber("finger", t.FingerId);
                json.WriteString("phase", t.Phase.ToString());
                Pair("position", t.Position);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        json.WriteEndObject();
    }

    /// <summary>The script so far, as JSON text.</summary>
    public string ToJson()
    {
        json.Flush();
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length) + (started ? "]}" : "\"frames\":[]}");
    }

    public void Save(string path) => File.WriteAllText(path, ToJson());

    void Names(string key, List<string> names)
    {
        if (names.Count == 0) return;
        json.WriteStartArray(key);
        foreach (string n in names) json.WriteStringValue(n);
        json.WriteEndArray();
    }

    void Pair(string key, Vector2 v)
    {
        json.WriteStartArray(key);
        json.WriteNumberValue(v.X);
        json.WriteNumberValue(v.Y);
        json.WriteEndArray();
    }
}
