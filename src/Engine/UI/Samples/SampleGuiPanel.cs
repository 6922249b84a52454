namespace Emberfall.Engine.UI.Samples;

/// <summary>
/// An immediate-mode panel: a box, arrows that step through a list, a button that toggles a flag and a
/// vertical slider. Rectangles are pixels from the top-left corner of the screen.
/// </summary>
public sealed class SampleGuiPanel : Component
{
    public string[] Items = ["Sparks", "Dust", "Smoke"];

    public int Selected;

    public bool Turning = true;

    /// <summary>How often the selected item's button was clicked.</summary>
    public int Replays;

    /// <summary>0 at the slider's top, 20 at its bottom.</summary>
    public float Value;

    protected override void OnScreenGui()
    {
        var gui = Scene.Engine.Gui;
        if (Items.Length == 0) return;
        Selected = Math.Clamp(Selected, 0, Items.Length - 1);
        gui.Box(new Rect(10f, 10f, 280f, 310f), "Immediate-mode panel");
        if (gui.Button(new Rect(20f, 40f, 30f, 30f), "<")) Selected = (Selected + Items.Length - 1) % Items.Length;
        if (gui.Button(new Rect(50f, 40f, 200f, 30f), Items[Selected])) Replays++;
        if (gui.Button(new Rect(250f, 40f, 30f, 30f), ">")) Selected = (Selected + 1) % Items.Length;
        if (gui.Button(new Rect(20f, 75f, 260f, 30f), Turning ? "Camera stop" : "Camera move")) Turning = !Turning;
        Value = gui.VerticalSlider(new Rect(30f, 115f, 20f, 190f), Value, 0f, 20f);
        gui.Label(new Rect(60f, 115f, 200f, 20f), "Drag the slider");
    }
}
