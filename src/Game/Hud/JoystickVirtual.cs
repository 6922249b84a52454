using System.Numerics;
using Emberfall.Engine;

namespace Emberfall.Game;

/// <summary>The on-screen movement stick; its deflection is -1..1 on each axis.</summary>
public sealed class JoystickVirtual : Component
{
    public Vector2 _inputVector;
}
