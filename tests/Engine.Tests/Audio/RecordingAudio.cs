using System.Numerics;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Hosting;

namespace Emberfall.Engine.Tests.Audio;

/// <summary>A sound device that plays nothing and remembers every voice it was given.</summary>
sealed class RecordingAudio : IAudioDevice
{
    public readonly List<(AudioClip Clip, float Volume, float Pitch, float Pan, bool Loop)> Played = new();
    public readonly List<(int Voice, float Volume, float Pan)> Updates = new();
    public readonly List<int> Stopped = new();

    public bool IsReady => true;

    public float MasterVolume { get; set; } = 1f;

    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        Played.Add((clip, volume, pitch, pan, loop));
        return Played.Count;
    }

    public void SetVoice(int voice, float volume, float pitch, float pan) => Updates.Add((voice, volume, pan));

    public void Stop(int voice) => Stopped.Add(voice);

    public void Update() { }

    public void Dispose() { }
}

/// <summary>A headless backend with the recording sound device.</summary>
sealed class RecordingBackend : IBackend
{
    public RecordingAudio Recorder { get; } = new();

    public bool HasWindow => false;

    public Vector2 ScreenSize => new(1280, 720);

    public bool CloseRequested => false;

    public IAudioDevice Audio => Recorder;

    public IDisplay Display { get; } = new NullDisplay();

    public int Renders;

    public int DebugShapesAtRender;

    public void PollInput(InputState input) => input.SetScreenSize(ScreenSize);

    public void Render(GameEngine engine)
    {
        Renders++;
        DebugShapesAtRender = engine.DebugDraw.Count;
    }

    public void Dispose() { }
}
