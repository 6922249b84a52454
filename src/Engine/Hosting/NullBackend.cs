using System.Numerics;
using Emberfall.Engine.Audio;

namespace Emberfall.Engine.Hosting;

/// <summary>No window, no sound: input comes only from scripts, and nothing is drawn.</summary>
public sealed class NullBackend : IBackend
{
    public bool HasWindow => false;

    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public bool CloseRequested => false;

    public IAudioDevice Audio { get; } = new NullAudioDevice();

    public IDisplay Display { get; } = new NullDisplay();

    public void PollInput(InputState input) => input.SetScreenSize(ScreenSize);

    public void Render(GameEngine engine) { }

    public void Dispose() => Audio.Dispose();
}
