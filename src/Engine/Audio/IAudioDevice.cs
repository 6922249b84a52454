namespace Emberfall.Engine.Audio;

/// <summary>
/// What the engine needs of a sound device: voices that play a clip at a volume, pitch and pan.
/// Handles are positive; 0 means nothing plays (no device, or a clip it could not load).
/// </summary>
public interface IAudioDevice : IDisposable
{
    bool IsReady { get; }

    /// <summary>Scales every voice, 0..1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Starts a voice. Pan runs from -1 (left) to 1 (right).</summary>
    int Play(AudioClip clip, float volume, float pitch, float pan, bool loop);

    void SetVoice(int voice, float volume, float pitch, float pan);

    void Stop(int voice);

    /// <summary>Once per frame: streams and finished voices.</summary>
    void Update();
}

/// <summary>No sound at all: headless runs, or a machine without a sound device.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public bool IsReady => false;

    public float MasterVolume { get; set; } = 1f;

    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop) => 0;

    public void SetVoice(int voice, float volume, float pitch, float pan) { }

    public void Stop(int voice) { }

    public void Update() { }

    public void Dispose() { }
}
