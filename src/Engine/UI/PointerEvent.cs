using System.Numerics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Engine.UI;

/// <summary>
/// One pointer event. Mouse buttons are pointers -1 (left), -2 (right) and -3 (middle); every touch
/// is a pointer with its finger's id. Positions are screen pixels from the bottom-left corner, y up.
/// </summary>
public readonly struct PointerEvent
{
    public const int MouseLeft = -1, MouseRight = -2, MouseMiddle = -3;

    public PointerEvent(int pointerId, Vector2 position, Vector2 delta, Vector2 pressPosition,
        Camera? camera, Canvas? canvas, SceneObject? target)
    {
        PointerId = pointerId;
        Position = position;
        Delta = delta;
        PressPosition = pressPosition;
        Camera = camera;
        Canvas = canvas;
        Target = target;
    }

    public int PointerId { get; }

    public Vector2 Position { get; }

    /// <summary>Movement since this pointer's previous event.</summary>
    public Vector2 Delta { get; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; }

    /// <summary>The camera that shows the pressed element's canvas; null for a screen overlay.</summary>
    public Camera? Camera { get; }

    /// <summary>The canvas of the pressed element.</summary>
    public Canvas? Canvas { get; }

    /// <summary>The object that took the press (it receives the drags and the release).</summary>
    public SceneObject? Target { get; }

    public bool IsMouse => PointerId < 0;
}
