using System.Numerics;
using Emberfall.Engine.Audio;

namespace Emberfall.Engine.Hosting;

/// <summary>
/// The platform as a replay sees it: the game's input comes from the recording alone (the devices
/// drive the replay's own controls), and frames run to catch up at a high speed are not drawn.
/// </summary>
public sealed class ReplayBackend(IBackend inner) : IBackend
{
    IBackend Inner { get; } = inner;

    /// <summary>Whether the frame that runs now is shown.</summary>
    public bool Drawing { get; set; } = true;

    public bool HasWindow => Inner.HasWindow;

    public Vector2 ScreenSize => Inner.ScreenSize;

    public bool CloseRequested => Inner.CloseRequested;

    public IAudioDevice Audio => Inner.Audio;

    public IDisplay Display => Inner.Display;

    public void PollInput(InputState input) => input.SetScreenSize(Inner.ScreenSize);

    public void Render(GameEngine engine)
    {
        if (Drawing) Inner.Render(engine);
    }

    public void PresentScreen(GameEngine engine) => Inner.PresentScreen(engine);

    // The window belongs to whoever opened it.
    public void Dispose() { }
}
