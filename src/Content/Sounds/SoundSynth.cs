using Emberfall.Engine;
using Emberfall.Engine.Audio;

namespace Emberfall.Content.Sounds;

/// <summary>Generated sound effects: noise and tones shaped by envelopes, at 22,050 samples per second.</summary>
public static class SoundSynth
{
    public const int Rate = 22050;

    /// <summary>What a foot lands on, for the sound of the step.</summary>
    public enum Surface { Hard, Soft, Wood, Metal }

    /// <summary>A soft scuff: low-passed noise with a quick thump; variant changes the noise and the tone.</summary>
    public static AudioClip Footstep(string name, int variant) => Footstep(name, variant, Surface.Hard);

    /// <summary>A step on a surface: grit on stone, a hushed crunch on sand and grass, a hollow knock on
    /// wood, a ring on metal.</summary>
    public static AudioClip Footstep(string name, int variant, Surface surface)
    {
        var r = new SeededRandom(100 + variant + 10 * (int)surface);
        float length = surface == Surface.Soft ? 0.2f : surface == Surface.Metal ? 0.24f : 0.16f;
        float[] s = new float[(int)(Rate * length)];
        float low = 0f, thump = 70f + variant * 9f;
        float smoothing = surface == Surface.Soft ? 0.45f : 0.18f;
        float decay = surface == Surface.Soft ? 26f : 38f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            low += (r.Range(-1f, 1f) - low) * smoothing;
            float env = MathF.Exp(-t * decay) * MathF.Min(1f, t * 600f);
            float body = surface switch
            {
                Surface.Soft => low * 1.1f + 0.2f * MathF.Sin(MathF.Tau * thump * t),
                Surface.Wood => low * 0.9f + 0.8f * MathF.Sin(MathF.Tau * (thump * 2.2f) * t) * MathF.Exp(-t * 20f),
                Surface.Metal => low * 1.1f + 0.35f * MathF.Sin(MathF.Tau * (1400f + variant * 90f) * t) * MathF.Exp(-t * 14f),
                _ => low * 1.6f + 0.5f * MathF.Sin(MathF.Tau * thump * t),
            };
            s[i] = body * env * 0.55f;
        }
        return AudioClip.FromSamples(name, s, Rate);
    }

    /// <summary>A gunshot: a bright crack over a falling low boom.</summary>
    public static AudioClip Shot()
    {
        var r = new SeededRandom(7);
        float[] s = new float[(int)(Rate * 0.45f)];
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float noise = r.Range(-1f, 1f);
            low += (noise - low) * 0.08f;
            float crack = noise * MathF.Exp(-t * 60f);
            float boom = (low * 2.5f + MathF.Sin(MathF.Tau * (90f - 120f * t) * t)) * MathF.Exp(-t * 9f);
            s[i] = Math.Clamp((crack * 0.8f + boom * 0.6f) * MathF.Min(1f, t * 4000f), -1f, 1f) * 0.8f;
        }
        return AudioClip.FromSamples("shot", s, Rate);
    }

    /// <summary>A reload: two metallic clicks a short moment apart.</summary>
    public static AudioClip Reload()
    {
        var r = new SeededRandom(11);
        float[] s = new float[(int)(Rate * 0.4f)];
        foreach ((float at, float pitch) in new[] { (0.02f, 2300f), (0.24f, 1700f) })
            for (int i = (int)(at * Rate); i < s.Length; i++)
            {
                float t = i / (float)Rate - at;
                float env = MathF.Exp(-t * 90f);
                if (env < 1e-3f) break;
                s[i] += (MathF.Sin(MathF.Tau * pitch * t) * 0.6f + r.Range(-1f, 1f) * 0.4f) * env * 0.6f;
            }
        return AudioClip.FromSamples("reload", s, Rate);
    }

    /// <summary>A bullet hitting something solid: a short dull thud with grit.</summary>
    public static AudioClip Impact()
    {
        var r = new SeededRandom(13);
        float[] s = new float[(int)(Rate * 0.22f)];
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            low += (r.Range(-1f, 1f) - low) * 0.25f;
            s[i] = (low * 1.4f + 0.4f * MathF.Sin(MathF.Tau * 140f * t)) * MathF.Exp(-t * 28f) * MathF.Min(1f, t * 2000f) * 0.7f;
        }
        return AudioClip.FromSamples("impact", s, Rate);
    }
}
