/*
 * Drives a replay viewer over a recorded window session, one scripted key press at a time, and
 * notes after each frame whether the crosshair was drawn. Show runs a whole viewer frame and
 * appends to one list, so later moments depend on the camera and pause state that earlier key
 * presses left behind.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Rendering;
using Emberfall.Game.Shell;

namespace Emberfall.Integration.Tests.Hosting;

public class ReplayFreeCameraTests
{
    /// <summary>Whether this frame's screen drawing has the crosshair's strokes around the middle of the screen.</summary>
    static bool CrosshairDrawn(GameEngine engine)
    {
        Vector2 middle = engine.Input.ScreenSize * 0.5f;
        // Both ends must lie within 40 units of the middle, so a long line that merely passes
        // through it is not taken for a crosshair stroke.
        foreach (ref readonly ScreenDrawCommand c in engine.ScreenDrawList.Commands)
            if (c.Kind == ScreenDrawKind.Line && Vector2.Distance(c.A, middle) < 40f && Vector2.Distance(c.B, middle) < 40f) return true;
        return false;
    }

    [Fact]
    public void The_crosshair_hides_while_the_free_camera_shows_the_view_also_when_paused_and_comes_back_with_the_game_camera()
    {
        InputScript script = InputScript.Load(WindowRecordingTests.Recording);
        using var viewer = new ReplayViewer(new NullBackend(), WindowRecordingTests.Options(), script, script.Level!, (v, engine) => new ReplayOverlay(v, engine));
        var seen = new List<(string, bool)>();
        void Show(string moment, params Key[] keys)
        {
            viewer.Viewer.BeginFrame();
            // Taps go in after BeginFrame and before ResolveControls, so that the frame run below
            // sees them.
            foreach (Key k in keys) viewer.Viewer.TapKey(k);
            viewer.Viewer.ResolveControls();
            viewer.Frame(1f / 60f);
            seen.Add((moment, CrosshairDrawn(viewer.Player.Engine)));
        }

        for (int i = 0; i < 20; i++) Show("playing");
        Show("free camera", Key.C);
        Show("free camera, paused", Key.Space);
        Show("free camera, stepped", Key.Right);
        Show("game camera, paused", Key.C);
        Show("game camera, playing", Key.Space);

        // Twenty playing frames and five key moments make 25 entries; skipping 19 keeps the last
        // playing frame and the five moments.
        Assert.Equal([("playing", true), ("free camera", false), ("free camera, paused", false), ("free camera, stepped", false), ("game camera, paused", true), ("game camera, playing", true)], seen.Skip(19));
    }
}
