/*
 * Gives the UI tests an engine without a window, a canvas to put elements on and input they can
 * script. A test creates elements with Box or Element, calls Frame to pass input and route
 * pointers, then Draw if it wants commands to look at. The pointer helpers are short forms of
 * Frame, and PointerProbe records what the routing delivers. The fixture owns the engine, so it
 * has to be disposed.
 */
using System.Numerics;
using Emberfall.Engine.Rendering;
using Emberfall.Engine.UI;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.UI;

/// <summary>A headless engine with one screen canvas; frames run the UI's own phases with scripted input.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(float width = 800f, float height = 600f)
    {
        Engine = new GameEngine(options: CleanRoom.Options);
        ScreenSize = new Vector2(width, height);
        Scene = Engine.Scene;
        Canvas = Scene.CreateObject("Canvas").AddComponent<Canvas>();
        // With this mode canvas units are screen pixels until a test changes the scale, which lets
        // positions be compared directly.
        Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
    }

    public GameEngine Engine { get; }

    public Engine.Scene Scene { get; }

    public Canvas Canvas { get; }

    /// <summary>
    /// Frame hands this to the input each time, so a new size takes effect from the next Frame.
    /// </summary>
    public Vector2 ScreenSize { get; set; }

    public InputState Input => Engine.Input;

    public ScreenDrawList DrawList => Engine.ScreenDrawList;

    /// <summary>
    /// Without a parent the element goes under the fixture's canvas. The size is added to the span
    /// between the anchors: equal anchors make it the actual size, while stretched ones take a
    /// negative value as a margin. Box passes zero for anchors and pivot, so its position is the
    /// element's bottom-left corner.
    /// </summary>
    public UiRect Element(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, bool image = true)
    {
        SceneObject obj = Scene.CreateObject(name, parent ?? Canvas.Transform);
        UiRect rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        if (image) obj.AddComponent<UiImage>();
        return rect;
    }

    /// <summary>A centred element of the given size at a position from the canvas's bottom-left corner.</summary>
    public UiRect Box(string name, Vector2 bottomLeft, Vector2 size, Transform? parent = null) =>
        Element(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, bottomLeft, size);

    /// <summary>One frame up to the pointer routing: input, set-ups, pointer events.</summary>
    public void Frame(Action<InputState>? script = null)
    {
        // The input's frame opens before the script runs, so the scripted changes count for this
        // frame. Set-ups come before the routing so that components added since the last frame are
        // ready for its events.
        Input.BeginFrame();
        Input.SetScreenSize(ScreenSize);
        script?.Invoke(Input);
        Scene.RunPendingSetups();
        Scene.Ui.ProcessPointers();
    }

    /// <summary>The drawing phase: canvases, then the immediate-mode pass.</summary>
    public void Draw()
    {
        // Without clearing, commands of an earlier Draw would remain and break tests that count
        // them.
        DrawList.Clear();
        Scene.Ui.Draw(DrawList);
        Scene.RunScreenGui();
    }

    /// <summary>
    /// Each helper runs a whole frame, so a press and release within one frame needs a single Frame
    /// call with both in its script.
    /// </summary>
    public void MouseDown(Vector2 p, MouseButton button = MouseButton.Left) => Frame(i => { i.SetMousePosition(p); i.SetMouseButton(button, true); });

    public void MouseMove(Vector2 p) => Frame(i => i.SetMousePosition(p));

    public void MouseUp(Vector2 p, MouseButton button = MouseButton.Left) => Frame(i => { i.SetMousePosition(p); i.SetMouseButton(button, false); });

    public void Finger(int finger, Vector2 p, TouchPhase phase) => Frame(i => i.SetTouch(finger, p, phase));

    public void Dispose() => Engine.Dispose();

    /// <summary>
    /// A NaN coordinate makes the distance NaN, which is not below the tolerance, so it fails the
    /// check as well.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}

/// <summary>Records every pointer event it receives.</summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Each event overwrites this, so after a release that is also a click it holds the click.
    /// </summary>
    public PointerEvent Last;

    /// <summary>
    /// Down sets it and up clears it; drag and click leave it alone.
    /// </summary>
    public bool Pressed { get; private set; }

    public void OnPointerDown(PointerEvent e) { Pressed = true; Last = e; Events.Add($"down {e.PointerId}"); }

    public void OnDrag(PointerEvent e) { Last = e; Events.Add($"drag {e.PointerId}"); }

    public void OnPointerUp(PointerEvent e) { Pressed = false; Last = e; Events.Add($"up {e.PointerId}"); }

    public void OnPointerClick(PointerEvent e) { Last = e; Events.Add($"click {e.PointerId}"); }
}
