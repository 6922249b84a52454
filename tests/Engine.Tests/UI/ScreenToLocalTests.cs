/*
 * Checks how a UiRect converts screen points to its own coordinates, which count from its pivot in
 * canvas units, and when it reports that it cannot. The first test covers a screen canvas at two
 * scales, the second an element outside any canvas, and the third a canvas standing in the world
 * and seen through a camera. Each runs a frame before converting, after the elements are set up.
 * The world test also follows the same geometry through pointer routing and drawing, so the three
 * must agree.
 */
using System.Numerics;
using Emberfall.Engine.Rendering;
using Emberfall.Engine.UI;

namespace Emberfall.Engine.Tests.UI;

public class ScreenToLocalTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Screen_points_convert_relative_to_the_pivot_at_the_pivot_and_the_far_corner(float canvasScale)
    {
        using var ui = new UiFixture(1600f, 1200f);
        ui.Canvas.ScaleFactor = canvasScale;
        // A joystick background with its pivot at its bottom-right corner, as the stick expects.
        UiRect background = ui.Element("Background", null, Vector2.Zero, Vector2.Zero, new Vector2(1f, 0f), new Vector2(300f, 50f), new Vector2(200f, 100f));
        ui.Frame();
        Vector2 pivot = new Vector2(300f, 50f) * canvasScale;
        // The pivot is the bottom-right corner, so the 200 x 100 element spans x 100 to 300 and y
        // 50 to 150, and the far corner is the top-left one. At scale 2 it is at (200, 300) on the
        // screen, yet the local result stays (-200, 100).
        Vector2 farCorner = new Vector2(100f, 150f) * canvasScale;

        Assert.True(background.ScreenPointToLocalPoint(pivot, null, out Vector2 atPivot));
        UiFixture.Near(Vector2.Zero, atPivot);
        Assert.True(background.ScreenPointToLocalPoint(farCorner, null, out Vector2 atCorner));
        UiFixture.Near(new Vector2(-200f, 100f), atCorner);
        // One pixel left and up from the pivot is inside the element; one right and up is past its
        // right edge.
        Assert.True(background.ContainsScreenPoint(pivot - new Vector2(1f, -1f)));
        Assert.False(background.ContainsScreenPoint(pivot + new Vector2(1f, 1f)));
    }

    [Fact]
    public void An_element_never_laid_out_reports_failure()
    {
        using var ui = new UiFixture();
        // The element hangs under no canvas, so the frame below does not lay it out and the
        // conversion has to return false.
        UiRect loose = ui.Scene.CreateObject("Loose").AddComponent<UiRect>();
        ui.Frame();
        Assert.False(loose.ScreenPointToLocalPoint(Vector2.Zero, null, out _));
    }

    [Fact]
    public void A_world_canvas_seen_by_the_main_camera_converts_along_its_ray_draws_projected_and_fails_when_the_ray_misses_its_plane()
    {
        using var ui = new UiFixture();
        ui.Canvas.SceneObject.SetActive(false);
        Camera camera = ui.Scene.CreateObject("Camera").AddComponent<Camera>();
        SceneObject board = ui.Scene.CreateObject("Board");
        board.Transform.Position = new Vector3(0f, 0f, 2f);
        // At this scale a canvas unit is a centimetre, which makes the 100 unit panel one metre
        // wide.
        board.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        Canvas canvas = board.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        board.AddComponent<UiRect>().SizeDelta = new Vector2(200f, 200f);
        UiRect panel = ui.Element("Panel", board.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 100f));
        PointerProbe probe = panel.SceneObject.AddComponent<PointerProbe>();
        ui.Frame();

        // Half a metre right of the board's centre is 50 canvas units; the camera ray through its image finds it again.
        Vector3 seen = camera.WorldToScreenPoint(new Vector3(0.5f, 0.25f, 2f));
        // No camera is passed, so the element has to find the main one by itself; the later calls
        // name it.
        Assert.True(panel.ScreenPointToLocalPoint(new Vector2(seen.X, seen.Y), null, out Vector2 local));
        UiFixture.Near(new Vector2(50f, 25f), local, 0.05f);

        // The converted point, 50 units from the centre, is exactly on the panel's right edge. Ten
        // pixels further left the press is clearly inside.
        ui.MouseDown(new Vector2(seen.X - 10f, seen.Y));
        Assert.Equal(new[] { "down -1" }, probe.Events);
        Assert.Same(camera, probe.Last.Camera);

        // Drawn where the camera sees it: the metre-wide panel centred on the screen.
        ui.Draw();
        // The width limit leaves out a rectangle as wide as the 800 pixel screen, and Single then
        // demands exactly one other.
        ScreenDrawCommand drawn = ui.DrawList.Commands.ToArray().Single(c => c.Kind == ScreenDrawKind.Rectangle && c.Rect.Width < 799f);
        float metre = camera.WorldToScreenPoint(new Vector3(0.5f, 0f, 2f)).X - camera.WorldToScreenPoint(new Vector3(-0.5f, 0f, 2f)).X;
        Assert.Equal(metre, drawn.Rect.Width, 2);
        Assert.True(Vector2.Distance(new Vector2(400f, 300f), drawn.Rect.Center) < 0.01f, $"centre {drawn.Rect.Center}");

        // Turned edge-on the plane is parallel to the ray; behind the camera it is never met.
        board.Transform.Rotation = EngineMath.Euler(0f, 90f, 0f);
        // The screen's centre looks straight along z, and after a quarter turn about y the board's
        // plane contains that direction.
        Assert.False(panel.ScreenPointToLocalPoint(new Vector2(400f, 300f), camera, out _));
        board.Transform.Rotation = Quaternion.Identity;
        board.Transform.Position = new Vector3(0f, 0f, -2f);
        Assert.False(panel.ScreenPointToLocalPoint(new Vector2(400f, 300f), camera, out _));
    }
}
