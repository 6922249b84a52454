using System.Numerics;
using Emberfall.Engine;

namespace Emberfall.Game;

/// <summary>A drag area: the drag of the current frame in screen pixels, zero while not pressed.</summary>
public sealed class Touchfield : Component
{
    public Vector2 TouchDistance;
}
