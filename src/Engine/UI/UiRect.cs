using System.Numerics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Engine.UI;

/// <summary>
/// A UI element's rectangle, laid out inside its parent's rectangle (the canvas for a top element).
/// Canvas units, x right, y up. The anchors are fractions of the parent's rectangle; with both anchors
/// at one point the element's size is <see cref="SizeDelta"/>, otherwise the anchors stretch it and
/// SizeDelta is added. <see cref="AnchoredPosition"/> places the pivot relative to the anchors.
/// The object's transform supplies the local scale (x, y) and the rotation about z; its position is unused.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle the element is placed, scaled and turned by, as fractions of its size.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition;

    public Vector2 SizeDelta = new(100f, 100f);

    // Filled by the layout.
    internal Matrix3x2 LocalToCanvas = Matrix3x2.Identity;
    internal Matrix3x2 CanvasToLocal = Matrix3x2.Identity;
    internal bool HasLayout;

    /// <summary>The rectangle in its own units relative to the pivot (the pivot is the origin), from the last layout.</summary>
    public Rect Rect { get; internal set; }

    public Vector2 Size => Rect.Size;

    /// <summary>The canvas the element was last laid out in; null while it is not under an active canvas.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Local scale (x, y) of the object's transform.</summary>
    public Vector2 LocalScale
    {
        get => new(Transform.LocalScale.X, Transform.LocalScale.Y);
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>Counter-clockwise degrees about the pivot, from the object's transform.</summary>
    public float Rotation
    {
        get => RotationOf(Transform.LocalRotation);
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    /// <summary>
    /// Converts a screen point (pixels from the bottom-left, y up) into this rectangle's local point
    /// relative to its pivot. For a world-space canvas the point's ray from the camera (the given one,
    /// else the canvas's) must meet the canvas plane in front of it; false when it does not, or when
    /// the element has not been laid out.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        Canvas? canvas = Canvas;
        if (!HasLayout || canvas == null) return false;
        if (!UiSystem.ScreenToCanvas(canvas, screenPoint, camera, out Vector2 canvasPoint)) return false;
        localPoint = Vector2.Transform(canvasPoint, CanvasToLocal);
        return true;
    }

    /// <summary>Whether a screen point falls inside this rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPoint(screenPoint, camera, out Vector2 local) && Rect.Contains(local);

    internal static float RotationOf(Quaternion q)
    {
        if (q.X == 0f && q.Y == 0f && q.Z == 0f) return 0f;
        Vector3 x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X) * (180f / MathF.PI);
    }
}
