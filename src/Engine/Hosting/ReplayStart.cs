using System.Globalization;
using System.Text.Json;
using Emberfall.Engine.Levels;

namespace Emberfall.Engine.Hosting;

/// <summary>
/// What carries over from the levels before into a level's start and changes what it does: the
/// random generator's state and the physics time not yet stepped. A recording that begins with a
/// later level of a session writes it as "start", and a replay puts it back before loading the level.
/// </summary>
public sealed record ReplayStart(ulong Random0, ulong Random1, double Accumulator)
{
    public static ReplayStart Capture(GameEngine engine)
    {
        (ulong a, ulong b) = engine.Random.State;
        return new ReplayStart(a, b, engine.Time.Accumulator);
    }

    public void Apply(GameEngine engine)
    {
        engine.Random.State = (Random0, Random1);
        engine.Time.Accumulator = Accumulator;
    }

    internal void Write(Utf8JsonWriter json)
    {
        json.WriteStartObject("start");
        // Hexadecimal text: a 64-bit word is not exact as a JSON number.
        json.WriteString("random", $"{Random0:x16}{Random1:x16}");
        json.WriteNumber("accumulator", Accumulator);
        json.WriteEndObject();
    }

    internal static ReplayStart Read(JsonElement e, string label)
    {
        string problem = $"{label}: start: expected {{\"random\": \"32 hexadecimal digits\", \"accumulator\": seconds}}";
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("random", out JsonElement random) || random.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("accumulator", out JsonElement accumulator) || accumulator.ValueKind != JsonValueKind.Number)
            throw new LevelLoadException(problem);
        string text = random.GetString()!;
        if (text.Length != 32
            || !ulong.TryParse(text.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong a)
            || !ulong.TryParse(text.AsSpan(16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong b))
            throw new LevelLoadException(problem);
        double seconds = accumulator.GetDouble();
        if (!double.IsFinite(seconds) || seconds < 0 || seconds > 1) throw new LevelLoadException($"{label}: start.accumulator: expected seconds from 0 to 1, got {seconds}");
        return new ReplayStart(a, b, seconds);
    }
}
