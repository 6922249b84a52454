using Emberfall.Engine.Rendering;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Scene;

/// <summary>
/// A component switched off and on again, as an agent does each time its owner stops to attack,
/// must leave the callback lists as they were, whichever passes happen to run.
/// </summary>
public class ToggleAllocationTests
{
    /// <summary>Listens for every per-component callback the scene keeps a list for.</summary>
    sealed class EveryCallback : Component
    {
        protected override void PhysicsStep() { }
        protected override void FrameUpdate() { }
        protected override void LateFrameUpdate() { }
        protected override void OnScreenGui() { }
        protected override void OnEditorDraw(DebugDraw draw) { }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Toggling_a_component_every_frame_allocates_nothing(bool paused, bool overlay)
    {
        using var content = new TestContent();
        using GameEngine engine = content.CreateEngine();
        engine.DebugOverlay = overlay;
        EveryCallback toggled = engine.Scene.CreateObject("Toggled").AddComponent<EveryCallback>();
        engine.Scene.CreateObject("Steady").AddComponent<EveryCallback>();
        engine.RunFrame(1f / 60f);
        engine.Paused = paused;

        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                toggled.Enabled = false;
                toggled.Enabled = true;
                engine.RunFrame(1f / 60f);
            }
        }

        Frames(100);
        // A list that grows with every toggle shows in every round.
        long least = Allocations.LeastOf(3, _ => Frames(400));
        Assert.Equal(0, least);
    }
}
