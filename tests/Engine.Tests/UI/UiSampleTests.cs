/*
 * Plays a scripted run of touches and mouse clicks against the shipped "samples/ui" level and
 * checks the result at four points in time. The session runs headless, and each Step call advances
 * the same run, so every group of assertions depends on the script events and steps before it.
 * Stick, buttons and panel are first read through their components; at the end the draw list of
 * the last frame shows what reached the screen.
 */
using System.Numerics;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Rendering;
using Emberfall.Engine.UI;
using Emberfall.Engine.UI.Samples;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.UI;

public class UiSampleTests
{
    // On the default 1280 x 720 screen the canvas scale is 1: the stick's centre is at (190, 190),
    // the fire button's at (1170, 110), the jump button's at (1020, 90); the panel's ">" at (265, 55) from the top.
    const string Script = """
    { "frames": [
      { "at": 1, "touches": [{ "finger": 0, "phase": "Began", "position": [290, 190] },
                             { "finger": 1, "phase": "Began", "position": [1170, 110] }] },
      { "at": 2, "touches": [{ "finger": 2, "phase": "Began", "position": [1020, 90] }] },
      { "at": 3, "touches": [{ "finger": 0, "phase": "Moved", "position": [590, 190] }] },
      { "at": 10, "touches": [{ "finger": 1, "phase": "Ended", "position": [1170, 110] }] },
      { "at": 20, "mousePosition": [265, 665], "mouseDown": ["Left"] },
      { "at": 21, "mouseUp": ["Left"] }
    ] }
    """;

    [Fact]
    public void The_sample_holds_a_stick_and_two_buttons_at_once_and_runs_its_fills_and_panel()
    {
        using HeadlessSession session = HeadlessSession.Start(
            new HeadlessRun { Level = "samples/ui", Input = InputScript.Parse(Script) },
            CleanRoom.ShippedContent);
        Engine.Scene scene = session.Engine.Scene;
        SampleStick stick = scene.FindComponent<SampleStick>()!;
        SamplePressButton shot = scene.Find("ShotButton")!.GetComponent<SamplePressButton>()!;
        SamplePressButton jump = scene.Find("JumpButton")!.GetComponent<SamplePressButton>()!;

        session.Step(2);
        Assert.True(stick.IsPressed);
        // Finger 0 lands 100 units right of the stick's centre (290 - 190) and full deflection is
        // 120, so the output is 0.833.
        Assert.Equal(100f / 120f, stick.Output.X, 3);
        Assert.True(shot.IsPressed);

        session.Step(2);
        Assert.True(jump.IsPressed && shot.IsPressed);
        // The finger is now 400 units out (590 - 190), far past 120, so the output stops at length
        // 1 and the knob at 108 units.
        Assert.Equal(new Vector2(1f, 0f), stick.Output);
        Assert.Equal(new Vector2(240f * 0.45f, 0f), scene.Find("Knob")!.GetComponent<UiRect>()!.AnchoredPosition);

        session.Step(8);
        // Only finger 1 has an "Ended" entry; fingers 0 and 2 are never lifted, so stick and jump
        // button must stay held.
        Assert.False(shot.IsPressed);
        Assert.True(jump.IsPressed && stick.IsPressed);
        Assert.True(shot.Transform.LocalScale.X < jump.Transform.LocalScale.X, "the held button eases larger");

        session.Step(12);
        // The script's mouse y counts from the bottom: 720 - 55 = 665 hits the ">" button.
        Assert.Equal(1, scene.FindComponent<SampleGuiPanel>()!.Selected);
        UiImage health = scene.Find("Fill")!.GetComponent<UiImage>()!;
        Assert.InRange(health.FillAmount, 0.01f, 0.99f);
        Assert.EndsWith("%", scene.Find("Percent")!.GetComponent<UiText>()!.Text);

        // Copied to an array because Assert.Contains with a predicate needs an enumerable, which a
        // span is not.
        ScreenDrawCommand[] drawn = session.Engine.ScreenDrawList.Commands.ToArray();
        Assert.Contains(drawn, c => c.Kind == ScreenDrawKind.Ring && c.EndAngle - c.StartAngle < 360f);
        ScreenDrawList list = session.Engine.ScreenDrawList;
        Assert.Contains(drawn, c => list.TextOf(c) is "Immediate-mode panel");
        Assert.Contains(drawn, c => list.TextOf(c) is "Dust");
        Assert.Equal("Pistol\n12/48", scene.Find("Ammo")!.GetComponent<UiText>()!.Text);
        Assert.Contains(drawn, c => list.TextOf(c) is "Pistol\n12/48");
        Assert.False(session.Engine.Log.Recent.Any(l => l.Level == LogLevel.Error), "the sample logs no errors");
    }
}
