using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Hosting;
using Emberfall.Game.Shell;

namespace Emberfall.Integration.Tests.Hosting;

/// <summary>The timeline bar of the window's replay, driven by the viewer's mouse as the window drives it.</summary>
public class ReplayTimelineTests
{
    // The bar of a 1280 x 720 window runs from x 32 to 1248, 58 to 68 pixels below the top.
    static Vector2 OnTheBar(float x) => new(x, 720f - 63f);

    static int FrameUnder(float x, int length) => (int)MathF.Round((x - 32f) / 1216f * length);

    [Fact]
    public void Held_on_the_bar_the_replay_goes_back_or_on_to_the_frame_under_the_pointer_stands_there_and_plays_on_when_let_go()
    {
        InputScript script = InputScript.Load(WindowRecordingTests.Recording);
        string headless = WindowRecordingTests.Headless(script).TraceCsv;
        using var viewer = new ReplayViewer(new NullBackend(), WindowRecordingTests.Options(), script, script.Level!, (v, engine) => new ReplayOverlay(v, engine), WindowRecordingTests.Trace);
        var seen = new List<(string, int)>();
        void Show(string moment, Vector2? pointer)
        {
            InputState v = viewer.Viewer;
            v.BeginFrame();
            v.SetScreenSize(new Vector2(1280, 720));
            if (pointer is Vector2 p) v.SetMousePosition(p);
            v.SetMouseButton(MouseButton.Left, pointer != null);
            v.ResolveControls();
            viewer.Frame(1f / 60f);
            seen.Add((moment, viewer.Player.Frame));
        }

        for (int i = 0; i < 400; i++) Show("", null);
        Show("pressed behind", OnTheBar(400f));
        Show("held", OnTheBar(400f));
        Show("dragged ahead", OnTheBar(900f));
        Show("let go", null);
        Show("plays on", null);
        while (!viewer.Player.AtEnd && seen.Count < 5000) Show("", null);

        int behind = FrameUnder(400f, script.Length), ahead = FrameUnder(900f, script.Length);
        Assert.Equal([("pressed behind", behind), ("held", behind), ("dragged ahead", ahead), ("let go", ahead), ("plays on", ahead + 1)], seen.Where(s => s.Item1.Length > 0));
        // Going back started the replay again: what it traced from there on is still the recording's run.
        Assert.Equal(headless, viewer.Player.Trace!.Csv);
    }
}
