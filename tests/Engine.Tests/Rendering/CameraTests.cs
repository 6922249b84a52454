/*
 * Checks which cameras a scene lists and how a camera converts between screen, viewport and world
 * space. Each test builds its own engine and places cameras in that engine's scene. The conversion
 * tests compare rays and points with values worked out from the camera's own axes.
 */
using System.Numerics;
using Emberfall.Engine.Rendering;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Rendering;

public class CameraTests
{
    static GameEngine NewEngine() => new(options: CleanRoom.Options);

    [Fact]
    public void Cameras_are_listed_by_depth_and_only_when_enabled_and_active()
    {
        using GameEngine engine = NewEngine();
        Emberfall.Engine.Scene scene = engine.Scene;
        Camera late = scene.CreateObject("late").AddComponent<Camera>();
        late.Depth = 5;
        Camera first = scene.CreateObject("first").AddComponent<Camera>();
        first.Depth = -1;
        Camera tie = scene.CreateObject("tie").AddComponent<Camera>();
        // The same depth as the camera made earlier, so the expected list shows that ties keep
        // creation order.
        tie.Depth = 5;

        Assert.Equal([first, late, tie], scene.Rendering.Cameras);
        Assert.Same(first, scene.Rendering.Main);

        first.Enabled = false;
        late.SceneObject.SetActive(false);
        Assert.Equal([tie], scene.Rendering.Cameras);

        // The other two are already disabled or inactive, so removing this one leaves no candidate
        // for the main camera.
        scene.RemoveNow(tie.SceneObject);
        Assert.Null(scene.Rendering.Main);
    }

    [Fact]
    public void Screen_points_round_trip_with_the_origin_at_the_bottom_left()
    {
        using GameEngine engine = NewEngine();
        Camera cam = engine.Scene.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), EngineMath.Euler(10, 30, 0));

        // Pixel (640, 360) must be the screen centre, because its ray has to match the forward
        // axis.
        Ray centre = cam.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(Vector3.Distance(cam.Transform.Forward, centre.Direction) < 1e-4f);

        // A point above and right of the centre on screen lies up and right in the camera's view.
        Vector3 world = cam.Transform.Position + cam.Transform.Forward * 10 + cam.Transform.Up * 2 + cam.Transform.Right * 3;
        Vector3 screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.X > 640 && screen.Y > 360, $"got {screen}");
        // Depth is measured along the forward axis, so the offsets of 2 up and 3 right don't add
        // to the 10.
        Assert.Equal(10f, screen.Z, 3);

        Ray back = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projects the world point onto the ray to find the nearest point on it; this needs a
        // direction of unit length.
        Vector3 closest = back.Origin + back.Direction * Vector3.Dot(world - back.Origin, back.Direction);
        Assert.True(Vector3.Distance(world, closest) < 1e-3f, $"ray misses by {Vector3.Distance(world, closest)}");
    }

    [Fact]
    public void Viewport_corner_ray_spans_the_vertical_field_of_view()
    {
        using GameEngine engine = NewEngine();
        Camera cam = engine.Scene.CreateObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 90;
        // The middle of the top edge is half the vertical field away from the view axis: 90 / 2 =
        // 45 degrees.
        Ray top = cam.ViewportPointToRay(new Vector2(0.5f, 1f));
        Assert.Equal(45f, EngineMath.Angle(Vector3.UnitZ, top.Direction), 2);
        Assert.True(top.Direction.Y > 0);
    }
}
