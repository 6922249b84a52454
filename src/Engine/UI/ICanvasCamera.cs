using System.Numerics;

namespace Emberfall.Engine.UI;

/// <summary>
/// What a world-space canvas needs from the camera that shows it. Screen points are pixels from the
/// bottom-left corner, y up. The rendering camera component implements it.
/// </summary>
public interface ICanvasCamera
{
    /// <summary>The world ray through a screen point; false when the camera cannot make one.</summary>
    bool ScreenPointToRay(Vector2 screenPoint, out Vector3 origin, out Vector3 direction);

    /// <summary>Where a world point appears on the screen; false when it lies behind the camera.</summary>
    bool WorldToScreenPoint(Vector3 worldPoint, out Vector2 screenPoint);
}
