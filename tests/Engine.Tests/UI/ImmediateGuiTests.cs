using System.Numerics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Engine.Tests.UI;

public class ImmediateGuiTests
{
    /// <summary>The controls of an effect viewer: a button and a slider going 0 at the top to 20 at the bottom.</summary>
    sealed class Panel : Component
    {
        public int Clicks;
        public float Value;

        protected override void OnScreenGui()
        {
            if (Scene.Engine.Gui.Button(new Rect(20f, 0f, 30f, 30f), "<")) Clicks++;
            Value = Scene.Engine.Gui.VerticalSlider(new Rect(30f, 100f, 20f, 200f), Value, 0f, 20f);
            Scene.Engine.Gui.Label(new Rect(60f, 100f, 100f, 20f), "Height");
        }
    }

    // Rectangles count from the top-left; the mouse from the bottom-left of a 600 pixel high screen.
    static Vector2 Mouse(float x, float yFromTop) => new(x, 600f - yFromTop);

    static (UiFixture Ui, Panel Panel) Start()
    {
        var ui = new UiFixture();
        Panel panel = ui.Scene.CreateObject("Gui").AddComponent<Panel>();
        ui.Frame();
        ui.Draw();
        return (ui, panel);
    }

    void Step(UiFixture ui, Action<InputState> script)
    {
        ui.Frame(script);
        ui.Draw();
    }

    [Fact]
    public void A_button_clicks_when_a_press_on_it_ends_on_it()
    {
        var (ui, panel) = Start();
        using (ui)
        {
            Step(ui, i => { i.SetMousePosition(Mouse(30f, 10f)); i.SetMouseButton(MouseButton.Left, true); });
            Assert.Equal(0, panel.Clicks);
            Step(ui, i => i.SetMouseButton(MouseButton.Left, false));
            Assert.Equal(1, panel.Clicks);
            Step(ui, _ => { });
            Assert.Equal(1, panel.Clicks);

            // Pressed on it and released elsewhere, or pressed elsewhere and released on it: no click.
            Step(ui, i => i.SetMouseButton(MouseButton.Left, true));
            Step(ui, i => { i.SetMousePosition(Mouse(300f, 300f)); i.SetMouseButton(MouseButton.Left, false); });
            Step(ui, i => i.SetMouseButton(MouseButton.Left, true));
            Step(ui, i => { i.SetMousePosition(Mouse(30f, 10f)); i.SetMouseButton(MouseButton.Left, false); });
            Assert.Equal(1, panel.Clicks);
        }
    }

    [Fact]
    public void The_slider_takes_its_value_from_a_drag_top_to_bottom()
    {
        var (ui, panel) = Start();
        using (ui)
        {
            // A 20 pixel thumb travels 180 pixels: its centre from y 110 (value 0) to y 290 (value 20).
            Step(ui, i => { i.SetMousePosition(Mouse(40f, 110f)); i.SetMouseButton(MouseButton.Left, true); });
            Assert.Equal(0f, panel.Value, 3);
            Step(ui, i => i.SetMousePosition(Mouse(40f, 200f)));
            Assert.Equal(10f, panel.Value, 3);
            // Dragged past the end and off the control it stays at the bottom value.
            Step(ui, i => i.SetMousePosition(Mouse(400f, 500f)));
            Assert.Equal(20f, panel.Value, 3);
            Step(ui, i => { i.SetMousePosition(Mouse(40f, 155f)); i.SetMouseButton(MouseButton.Left, false); });
            Assert.Equal(5f, panel.Value, 3);
            // Released, moving the mouse no longer changes it.
            Step(ui, i => i.SetMousePosition(Mouse(40f, 280f)));
            Assert.Equal(5f, panel.Value, 3);
        }
    }

    [Fact]
    public void Controls_draw_at_their_top_left_rectangles_after_the_canvases()
    {
        var (ui, _) = Start();
        using (ui)
        {
            ui.Box("Hud", Vector2.Zero, new Vector2(10f, 10f));
            ui.Frame();
            ui.Draw();
            ScreenDrawCommand[] commands = ui.DrawList.Commands.ToArray();
            Assert.Equal(ScreenDrawKind.Rectangle, commands[0].Kind);
            Assert.Equal(new Rect(0f, 590f, 10f, 10f), commands[0].Rect);
            Assert.Equal(new Rect(20f, 0f, 30f, 30f), commands[1].Rect);
            Assert.Contains(commands, c => ui.DrawList.TextOf(c) is "Height" && c.A == new Vector2(60f, 100f));
        }
    }
}
