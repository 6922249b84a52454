/*
 * Measures what a HUD with two dragging fingers costs per frame, and prints the result. Run builds
 * the scene once through Build, presses both fingers down, warms up, then times a loop of Frame
 * calls between two readings of the clock and the allocation counter. Frame takes input, routing
 * and drawing through one fixed order, and the touches begun in the first call must stay held
 * through the later ones. Only lost or missed fingers throw; time and bytes are just reported.
 */
using System.Diagnostics;
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.UI;
using Emberfall.Engine.UI.Samples;

namespace Emberfall.Bench.UI;

/// <summary>
/// A HUD of 60 elements (shapes, icons, texts, fills) with two fingers held and moving every frame:
/// pointer routing, layout and drawing preparation per frame, and the managed bytes they allocate.
/// </summary>
public static class HudBenchmark
{
    /// <summary>
    /// Build stops adding items at this count, containers included, and the report prints it.
    /// </summary>
    const int Elements = 60;

    public static void Run(int frames = 20000)
    {
        using var engine = new GameEngine(options: new EngineOptions { LogToConsole = false });
        Scene scene = engine.Scene;
        SampleStick stick = Build(scene);
        // The lookup depends on the name Build gives the button; the stick comes back from Build
        // directly.
        SamplePressButton button = scene.Find("Button")!.GetComponent<SamplePressButton>()!;
        InputState input = engine.Input;

        // Both fingers go down, then move every frame.
        Frame(engine, 0, begin: true);
        // These 1,999 frames keep first-call costs such as JIT compilation out of the timed loop.
        for (int i = 1; i < 2000; i++) Frame(engine, i, begin: false);
        // Without both presses the timed loop would measure fingers that drag nothing, so the run
        // stops here.
        if (!stick.IsPressed || !button.IsPressed) throw new InvalidOperationException("the fingers did not press the stick and the button");

        // Created before the byte counter is read, so the stopwatch itself is not counted as
        // allocation.
        var watch = new Stopwatch();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        watch.Start();
        for (int i = 0; i < frames; i++) Frame(engine, i, begin: false);
        watch.Stop();
        // Read before anything is printed, because formatting the report allocates strings on this
        // same thread.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        double perFrameMs = watch.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"ui hud: {Elements} elements, 2 pointers dragging, {engine.ScreenDrawList.Count} draw commands per frame");
        Console.WriteLine($"ui hud: {perFrameMs * 1000.0:0.0} us per frame (routing + layout twice + drawing preparation), budget 100 us");
        Console.WriteLine($"ui hud: {allocated} bytes allocated over {frames} frames, {GC.CollectionCount(0) - gcBefore} gen-0 collections");
        if (input.TouchCount != 2) throw new InvalidOperationException("the fingers were lost");
    }

    /// <summary>
    /// Plays one frame at step i. The offset repeats every 32 steps: i = 5 gives a wobble of 10, so
    /// finger 0 is at (210, 200) and finger 1 at (1700, 155). Pass begin only on the first call;
    /// later calls continue the same two touches.
    /// </summary>
    static void Frame(GameEngine engine, int i, bool begin)
    {
        InputState input = engine.Input;
        Scene scene = engine.Scene;
        input.BeginFrame();
        input.SetScreenSize(new Vector2(1920f, 1080f));
        float wobble = (i & 31) * 2f;
        input.SetTouch(0, new Vector2(200f + wobble, 200f), begin ? TouchPhase.Began : TouchPhase.Moved);
        input.SetTouch(1, new Vector2(1700f, 150f + wobble * 0.5f), begin ? TouchPhase.Began : TouchPhase.Moved);
        // Comes before routing, so that set-up still pending from Build is done when the pointers
        // are processed.
        scene.RunPendingSetups();
        scene.Ui.ProcessPointers();
        // Emptied each frame so the list holds one frame's commands; the count in the report
        // relies on it.
        engine.ScreenDrawList.Clear();
        scene.Ui.Draw(engine.ScreenDrawList);
    }

