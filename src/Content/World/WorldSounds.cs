/*
 * Synthesises short sound effects in code: each builder fills a float buffer, one element per
 * sample, from noise, sines and decay envelopes. Layers are added into the same buffer, and Finish
 * then limits it and wraps it as a clip. Each noisy sound has its own generator with a fixed seed,
 * so the order of its draws is part of the sound: an extra draw changes everything after it.
 */
using Emberfall.Content.Sounds;
using Emberfall.Engine;
using Emberfall.Engine.Audio;

namespace Emberfall.Content.World;

/// <summary>Generated sounds of world props: breaking wood, glass and stone, a sliding door and a pick-up chime.</summary>
public static class WorldSounds
{
    const int Rate = SoundSynth.Rate;

    /// <summary>Splintering wood: a dull knock, then a handful of dry cracks.</summary>
    public static AudioClip BreakWood()
    {
        var r = new SeededRandom(31);
        float[] s = new float[(int)(Rate * 0.7f)];
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // Each step moves 12% of the way towards fresh noise, which keeps only the dull low
            // part.
            low += (r.Range(-1f, 1f) - low) * 0.12f;
            // The last factor climbs from 0 to 1 in the first third of a millisecond, so the clip
            // does not open with a click.
            s[i] = (low * 2f + 0.5f * MathF.Sin(MathF.Tau * 95f * t)) * MathF.Exp(-t * 14f) * MathF.Min(1f, t * 3000f);
        }
        for (int crack = 0; crack < 7; crack++) AddBurst(s, r, r.Range(0.01f, 0.35f), 0.04f, 0.5f, 0.7f);
        return Finish("breakwood", s);
    }

    /// <summary>Breaking glass: a bright crash and falling shards that ring high.</summary>
    public static AudioClip BreakGlass()
    {
        var r = new SeededRandom(37);
        float[] s = new float[(int)(Rate * 0.9f)];
        AddBurst(s, r, 0f, 0.12f, 1f, 0.6f);
        for (int shard = 0; shard < 14; shard++)
        {
            float at = r.Range(0.02f, 0.6f), pitch = r.Range(2800f, 6200f), level = r.Range(0.15f, 0.35f);
            for (int i = (int)(at * Rate); i < s.Length; i++)
            {
                float t = i / (float)Rate - at;
                float env = MathF.Exp(-t * 40f);
                // The envelope falls below 0.001 after about 0.17 s, so the rest of the buffer is
                // skipped for this shard.
                if (env < 1e-3f) break;
                s[i] += MathF.Sin(MathF.Tau * pitch * t) * env * level;
            }
        }
        return Finish("breakglass", s);
    }

    /// <summary>Crumbling stone: a heavy low thud and grit rolling away.</summary>
    public static AudioClip BreakStone()
    {
        var r = new SeededRandom(41);
        float[] s = new float[(int)(Rate * 1.0f)];
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            low += (r.Range(-1f, 1f) - low) * 0.05f;
            // The pitch is the slope of the phase, 70 - 60t, so it sinks from 70 Hz to 10 Hz over
            // the second.
            s[i] = (low * 4f + 0.6f * MathF.Sin(MathF.Tau * (70f - 30f * t) * t)) * MathF.Exp(-t * 5f) * MathF.Min(1f, t * 1500f);
        }
        for (int grit = 0; grit < 10; grit++) AddBurst(s, r, r.Range(0.05f, 0.7f), 0.03f, 0.25f, 0.3f);
        return Finish("breakstone", s);
    }

    /// <summary>A pneumatic slide: a hiss that swells and fades over a low motor hum.</summary>
    public static AudioClip DoorSlide()
    {
        var r = new SeededRandom(43);
        const float length = 0.8f;
        float[] s = new float[(int)(Rate * length)];
        float band = 0f, low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float noise = r.Range(-1f, 1f);
            low += (noise - low) * 0.3f;
            // Noise minus its smoothed copy leaves the high part, the hiss.
            band = noise - low;
            // Zero at both ends and 1 at 0.4 s; squared for the hiss, which therefore rises later
            // than the hum.
            float swell = MathF.Sin(MathF.PI * t / length);
            float hum = MathF.Sin(MathF.Tau * 110f * t) * 0.3f + MathF.Sin(MathF.Tau * 220f * t) * 0.12f;
            s[i] = (band * 0.45f * swell * swell + hum * swell) * 0.8f;
        }
        return Finish("doorslide", s);
    }

    /// <summary>A pick-up: two quick rising bell tones.</summary>
    public static AudioClip PickUp()
    {
        float[] s = new float[(int)(Rate * 0.4f)];
        foreach ((float at, float pitch) in new[] { (0f, 880f), (0.09f, 1320f) })
            for (int i = (int)(at * Rate); i < s.Length; i++)
            {
                float t = i / (float)Rate - at;
                s[i] += (MathF.Sin(MathF.Tau * pitch * t) + 0.3f * MathF.Sin(MathF.Tau * pitch * 2f * t)) * MathF.Exp(-t * 12f) * MathF.Min(1f, t * 800f) * 0.4f;
            }
        return Finish("pickup", s);
    }

    /// <summary>
    /// Lazy: a clip is synthesised only when the enumeration reaches it, and again on each new
    /// enumeration.
    /// </summary>
    public static IEnumerable<AudioClip> All()
    {
        yield return BreakWood();
        yield return BreakGlass();
        yield return BreakStone();
        yield return DoorSlide();
        yield return PickUp();
    }

    /// <summary>A short burst of bright noise at a moment, for cracks and crashes.</summary>
    static void AddBurst(float[] s, SeededRandom r, float at, float length, float level, float brightness)
    {
        float previous = 0f;
        // A burst that runs past the buffer is cut off at its end; the start is not clamped, so it
        // must not be negative.
        int start = (int)(at * Rate), end = Math.Min(s.Length, start + (int)(length * Rate));
        for (int i = start; i < end; i++)
        {
            float t = (i - start) / (float)Rate;
            float noise = r.Range(-1f, 1f);
            // Takes away part of the previous sample to thin the lows: 0.7 of it at brightness
            // 0.3, nothing at 1.
            float bright = noise - previous * (1f - brightness);
            previous = noise;
            // Dividing by the length makes every burst fade to exp(-6), about 0.0025, by its end.
            s[i] += bright * level * MathF.Exp(-t * 6f / length);
        }
    }

    static AudioClip Finish(string name, float[] s)
    {
        // Summed layers can pass 1, so they are clamped before scaling; the peak is then 0.8.
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i], -1f, 1f) * 0.8f;
        return AudioClip.FromSamples(name, s, Rate);
    }
}
