using System.Numerics;

namespace Emberfall.Engine.UI.Samples;

/// <summary>
/// The touch sample's stick: the knob follows the pointer inside the background and the output is a
/// direction of length at most 1. Shows screen-to-rectangle conversion and pointer capture.
/// </summary>
public sealed class SampleStick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The base; the pointer is measured in its rectangle (pivot at its centre).</summary>
    public UiRect? Background;

    /// <summary>The knob, anchored at the background's centre.</summary>
    public UiRect? Knob;

    /// <summary>How far the knob may travel, as a fraction of the background's size.</summary>
    public float MaxDistance = 0.45f;

    public Vector2 Output;

    public bool IsPressed;

    public void OnPointerDown(PointerEvent e)
    {
        IsPressed = true;
        OnDrag(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (Background == null || !Background.ScreenPointToLocalPoint(e.Position, e.Camera, out Vector2 local)) return;
        Vector2 size = Background.Size;
        if (size.X <= 0f || size.Y <= 0f) return;
        Vector2 v = new(local.X / (size.X * 0.5f), local.Y / (size.Y * 0.5f));
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        Output = v;
        if (Knob != null) Knob.AnchoredPosition = v * size * MaxDistance;
    }

    public void OnPointerUp(PointerEvent e)
    {
        IsPressed = false;
        Output = Vector2.Zero;
        if (Knob != null) Knob.AnchoredPosition = Vector2.Zero;
    }
}