    /// <summary>
    /// Builds a stick with its knob, a button and a panel, then fills the panel with items until
    /// Elements is reached. On the 1920 x 1080 screen both ratios to the reference resolution are
    /// 1.5, so the button's offset (-150, 100) becomes (-225, 150), which puts it at about (1695,
    /// 150), under finger 1.
    /// </summary>
    static SampleStick Build(Scene scene)
    {
        SceneObject canvasObject = scene.CreateObject("HUD");
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.MatchWidthOrHeight = 0.5f;
        int made = 0;

        UiRect stickRect = Element(scene, canvasObject.Transform, "Stick", new Vector2(0f, 0f), new Vector2(130f, 130f), new Vector2(200f, 200f), ref made);
        Image(stickRect, UiShape.Icon, UiIcon.JoystickBase);
        UiRect knob = Element(scene, stickRect.Transform, "Knob", new Vector2(0.5f), Vector2.Zero, new Vector2(80f, 80f), ref made);
        // The knob lies over the middle of the stick, so it is taken out of pointer hits to let
        // the press reach the stick.
        Image(knob, UiShape.Icon, UiIcon.JoystickKnob).RaycastTarget = false;
        SampleStick stick = stickRect.SceneObject.AddComponent<SampleStick>();
        stick.Background = stickRect;
        stick.Knob = knob;

        UiRect buttonRect = Element(scene, canvasObject.Transform, "Button", new Vector2(1f, 0f), new Vector2(-150f, 100f), new Vector2(120f, 120f), ref made);
        Image(buttonRect, UiShape.Icon, UiIcon.Fire);
        buttonRect.SceneObject.AddComponent<SamplePressButton>();

        UiIcon[] icons = [UiIcon.Jump, UiIcon.Run, UiIcon.Crouch, UiIcon.Roll, UiIcon.Reload, UiIcon.Weapon, UiIcon.Vehicle, UiIcon.ArrowLeft, UiIcon.ArrowRight];
        UiShape[] shapes = [UiShape.Rectangle, UiShape.RoundedRectangle, UiShape.Circle, UiShape.Ring];
        UiFillMethod[] fills = [UiFillMethod.None, UiFillMethod.Horizontal, UiFillMethod.Radial];
        UiRect panel = Element(scene, canvasObject.Transform, "Panel", new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(1000f, 300f), ref made);
        Image(panel, UiShape.RoundedRectangle, UiIcon.None).Color = new Color(0f, 0f, 0f, 0.3f);
        // Element raises made, which ends the loop: four elements exist already, so k runs from 0
        // to 55.
        for (int k = 0; made < Elements; k++)
        {
            // Ten columns and three rows spread over 0 to 1: k = 47 gives (7/9, 0.5). From k = 30
            // on, items land on earlier ones.
            Vector2 anchor = new((k % 10) / 9f, (k / 10 % 3) / 2f);
            UiRect r = Element(scene, panel.Transform, "Item " + k, anchor, Vector2.Zero, new Vector2(60f, 40f), ref made);
            if (k % 4 == 3)
            {
                UiText text = r.SceneObject.AddComponent<UiText>();
                text.Text = "12/48";
                text.FontSize = 20f;
                continue;
            }
            // The remainders mix the kinds: k = 5 becomes a rounded rectangle with a radial fill,
            // k = 12 the Roll icon with no fill.
            UiImage image = k % 3 == 0 ? Image(r, UiShape.Icon, icons[k % icons.Length]) : Image(r, shapes[k % shapes.Length], UiIcon.None);
            image.FillMethod = fills[k % fills.Length];
            image.FillAmount = 0.6f;
        }
        return stick;
    }

    /// <summary>
    /// Counts each element it creates through made. Both anchors are the same point, so the size
    /// comes from SizeDelta alone and does not stretch with the parent.
    /// </summary>
    static UiRect Element(Scene scene, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, ref int made)
    {
        made++;
        UiRect r = scene.CreateObject(name, parent).AddComponent<UiRect>();
        r.AnchorMin = r.AnchorMax = anchor;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    /// <summary>
    /// Returns the image so callers can override the defaults, as the knob and the panel do.
    /// </summary>
    static UiImage Image(UiRect rect, UiShape shape, UiIcon icon)
    {
        UiImage image = rect.SceneObject.AddComponent<UiImage>();
        image.Shape = shape;
        image.Icon = icon;
        image.Color = new Color(1f, 1f, 1f, 0.5f);
        return image;
    }
}
