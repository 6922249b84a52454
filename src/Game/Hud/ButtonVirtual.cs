using Emberfall.Engine;

namespace Emberfall.Game;

/// <summary>An on-screen button; consumers clear <see cref="IsPressed"/> after a one-shot action.</summary>
public sealed class ButtonVirtual : Component
{
    public bool IsPressed;
}
