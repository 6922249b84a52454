using Emberfall.Engine;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game.Tests.Support;

/// <summary>
/// The null backend with a test's hands on it: input queued here reaches the next frame after its
/// one-frame flags clear, and each frame's editor drawing is kept before the engine clears it.
/// </summary>
public sealed class TestBackend
{
    readonly List<Action<InputState>> next = new();

    public TestBackend()
    {
        Device = new NullBackend
        {
            ScriptedInput = input =>
            {
                foreach (Action<InputState> a in next) a(input);
                next.Clear();
            },
            Drawn = engine =>
            {
                Lines.Clear();
                Lines.AddRange(engine.DebugDraw.Lines);
                Spheres.Clear();
                Spheres.AddRange(engine.DebugDraw.Spheres);
            },
        };
    }

    /// <summary>The backend the engine runs on.</summary>
    public NullBackend Device { get; }

    public void NextFrame(Action<InputState> input) => next.Add(input);

    /// <summary>The editor drawing of the last frame.</summary>
    public List<DebugLine> Lines { get; } = new();

    public List<DebugSphere> Spheres { get; } = new();
}
