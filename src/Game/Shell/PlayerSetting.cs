namespace Emberfall.Game.Shell;

/// <summary>
/// One thing a player can change on the settings page, stored as a number under its key: a slider's
/// value, 0 or 1 for a toggle, or the index of a choice. Values read back are clamped to the range.
/// </summary>
public sealed record PlayerSetting(string Key, string Label, SettingKind Kind, float Default, float Min = 0f, float Max = 1f, float Step = 0.1f, string[]? Choices = null)
{
    public float Clamp(float value)
    {
        if (!float.IsFinite(value)) return Default;
        float max = Kind == SettingKind.Choice ? (Choices?.Length ?? 1) - 1 : Kind == SettingKind.Toggle ? 1f : Max;
        float min = Kind == SettingKind.Slider ? Min : 0f;
        value = Math.Clamp(value, min, max);
        return Kind == SettingKind.Slider ? value : MathF.Round(value);
    }

    /// <summary>The value as the page shows it.</summary>
    public string Describe(float value) => Kind switch
    {
        SettingKind.Toggle => value >= 0.5f ? "On" : "Off",
        SettingKind.Choice => Choices![(int)Clamp(value)],
        _ => Max <= 1f && Min >= 0f ? $"{MathF.Round(value * 100f)} %" : value.ToString("0.0#"),
    };

    /// <summary>One step up or down (a choice wraps around).</summary>
    public float Stepped(float value, int direction)
    {
        if (Kind == SettingKind.Slider) return Clamp(MathF.Round((value + direction * Step) / Step) * Step);
        int count = Kind == SettingKind.Toggle ? 2 : Choices!.Length;
        return ((int)Clamp(value) + direction + count) % count;
    }
}
