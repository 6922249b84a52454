/*
 * Checks when debug shapes are collected and which colour they get. One test runs whole frames and
 * reads the shape count from the backend's draw callback, since the list is empty again once the
 * frame returns. The other fills a DebugDraw directly.
 */
using Emberfall.Engine.Hosting;
using System.Numerics;
using Emberfall.Engine.Rendering;
using Emberfall.Engine.Tests.Audio;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Rendering;

public class DebugDrawTests
{
    sealed class Gizmo : Component
    {
        protected override void OnEditorDraw(DebugDraw draw)
        {
            // Only the sphere names its colour. The box and ray use the current one, which is left
            // yellow so the test can see it return to white.
            draw.WireSphere(Transform.Position, 2f, Color.Red);
            draw.Color = Color.Yellow;
            draw.WireBox(Transform.Position, Vector3.One);
            draw.Ray(Transform.Position, Vector3.UnitZ);
        }
    }

    [Fact]
    public void Editor_drawing_is_collected_only_with_the_overlay_and_cleared_after_the_frame()
    {
        // Starts at -1 so that a count of 0 proves the draw callback ran.
        int shapesAtDraw = -1;
        using var engine = new GameEngine(new NullBackend { Drawn = e => shapesAtDraw = e.DebugDraw.Count }, CleanRoom.Options);
        engine.Scene.CreateObject("gizmo").AddComponent<Gizmo>();

        engine.RunFrame(0.02f);
        Assert.Equal(0, shapesAtDraw);

        engine.DebugOverlay = true;
        engine.RunFrame(0.02f);
        Assert.Equal(3, shapesAtDraw);
        Assert.Equal(0, engine.DebugDraw.Count);
        Assert.Equal(Color.White, engine.DebugDraw.Color);
    }

    [Fact]
    public void Current_colour_applies_to_shapes_drawn_without_one()
    {
        var draw = new DebugDraw();
        draw.Color = Color.Cyan;
        draw.Line(Vector3.Zero, Vector3.One);
        draw.WireBox(Vector3.Zero, Vector3.One, Color.Red);
        Assert.Equal(Color.Cyan, draw.Lines[0].Color);
        Assert.Equal(Color.Red, draw.Boxes[0].Color);
    }
}
