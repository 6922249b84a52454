using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.UI;

namespace Emberfall.Game;

/// <summary>
/// A drag area for looking around: <see cref="TouchDistance"/> is how far the pressing pointer moved
/// since the previous frame, in screen pixels (y up), and zero while the area is not pressed.
/// </summary>
public sealed class Touchfield : Component, IPointerDownHandler, IPointerUpHandler
{
    public Vector2 TouchDistance;
    public Vector2 PointerOld;
    public int PointerId;
    public bool Pressed;

    public void OnPointerDown(PointerEvent e)
    {
        Pressed = true;
        PointerId = e.PointerId;
        PointerOld = e.Position;
    }

    // Only the pointer being followed lets go: a second finger lifting leaves the first one's drag alone.
    public void OnPointerUp(PointerEvent e)
    {
        if (e.PointerId == PointerId) Pressed = false;
    }

    protected override void OnDeactivate() => Pressed = false;

    protected override void FrameUpdate()
    {
        if (!Pressed)
        {
            TouchDistance = Vector2.Zero;
            return;
        }
        Vector2 position;
        if (PointerId < 0) position = Input.MousePosition;
        else if (!FindTouch(PointerId, out position))
        {
            // The finger is not listed this frame: no movement, rather than another finger's or the mouse's.
            TouchDistance = Vector2.Zero;
            return;
        }
        TouchDistance = position - PointerOld;
        PointerOld = position;
    }

    // The list's order changes as other fingers lift, so the finger is found by its id, not its place.
    bool FindTouch(int fingerId, out Vector2 position)
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            Touch touch = Input.GetTouch(i);
            if (touch.FingerId != fingerId) continue;
            position = touch.Position;
            return true;
        }
        position = default;
        return false;
    }
}
