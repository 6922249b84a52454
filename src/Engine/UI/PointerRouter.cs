/*
 * Process runs over one frame's input and keeps a table of the pointers that are down, with mouse
 * buttons and fingers sharing one path. Press adds an entry and hit-tests to choose the target;
 * Move and Release then use that stored target, and only Release hit-tests again, to decide on a
 * click. Send delivers each event to the target's components and reports an exception from a
 * handler, so the remaining components still get theirs.
 */
using System.Numerics;

namespace Emberfall.Engine.UI;

/// <summary>
/// Turns the frame's mouse buttons and touches into pointer events: each pointer that goes down on an
/// element is captured by it until it lifts, so drags and the release reach it even off the element.
/// </summary>
internal sealed class PointerRouter
{
    struct Pointer
    {
        public int Id;
        public SceneObject? Target;
        public Canvas? Canvas;
        public Vector2 Position;
        public Vector2 PressPosition;
        /// <summary>
        /// Cleared at the start of Process and set again for pointers found in this frame's input;
        /// entries left false are released at the end.
        /// </summary>
        public bool Seen;
    }

    enum Phase { Down, Drag, Up, Click }

    readonly UiSystem ui;
    Pointer[] pointers = new Pointer[8];
    /// <summary>
    /// Only slots 0 to count - 1 are in use, in no lasting order.
    /// </summary>
    int count;

    public PointerRouter(UiSystem ui) => this.ui = ui;

    /// <summary>
    /// Null both for a pointer that is not down and for one whose press found no handler.
    /// </summary>
    public SceneObject? TargetOf(int pointerId)
    {
        int i = Find(pointerId);
        return i < 0 ? null : pointers[i].Target;
    }

    public void Process(InputState input)
    {
        for (int i = 0; i < count; i++) pointers[i].Seen = false;

        Vector2 mouse = input.MousePosition;
        for (int b = 0; b < 3; b++)
        {
            var button = (MouseButton)b;
            // Buttons 0, 1 and 2 become ids -1, -2 and -3, matching the constants in PointerEvent.
            int id = -(b + 1);
            // Pressing comes before the held check, so a button that went down and up within one
            // frame still gets its press and release.
            if (input.GetMouseButtonDownRaw(button)) Press(id, mouse);
            int i = Find(id);
            if (i < 0) continue;
            pointers[i].Seen = true;
            Move(i, mouse);
            if (!input.GetMouseButtonRaw(button)) Release(i, mouse);
        }

        for (int t = 0; t < input.TouchCount; t++)
        {
            Touch touch = input.GetTouch(t);
            bool ended = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            // A touch that began and ended between two frames arrives as ended only: it is still a tap.
            if (touch.Phase == TouchPhase.Began || (ended && Find(touch.FingerId) < 0)) Press(touch.FingerId, touch.Position);
            int i = Find(touch.FingerId);
            if (i < 0) continue;
            pointers[i].Seen = true;
            Move(i, touch.Position);
            if (ended) Release(i, touch.Position);
        }

        // Fingers the input no longer lists (focus lost, level change) let go where they were last seen.
        for (int i = count - 1; i >= 0; i--)
            if (!pointers[i].Seen) Release(i, pointers[i].Position);
    }

    void Press(int id, Vector2 position)
    {
        int existing = Find(id);
        // Keeps one entry per id: a repeated press first ends the old one.
        if (existing >= 0) Release(existing, position);
        // Growing must precede taking the ref below, because Resize replaces the array.
        if (count == pointers.Length) Array.Resize(ref pointers, count * 2);
        ref Pointer p = ref pointers[count++];
        p = new Pointer { Id = id, Position = position, PressPosition = position, Seen = true };
        int hit = ui.HitTest(position);
        // The entry stays even without a target, so a finger that began on nothing is still known
        // when it ends and is not taken for a new tap.
        if (hit < 0) return;
        ref UiNode node = ref ui.NodeAt(hit);
        p.Target = HandlerObject(node.Object, node.Canvas.SceneObject);
        p.Canvas = node.Canvas;
        if (p.Target != null) Send(ref p, Phase.Down, Vector2.Zero);
    }

    void Move(int i, Vector2 position)
    {
        ref Pointer p = ref pointers[i];
        Vector2 delta = position - p.Position;
        if (delta == Vector2.Zero) return;
        p.Position = position;
        if (Live(ref p)) Send(ref p, Phase.Drag, delta);
    }

    void Release(int i, Vector2 position)
    {
        ref Pointer p = ref pointers[i];
        p.Position = position;
        if (Live(ref p))
        {
            Send(ref p, Phase.Up, Vector2.Zero);
            // The up handler may have removed or deactivated the target, so it is checked again
            // before the click.
            if (Live(ref p))
            {
                int hit = ui.HitTest(position);
                if (hit >= 0)
                {
                    ref UiNode node = ref ui.NodeAt(hit);
                    // Handler objects are compared, not hit elements: pressing a button's label
                    // and lifting over its image is still a click.
                    if (HandlerObject(node.Object, node.Canvas.SceneObject) == p.Target) Send(ref p, Phase.Click, Vector2.Zero);
                }
            }
        }
        // The last entry fills the gap. Process's final loop runs backwards, so the entry moved
        // here has already been checked.
        pointers[i] = pointers[--count];
        pointers[count] = default;
    }

    /// <summary>A press whose object went away or was deactivated is dropped: it gets no further events.</summary>
    static bool Live(ref Pointer p)
    {
        if (p.Target == null) return false;
        // Clearing the target is final for this press; reactivating the object does not resume it.
        if (p.Target.IsRemoved || !p.Target.ActiveInHierarchy) { p.Target = null; return false; }
        return true;
    }

    /// <summary>The nearest object from the hit element up to its canvas that has a live pointer handler.</summary>
    static SceneObject? HandlerObject(SceneObject hit, SceneObject canvasRoot)
    {
        for (Transform? t = hit.Transform; t != null; t = t.Parent)
        {
            List<Component> components = t.SceneObject.components;
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                if (c.IsActivated && c is IPointerDownHandler or IDragHandler or IPointerUpHandler or IPointerClickHandler) return t.SceneObject;
            }
            // Checked after the components, so the canvas object itself can be the handler.
            if (t.SceneObject == canvasRoot) break;
        }
        return null;
    }

    void Send(ref Pointer p, Phase phase, Vector2 delta)
    {
        SceneObject target = p.Target!;
        var e = new PointerEvent(p.Id, p.Position, delta, p.PressPosition, p.Canvas?.Camera, p.Canvas, target);
        List<Component> components = target.components;
        // Count is read again on each step, so a handler may add components without breaking the
        // loop.
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsActivated || !c.IsSetUp) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Down: if (c is IPointerDownHandler down) down.OnPointerDown(e); break;
                    case Phase.Drag: if (c is IDragHandler drag) drag.OnDrag(e); break;
                    case Phase.Up: if (c is IPointerUpHandler up) up.OnPointerUp(e); break;
                    default: if (c is IPointerClickHandler click) click.OnPointerClick(e); break;
                }
            }
            catch (Exception ex) { ui.Scene.ReportFailure(c, PhaseName(phase), ex); }
        }
    }

    static string PhaseName(Phase phase) => phase switch
    {
        Phase.Down => "pointer down",
        Phase.Drag => "pointer drag",
        Phase.Up => "pointer up",
        _ => "pointer click",
    };

    int Find(int id)
    {
        for (int i = 0; i < count; i++) if (pointers[i].Id == id) return i;
        return -1;
    }
}
