/*
 * Sends scripted mouse and finger gestures to UI elements and checks which pointer events arrive,
 * on which element and in what order. Each test builds a UiFixture and places boxes carrying a
 * PointerProbe; MouseDown, MouseMove, MouseUp and Finger then run one frame per call. The probes
 * note events as text such as "down -1", where the number is the pointer id: -1 for the left
 * button, -2 for the right, and the finger's own number for a touch. The lists grow through a
 * test, so a later check has to include or skip the earlier gestures.
 */
using System.Numerics;
using Emberfall.Engine.UI;

namespace Emberfall.Engine.Tests.UI;

public class PointerEventTests
{
    [Fact]
    public void Down_drag_and_up_reach_the_pressed_element_and_capture_follows_the_pointer_off_it()
    {
        using var ui = new UiFixture();
        PointerProbe button = ui.Box("Button", new Vector2(100f, 100f), new Vector2(50f, 50f)).SceneObject.AddComponent<PointerProbe>();
        PointerProbe other = ui.Box("Other", new Vector2(300f, 100f), new Vector2(50f, 50f)).SceneObject.AddComponent<PointerProbe>();

        ui.MouseDown(new Vector2(120f, 120f));
        ui.MouseMove(new Vector2(320f, 120f));
        // The pointer went from x 120 to x 320 at the same height. It is now over Other, yet
        // Button, which took the press, gets the drag.
        Assert.Equal(new Vector2(200f, 0f), button.Last.Delta);
        // A frame in which the pointer stays put sends no drag, so the list below holds a single
        // "drag -1".
        ui.MouseMove(new Vector2(320f, 120f));
        ui.MouseUp(new Vector2(320f, 120f));

        // There is no "click -1" here because the release happened over Other, outside the pressed
        // element.
        Assert.Equal(new[] { "down -1", "drag -1", "up -1" }, button.Events);
        Assert.Equal(new Vector2(320f, 120f), button.Last.Position);
        Assert.Equal(new Vector2(120f, 120f), button.Last.PressPosition);
        Assert.Null(button.Last.Camera);
        Assert.Empty(other.Events);

        // Released over the element it pressed, it is also a click.
        ui.MouseDown(new Vector2(110f, 110f));
        // Moving one pixel between press and release is enough for a drag, which comes before the
        // up in the same frame. Skip(3) leaves out the first gesture's three events.
        ui.MouseUp(new Vector2(111f, 110f));
        Assert.Equal(new[] { "down -1", "drag -1", "up -1", "click -1" }, button.Events.Skip(3));
    }

    [Fact]
    public void Two_fingers_on_two_elements_keep_their_own_state()
    {
        using var ui = new UiFixture();
        PointerProbe fire = ui.Box("ShotButton", new Vector2(600f, 100f), new Vector2(80f, 80f)).SceneObject.AddComponent<PointerProbe>();
        PointerProbe jump = ui.Box("JumpButton", new Vector2(700f, 100f), new Vector2(80f, 80f)).SceneObject.AddComponent<PointerProbe>();

        ui.Finger(3, new Vector2(640f, 140f), TouchPhase.Began);
        ui.Finger(7, new Vector2(740f, 140f), TouchPhase.Began);
        // The boxes span x 600 to 680 and 700 to 780, so each finger lands on one of them and both
        // presses are held together.
        Assert.True(fire.Pressed && jump.Pressed);
        ui.Finger(3, new Vector2(645f, 150f), TouchPhase.Moved);
        ui.Finger(7, new Vector2(740f, 140f), TouchPhase.Ended);

        Assert.True(fire.Pressed);
        Assert.False(jump.Pressed);
        Assert.Equal(new[] { "down 3", "drag 3" }, fire.Events);
        Assert.Equal(new[] { "down 7", "up 7", "click 7" }, jump.Events);
        // Finger 3 still holds its press target; finger 7 was lifted, so its id maps to nothing.
        Assert.Same(fire.SceneObject, ui.Scene.Ui.GetPressTarget(3));
        Assert.Null(ui.Scene.Ui.GetPressTarget(7));

        // The mouse is a pointer of its own beside the fingers.
        ui.MouseDown(new Vector2(740f, 140f), MouseButton.Right);
        // The right button presses JumpButton under the id -2, and finger 3's hold on ShotButton
        // must survive that.
        Assert.Equal("down -2", jump.Events[^1]);
        Assert.True(fire.Pressed);
    }

