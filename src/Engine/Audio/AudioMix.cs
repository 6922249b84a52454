namespace Emberfall.Engine.Audio;

/// <summary>The player's volumes per kind of sound, on top of the device's master volume.</summary>
public sealed class AudioMix
{
    public float Effects = 1f;
    public float Music = 1f;

    public float VolumeOf(bool music) => Math.Clamp(music ? Music : Effects, 0f, 1f);
}
