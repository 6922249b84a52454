using Emberfall.Engine;
using Emberfall.Engine.Audio;

namespace Emberfall.Content.Sounds;

/// <summary>Quiet looping backgrounds for levels: wind, and wind with distant birds.</summary>
public static class Ambience
{
    const int Rate = SoundSynth.Rate;
    const float LoopSeconds = 8f;

    public static IEnumerable<AudioClip> All() => [Wind("ambience-open", withBirds: false, seed: 41), Wind("ambience-courtyard", withBirds: true, seed: 43)];

    static AudioClip Wind(string name, bool withBirds, int seed)
    {
        var r = new SeededRandom(seed);
        int n = (int)(Rate * LoopSeconds), fade = Rate / 20;
        // A little beyond the loop, to fold back over its start so the end runs on into it.
        float[] s = new float[n + fade];
        float low = 0f, lower = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            low += (r.Range(-1f, 1f) - low) * 0.03f;
            lower += (low - lower) * 0.05f;
            // Gusts in whole cycles over the loop, so it joins without a seam in its swell.
            float gust = 0.6f + 0.25f * MathF.Sin(MathF.Tau * t * 2f / LoopSeconds) + 0.15f * MathF.Sin(MathF.Tau * t * 5f / LoopSeconds + 1f);
            s[i] = lower * 6f * gust * 0.5f;
        }
        if (withBirds)
            foreach (float at in new[] { 1.1f, 1.35f, 4.6f, 6.2f, 6.4f })
            {
                float pitch = 2600f + r.Range(-300f, 400f);
                for (int i = (int)(at * Rate); i < Math.Min(n, (int)((at + 0.12f) * Rate)); i++)
                {
                    float t = i / (float)Rate - at;
                    float sweep = pitch * (1f + 0.25f * MathF.Sin(MathF.Tau * 18f * t));
                    s[i] += MathF.Sin(MathF.Tau * sweep * t) * MathF.Sin(MathF.PI * t / 0.12f) * 0.08f;
                }
            }
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            s[i] = s[i] * w + s[n + i] * (1f - w);
        }
        return AudioClip.FromSamples(name, s.AsSpan(0, n).ToArray(), Rate);
    }
}
