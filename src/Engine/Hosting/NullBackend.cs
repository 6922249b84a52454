using System.Numerics;
using Emberfall.Engine.Audio;

namespace Emberfall.Engine.Hosting;

/// <summary>
/// No window, no sound: input comes only from scripts, and nothing is drawn. Tests and benchmarks
/// hook in their own input, sound device and a look at each frame instead of writing backends of their own.
/// </summary>
public sealed class NullBackend(IAudioDevice? audio = null) : IBackend
{
    public bool HasWindow => false;

    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public bool CloseRequested => false;

    public IAudioDevice Audio { get; } = audio ?? new NullAudioDevice();

    public IDisplay Display { get; } = new NullDisplay();

    /// <summary>Writes the frame's input (keys, mouse, touches) after the screen size is set, every frame.</summary>
    public Action<InputState>? ScriptedInput { get; set; }

    /// <summary>Sees each frame at the point a window would draw it, with its editor drawing still in place.</summary>
    public Action<GameEngine>? Drawn { get; set; }

    public void PollInput(InputState input)
    {
        input.SetScreenSize(ScreenSize);
        ScriptedInput?.Invoke(input);
    }

    public void Render(GameEngine engine) => Drawn?.Invoke(engine);

    public void Dispose() => Audio.Dispose();
}