    [Fact]
    public void A_tap_within_one_frame_is_a_press_and_a_release()
    {
        using var ui = new UiFixture();
        PointerProbe button = ui.Box("Button", new Vector2(0f, 0f), new Vector2(50f, 50f)).SceneObject.AddComponent<PointerProbe>();
        // Both phases are set before the pointers are routed, so by then the finger is already up.
        // Routing that looked at the final state alone would miss the tap; the same goes for the
        // mouse button in the next frame.
        ui.Frame(i => { i.SetTouch(0, new Vector2(10f, 10f), TouchPhase.Began); i.SetTouch(0, new Vector2(10f, 10f), TouchPhase.Ended); });
        ui.Frame(i => { i.SetMousePosition(new Vector2(20f, 20f)); i.SetMouseButton(MouseButton.Left, true); i.SetMouseButton(MouseButton.Left, false); });
        Assert.Equal(new[] { "down 0", "up 0", "click 0", "down -1", "up -1", "click -1" }, button.Events);
    }

    [Fact]
    public void The_topmost_element_takes_the_press_and_a_label_lets_it_through_to_its_button()
    {
        using var ui = new UiFixture();
        // Back, Button and the button's children are created in this order and overlap, so a later
        // element lies above an earlier one.
        UiRect back = ui.Box("Back", new Vector2(0f, 0f), new Vector2(200f, 200f));
        PointerProbe backProbe = back.SceneObject.AddComponent<PointerProbe>();
        UiRect button = ui.Box("Button", new Vector2(50f, 50f), new Vector2(100f, 100f));
        PointerProbe buttonProbe = button.SceneObject.AddComponent<PointerProbe>();
        // An image without a handler on the button: the press goes up to the button.
        ui.Box("Icon", new Vector2(10f, 10f), new Vector2(20f, 20f), button.Transform);
        // Anchors from zero to one with no extra size stretch the label over the whole button, so
        // it covers both points pressed there below.
        UiRect label = ui.Element("Label", button.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, image: false);
        label.SceneObject.AddComponent<UiText>().Text = "Go";

        // The icon starts 10 in from the button's corner at (50, 50) and so covers 60 to 80 on the
        // screen: this press hits it. The one at (100, 100) misses the icon but is still within
        // the button.
        ui.MouseDown(new Vector2(65f, 65f));
        ui.MouseUp(new Vector2(65f, 65f));
        ui.MouseDown(new Vector2(100f, 100f));
        ui.MouseUp(new Vector2(100f, 100f));
        // The point (10, 10) is outside the button's 50 to 150 square, so Back takes the press.
        // The button stays down until the MouseUp after the checks.
        ui.MouseDown(new Vector2(10f, 10f));

        Assert.Equal(new[] { "down -1", "up -1", "click -1", "down -1", "up -1", "click -1" }, buttonProbe.Events);
        Assert.Equal(new[] { "down -1" }, backProbe.Events);

        // An image that is not a raycast target lets pointers through as well.
        ui.MouseUp(new Vector2(10f, 10f));
        button.GetComponent<UiImage>()!.RaycastTarget = false;
        // The point (140, 140) is on the button but clear of the icon. With the button's image out
        // of the raycast, and the label letting pointers through, Back is the next element below.
        ui.MouseDown(new Vector2(140f, 140f));
        Assert.Equal(new[] { "down -1", "up -1", "click -1", "down -1" }, backProbe.Events);
    }

