/*
 * Synthesises the weapon sounds sample by sample, with no recorded audio. All lazily yields each
 * clip from one of three recipes: Report for shots, Clicks for reloads and the casing, Thud for
 * the punch. Each clip has its own seeded generator, so adding or reordering clips leaves the
 * noise of the others alone.
 */
using Emberfall.Content.Sounds;
using Emberfall.Engine;
using Emberfall.Engine.Audio;

namespace Emberfall.Content.Weapons;

/// <summary>Each gun's own report and reload, a punch landing, and a casing on the floor.</summary>
public static class WeaponSounds
{
    const int Rate = SoundSynth.Rate;

    public static IEnumerable<AudioClip> All()
    {
        // Pistol: short and sharp. Rifle: a punchier crack with more body. Shotgun: a long, low boom.
        yield return Report("handgun shot", seed: 21, seconds: 0.32f, crackDecay: 80f, boomHz: 140f, boomDecay: 14f, boom: 0.45f);
        yield return Report("machinegun shot", seed: 22, seconds: 0.38f, crackDecay: 55f, boomHz: 100f, boomDecay: 11f, boom: 0.6f);
        yield return Report("shotgun shot", seed: 23, seconds: 0.7f, crackDecay: 35f, boomHz: 65f, boomDecay: 5.5f, boom: 0.9f);
        yield return Clicks("handgun reload", seed: 31, 0.55f, (0.03f, 1900f, 1f), (0.3f, 2600f, 0.9f), (0.42f, 3100f, 0.7f));
        yield return Clicks("machinegun reload", seed: 32, 1.0f, (0.05f, 1200f, 0.8f), (0.45f, 1500f, 1f), (0.78f, 2400f, 0.9f), (0.86f, 1800f, 0.8f));
        yield return Clicks("shotgun reload", seed: 33, 1.1f, (0.05f, 900f, 0.7f), (0.3f, 950f, 0.7f), (0.55f, 900f, 0.7f), (0.85f, 700f, 1f), (0.97f, 1100f, 1f));
        yield return Clicks("casing", seed: 34, 0.25f, (0.0f, 5200f, 0.35f), (0.09f, 4700f, 0.2f));
        yield return Thud("punch hit", seed: 35);
    }

    static AudioClip Report(string name, int seed, float seconds, float crackDecay, float boomHz, float boomDecay, float boom)
    {
        var r = new SeededRandom(seed);
        float[] s = new float[(int)(Rate * seconds)];
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float noise = r.Range(-1f, 1f);
            // A simple low-pass filter: low moves 7% of the way to the new noise value each
            // sample, which keeps the rumble and drops the hiss.
            low += (noise - low) * 0.07f;
            float crack = noise * MathF.Exp(-t * crackDecay);
            // The phase is quadratic in t, so the pitch falls as boomHz * (1 - 1.6t): the
            // handgun's 140 Hz sinks to about 68 Hz by 0.32 s.
            float body = (low * 2.6f + MathF.Sin(MathF.Tau * (boomHz - 0.8f * boomHz * t) * t)) * MathF.Exp(-t * boomDecay);
            // The ramp reaches 1 after 0.25 ms, so the clip starts from zero without a pop.
            // Clamping comes before the final 0.8, which limits peaks to 0.8.
            s[i] = Math.Clamp((crack * 0.8f + body * boom) * MathF.Min(1f, t * 4000f), -1f, 1f) * 0.8f;
        }
        return AudioClip.FromSamples(name, s, Rate);
    }

    /// <summary>Metallic clicks at set moments: (seconds, pitch, loudness).</summary>
    static AudioClip Clicks(string name, int seed, float seconds, params (float At, float Pitch, float Gain)[] clicks)
    {
        var r = new SeededRandom(seed);
        float[] s = new float[(int)(Rate * seconds)];
        foreach ((float at, float pitch, float gain) in clicks)
            for (int i = (int)(at * Rate); i < s.Length; i++)
            {
                float t = i / (float)Rate - at;
                float env = MathF.Exp(-t * 70f);
                // The envelope falls below 0.001 after about 0.099 s, which ends the click early.
                if (env < 1e-3f) break;
                // Added rather than assigned, because clicks can overlap: the casing's second
                // starts at 0.09 s, before the first has ended.
                s[i] += (MathF.Sin(MathF.Tau * pitch * t) * 0.6f + r.Range(-1f, 1f) * 0.4f) * env * 0.6f * gain;
            }
        return AudioClip.FromSamples(name, s, Rate);
    }

    static AudioClip Thud(string name, int seed)
    {
        var r = new SeededRandom(seed);
        float[] s = new float[(int)(Rate * 0.18f)];
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            low += (r.Range(-1f, 1f) - low) * 0.12f;
            // By the clip's end at 0.18 s the decay is down to about 0.005, so the cut is barely
            // heard.
            s[i] = (low * 1.8f + 0.7f * MathF.Sin(MathF.Tau * 85f * t)) * MathF.Exp(-t * 30f) * MathF.Min(1f, t * 3000f) * 0.8f;
        }
        return AudioClip.FromSamples(name, s, Rate);
    }
}
