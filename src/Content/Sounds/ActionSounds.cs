/*
 * Synthesizes the sounds for jumping, landing, rolling, dying, picking up and arriving as mono
 * sample arrays, with no recorded audio. Each method sizes a buffer from a length in seconds,
 * computes every sample from its time t, and wraps the result in a named clip. Most mix smoothed
 * random noise with sine tones under decaying envelopes. Noise generators and filter state are
 * local to each call, so the clips can be built in any order.
 */
using Emberfall.Engine;
using Emberfall.Engine.Audio;

namespace Emberfall.Content.Sounds;

/// <summary>Generated sounds of the player's actions, pick-ups and level arrivals.</summary>
public static class ActionSounds
{
    const int Rate = SoundSynth.Rate;

    /// <summary>
    /// The list is filled before it is returned, so each call synthesizes all the clips again;
    /// landing appears twice, at two weights.
    /// </summary>
    public static IEnumerable<AudioClip> All() =>
        [Jump(), Land("land", 0.8f), Land("land-heavy", 1.6f), Roll(), Death(), Bottle(), Arrive()];

    /// <summary>A breath of air and cloth as the feet leave the ground.</summary>
    static AudioClip Jump()
    {
        var r = new SeededRandom(21);
        float[] s = new float[(int)(Rate * 0.22f)];
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // Moves low part of the way toward a fresh random value, which smooths the noise. The
            // fraction grows from 0.05 to about 0.31 over the clip, so the rush of air brightens.
            low += (r.Range(-1f, 1f) - low) * (0.05f + t * 1.2f);
            float env = MathF.Min(1f, t * 80f) * MathF.Exp(-t * 14f);
            s[i] = (low * 1.8f + 0.25f * MathF.Sin(MathF.Tau * 95f * t)) * env * 0.5f;
        }
        return AudioClip.FromSamples("jump", s, Rate);
    }

    /// <summary>Both feet on the ground: a thud whose weight grows with the fall.</summary>
    static AudioClip Land(string name, float weight)
    {
        var r = new SeededRandom(23);
        // Weight must be above zero, as it divides the decay rates below. It lengthens the clip
        // too: 0.8 gives 0.28 s, 1.6 gives 0.36 s.
        float[] s = new float[(int)(Rate * (0.2f + 0.1f * weight))];
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            low += (r.Range(-1f, 1f) - low) * 0.12f;
            // More weight means a lower, longer thump: 59 Hz at 0.8, 43 Hz at 1.6.
            float thump = MathF.Sin(MathF.Tau * (75f - 20f * weight) * t) * MathF.Exp(-t * (30f / weight));
            float env = MathF.Min(1f, t * 900f) * MathF.Exp(-t * 22f / weight);
            // Noise and thump together could reach about 1.5, hence the clamp.
            s[i] = Math.Clamp((low * 1.5f * env + thump * 0.7f) * 0.7f, -1f, 1f);
        }
        return AudioClip.FromSamples(name, s, Rate);
    }

    /// <summary>A tumble: cloth brushing the ground twice, a soft knock between.</summary>
    static AudioClip Roll()
    {
        var r = new SeededRandom(29);
        float[] s = new float[(int)(Rate * 0.55f)];
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            low += (r.Range(-1f, 1f) - low) * 0.15f;
            // Two bell-shaped swells, centred at 0.08 s and 0.34 s; the second is weaker but
            // wider.
            float brush = MathF.Exp(-MathF.Pow((t - 0.08f) / 0.06f, 2f)) + 0.8f * MathF.Exp(-MathF.Pow((t - 0.34f) / 0.09f, 2f));
            float knock = MathF.Sin(MathF.Tau * 110f * t) * MathF.Exp(-MathF.Abs(t - 0.2f) * 60f);
            s[i] = (low * brush * 1.4f + knock * 0.4f) * 0.55f;
        }
        return AudioClip.FromSamples("roll", s, Rate);
    }

    /// <summary>A falling groan over a heavy body-fall.</summary>
    static AudioClip Death()
    {
        var r = new SeededRandom(31);
        float[] s = new float[(int)(Rate * 0.9f)];
        float low = 0f, phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            low += (r.Range(-1f, 1f) - low) * 0.1f;
            // Phase is summed step by step because the pitch falls, from 180 Hz to 99 Hz.
            // Multiplying the changing pitch by t would make it drop twice as fast.
            phase += MathF.Tau * (180f - 90f * t) / Rate;
            float voice = (MathF.Sin(phase) + 0.4f * MathF.Sin(2f * phase) + 0.2f * MathF.Sin(3f * phase)) * MathF.Min(1f, t * 30f) * MathF.Exp(-t * 4f);
            // The body-fall starts at 0.35 s, where the 60 Hz tone has completed 21 whole cycles
            // and so enters near zero.
            float fall = t > 0.35f ? (low * 1.6f + MathF.Sin(MathF.Tau * 60f * t)) * MathF.Exp(-(t - 0.35f) * 12f) : 0f;
            s[i] = Math.Clamp((voice * 0.35f + fall * 0.6f) * 0.8f, -1f, 1f);
        }
        return AudioClip.FromSamples("death", s, Rate);
    }

    /// <summary>A bright two-note chime for a pick-up.</summary>
    static AudioClip Bottle()
    {
        float[] s = new float[(int)(Rate * 0.5f)];
        foreach ((float at, float pitch) in new[] { (0f, 880f), (0.09f, 1318.5f) })
            for (int i = (int)(at * Rate); i < s.Length; i++)
            {
                float t = i / (float)Rate - at;
                float env = MathF.Min(1f, t * 400f) * MathF.Exp(-t * 9f);
                // Added, not assigned, because the second note starts while the first still rings.
                // Their peaks sum to at most 0.78, so no clamp is needed.
                s[i] += (MathF.Sin(MathF.Tau * pitch * t) + 0.3f * MathF.Sin(MathF.Tau * pitch * 2.01f * t)) * env * 0.3f;
            }
        return AudioClip.FromSamples("bottle", s, Rate);
    }

    /// <summary>Coming through a portal: a rising airy sweep under a soft open chord.</summary>
    static AudioClip Arrive()
    {
        var r = new SeededRandom(37);
        float[] s = new float[(int)(Rate * 1.2f)];
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            low += (r.Range(-1f, 1f) - low) * (0.02f + 0.2f * t);
            // Half a sine over the clip's 1.2 s: silent at both ends, loudest at 0.6 s.
            float swell = MathF.Sin(MathF.PI * MathF.Min(1f, t / 1.2f));
            float chord = MathF.Sin(MathF.Tau * 392f * t) + MathF.Sin(MathF.Tau * 587.3f * t) * 0.7f + MathF.Sin(MathF.Tau * 784f * t) * 0.4f;
            s[i] = (low * 1.5f + chord * 0.12f * MathF.Exp(-t * 2f)) * swell * 0.45f;
        }
        return AudioClip.FromSamples("arrive", s, Rate);
    }
}