    [Fact]
    public void Inactive_elements_and_disabled_handlers_receive_no_events()
    {
        using var ui = new UiFixture();
        UiRect rect = ui.Box("Button", new Vector2(0f, 0f), new Vector2(50f, 50f));
        PointerProbe probe = rect.SceneObject.AddComponent<PointerProbe>();
        rect.SceneObject.SetActive(false);
        ui.MouseDown(new Vector2(10f, 10f));
        ui.MouseUp(new Vector2(10f, 10f));
        // The object is made active again before the handler is disabled, so the second press
        // tests the disabled handler alone.
        rect.SceneObject.SetActive(true);
        probe.Enabled = false;
        ui.MouseDown(new Vector2(10f, 10f));
        ui.MouseUp(new Vector2(10f, 10f));
        Assert.Empty(probe.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_element_removed_or_hidden_mid_press_gets_nothing_more_and_the_pointer_works_again(bool remove)
    {
        using var ui = new UiFixture();
        UiRect rect = ui.Box("Button", new Vector2(0f, 0f), new Vector2(50f, 50f));
        PointerProbe probe = rect.SceneObject.AddComponent<PointerProbe>();
        PointerProbe next = ui.Box("Next", new Vector2(100f, 0f), new Vector2(50f, 50f)).SceneObject.AddComponent<PointerProbe>();

        ui.Finger(1, new Vector2(10f, 10f), TouchPhase.Began);
        // The element goes away between two frames while finger 1 is still down on it; neither the
        // move nor the release that follows may reach its probe.
        if (remove) ui.Scene.Remove(rect.SceneObject);
        else rect.SceneObject.SetActive(false);
        ui.Finger(1, new Vector2(20f, 10f), TouchPhase.Moved);
        ui.Finger(1, new Vector2(20f, 10f), TouchPhase.Ended);
        ui.Scene.EndOfFrame();
        // The same finger id is used again on another element, which shows that the broken-off
        // press does not keep the pointer occupied.
        ui.Finger(1, new Vector2(110f, 10f), TouchPhase.Began);

        Assert.Equal(new[] { "down 1" }, probe.Events);
        Assert.Equal(new[] { "down 1" }, next.Events);
    }

    [Fact]
    public void A_finger_the_input_drops_releases_its_element()
    {
        using var ui = new UiFixture();
        PointerProbe probe = ui.Box("Button", new Vector2(0f, 0f), new Vector2(50f, 50f)).SceneObject.AddComponent<PointerProbe>();
        ui.Finger(2, new Vector2(10f, 10f), TouchPhase.Began);
        // The script never sends an Ended phase here. The empty frame that follows has to turn the
        // dropped finger into a release, or the probe would stay pressed.
        ui.Input.ReleaseAll();
        ui.Frame();
        Assert.False(probe.Pressed);
    }

    [Fact]
    public void The_canvas_with_the_higher_sort_order_takes_pointers_first()
    {
        using var ui = new UiFixture();
        // Both boxes cover the same 100 x 100 square on different canvases, so the sort order
        // decides which one is hit.
        PointerProbe low = ui.Box("Low", Vector2.Zero, new Vector2(100f, 100f)).SceneObject.AddComponent<PointerProbe>();
        Canvas top = ui.Scene.CreateObject("Top").AddComponent<Canvas>();
        top.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        PointerProbe high = ui.Box("High", Vector2.Zero, new Vector2(100f, 100f), top.Transform).SceneObject.AddComponent<PointerProbe>();
        top.SortOrder = -1;
        ui.MouseDown(new Vector2(50f, 50f));
        ui.MouseUp(new Vector2(50f, 50f));
        top.SortOrder = 1;
        ui.MouseDown(new Vector2(50f, 50f));
        // Low's three events are the down, up and click made while the other canvas was at -1.
        // Once that canvas is at 1, the second press goes to High and adds nothing here.
        Assert.Equal(3, low.Events.Count);
        Assert.Equal(new[] { "down -1" }, high.Events);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_routing_goes_on()
    {
        using var ui = new UiFixture();
        UiRect rect = ui.Box("Button", Vector2.Zero, new Vector2(50f, 50f));
        rect.SceneObject.AddComponent<ThrowingHandler>();
        PointerProbe probe = rect.SceneObject.AddComponent<PointerProbe>();
        // Both handlers sit on the same object, so one press reaches the throwing one and the
        // probe. The exception must neither leave the frame nor keep the probe from its event.
        ui.MouseDown(new Vector2(10f, 10f));
        Assert.Equal(new[] { "down -1" }, probe.Events);
        Assert.True(ui.Engine.Log.Contains("pointer down"));
    }

    sealed class ThrowingHandler : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEvent e) => throw new InvalidOperationException("boom");
    }
}
