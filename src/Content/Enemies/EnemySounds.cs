using Emberfall.Engine;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Levels;
using Emberfall.Content.Sounds;

namespace Emberfall.Content.Enemies;

/// <summary>The enemies' sounds: a bullet striking flesh, a zombie's moan, swipe and dying groan, a thrown stone's whoosh and knock, and a grunt for the hurt and the fallen.</summary>
public static class EnemySounds
{
    const int Rate = SoundSynth.Rate;

    public static void Register(AssetRegistry assets)
    {
        foreach (AudioClip clip in new[] { Swipe(), Whoosh(), Knock(), Grunt(), Groan(), Moan(), FleshHit() }) assets.Register(clip.Name, clip);
    }

    /// <summary>Air torn by an arm: band-passed noise swelling and falling in a quarter second.</summary>
    static AudioClip Swipe()
    {
        var r = new SeededRandom(21);
        float[] s = new float[(int)(Rate * 0.28f)];
        float low = 0f, band = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float noise = r.Range(-1f, 1f);
            low += (noise - low) * 0.35f;
            band += (low - band) * 0.12f;
            float env = MathF.Sin(MathF.PI * Math.Min(1f, t / 0.28f));
            s[i] = (low - band) * env * env * 1.6f;
        }
        return AudioClip.FromSamples("swipe", s, Rate);
    }

    /// <summary>A stone leaving the hand: a short rising rush of noise.</summary>
    static AudioClip Whoosh()
    {
        var r = new SeededRandom(23);
        float[] s = new float[(int)(Rate * 0.35f)];
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            low += (r.Range(-1f, 1f) - low) * (0.05f + 0.3f * t);
            s[i] = low * MathF.Sin(MathF.PI * t / 0.35f) * 1.4f;
        }
        return AudioClip.FromSamples("whoosh", s, Rate);
    }

    /// <summary>A stone striking the ground: a hard click over a short low knock.</summary>
    static AudioClip Knock()
    {
        var r = new SeededRandom(29);
        float[] s = new float[(int)(Rate * 0.15f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float click = r.Range(-1f, 1f) * MathF.Exp(-t * 160f);
            float knock = MathF.Sin(MathF.Tau * 210f * t) * MathF.Exp(-t * 35f);
            s[i] = (click * 0.6f + knock * 0.7f) * 0.8f;
        }
        return AudioClip.FromSamples("knock", s, Rate);
    }

    /// <summary>A hurt grunt: a falling voiced tone with a little breath.</summary>
    static AudioClip Grunt()
    {
        var r = new SeededRandom(31);
        float[] s = new float[(int)(Rate * 0.3f)];
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            phase += MathF.Tau * (170f - 90f * t) / Rate;
            float voice = MathF.Sin(phase) + 0.5f * MathF.Sin(2f * phase) + 0.25f * MathF.Sin(3f * phase);
            float env = MathF.Min(1f, t * 60f) * MathF.Exp(-t * 9f);
            s[i] = (voice * 0.45f + r.Range(-1f, 1f) * 0.08f) * env;
        }
        return AudioClip.FromSamples("grunt", s, Rate);
    }

    /// <summary>A zombie's last groan: a low, wavering voice sinking into a rasp.</summary>
    static AudioClip Groan() => Voice("groan", 37, 0.9f, 95f, 35f, 2.6f);

    /// <summary>A walking zombie's moan: the same voice, higher, slower to fade.</summary>
    static AudioClip Moan() => Voice("moan", 43, 1.2f, 120f, 20f, 1.8f);

    static AudioClip Voice(string name, int seed, float seconds, float pitch, float fall, float fade)
    {
        var r = new SeededRandom(seed);
        float[] s = new float[(int)(Rate * seconds)];
        float phase = 0f, rasp = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            phase += MathF.Tau * (pitch - fall * t + 6f * MathF.Sin(MathF.Tau * 5f * t)) / Rate;
            rasp += (r.Range(-1f, 1f) - rasp) * 0.2f;
            float voice = MathF.Sin(phase) + 0.6f * MathF.Sin(2f * phase) + 0.3f * MathF.Sin(3f * phase);
            float env = MathF.Min(1f, t * 12f) * MathF.Exp(-t * fade);
            s[i] = (voice * 0.4f + rasp * (0.15f + 0.3f * t)) * env;
        }
        return AudioClip.FromSamples(name, s, Rate);
    }

    /// <summary>A bullet striking a body: a short wet slap over a soft low thump.</summary>
    static AudioClip FleshHit()
    {
        var r = new SeededRandom(41);
        float[] s = new float[(int)(Rate * 0.18f)];
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            low += (r.Range(-1f, 1f) - low) * 0.45f;
            float slap = low * MathF.Exp(-t * 55f);
            float thump = MathF.Sin(MathF.Tau * (120f - 200f * t) * t) * MathF.Exp(-t * 30f);
            s[i] = (slap * 0.9f + thump * 0.6f) * MathF.Min(1f, t * 3000f) * 0.8f;
        }
        return AudioClip.FromSamples("fleshhit", s, Rate);
    }
}
