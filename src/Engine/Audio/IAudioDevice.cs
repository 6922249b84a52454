namespace Emberfall.Engine.Audio;

/// <summary>What the engine needs of a sound device. Placeholder until audio lands.</summary>
public interface IAudioDevice : IDisposable
{
    bool IsReady { get; }
}

/// <summary>No sound at all: headless runs, or a machine without a sound device.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public bool IsReady => false;

    public void Dispose() { }
}
