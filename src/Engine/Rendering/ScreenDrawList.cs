namespace Emberfall.Engine.Rendering;

/// <summary>Screen-space drawing commands of one frame (HUD, immediate-mode controls). Placeholder.</summary>
public sealed class ScreenDrawList
{
    public void Clear() { }
}
