using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game.Tests.Support;

/// <summary>No window and no sound; input queued by a test reaches the next frame after its one-frame flags clear.</summary>
public sealed class TestBackend : IBackend
{
    readonly List<Action<InputState>> next = new();

    public bool HasWindow => false;

    public Vector2 ScreenSize => new(1280, 720);

    public bool CloseRequested => false;

    public IAudioDevice Audio { get; } = new NullAudioDevice();

    public IDisplay Display { get; } = new NullDisplay();

    public void NextFrame(Action<InputState> input) => next.Add(input);

    public void PollInput(InputState input)
    {
        input.SetScreenSize(ScreenSize);
        foreach (Action<InputState> a in next) a(input);
        next.Clear();
    }

    /// <summary>The editor drawing of the last frame, copied before the engine clears it.</summary>
    public List<DebugLine> Lines { get; } = new();

    public List<DebugSphere> Spheres { get; } = new();

    public void Render(GameEngine engine)
    {
        Lines.Clear();
        Lines.AddRange(engine.DebugDraw.Lines);
        Spheres.Clear();
        Spheres.AddRange(engine.DebugDraw.Spheres);
    }

    public void Dispose() => Audio.Dispose();
}
