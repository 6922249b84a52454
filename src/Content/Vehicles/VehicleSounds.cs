using Emberfall.Content.Sounds;
using Emberfall.Engine;
using Emberfall.Engine.Audio;

namespace Emberfall.Content.Vehicles;

/// <summary>The vehicles' sounds: an engine note that loops seamlessly and the crunch of a crash.</summary>
public static class VehicleSounds
{
    // The engine note repeats every Period samples and its half-speed beat every 2 Period samples,
    // so a clip of whole beats loops without a click.
    const int Period = 400;
    const int Beats = 20;

    /// <summary>An engine at idle: a low firing note with its harmonics and an uneven half-speed chug.</summary>
    public static AudioClip Engine()
    {
        float[] s = new float[Period * 2 * Beats];
        for (int i = 0; i < s.Length; i++)
        {
            float phase = MathF.Tau * i / Period;
            float note = 0f;
            for (int k = 1; k <= 7; k++) note += MathF.Sin(phase * k + k * 0.7f) / k;
            float chug = 0.75f + 0.25f * MathF.Sin(phase * 0.5f);
            s[i] = Math.Clamp(note * chug * 0.32f, -1f, 1f);
        }
        return AudioClip.FromSamples("engine", s, SoundSynth.Rate);
    }

    /// <summary>A crash: a burst of noise over ringing sheet-metal partials that die away.</summary>
    public static AudioClip Crash()
    {
        var r = new SeededRandom(31);
        float[] s = new float[(int)(SoundSynth.Rate * 0.7f)];
        float[] partials = { 310f, 523f, 877f, 1290f, 1930f };
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.Rate;
            low += (r.Range(-1f, 1f) - low) * 0.35f;
            float ring = 0f;
            for (int k = 0; k < partials.Length; k++) ring += MathF.Sin(MathF.Tau * partials[k] * t) * MathF.Exp(-t * (9f + k * 4f));
            float body = low * MathF.Exp(-t * 14f) * 1.4f + MathF.Sin(MathF.Tau * 70f * t) * MathF.Exp(-t * 10f);
            s[i] = Math.Clamp((body + ring * 0.25f) * MathF.Min(1f, t * 3000f) * 0.75f, -1f, 1f);
        }
        return AudioClip.FromSamples("crash", s, SoundSynth.Rate);
    }
}
