using Emberfall.Engine;
using Emberfall.Engine.UI;

namespace Emberfall.Game;

/// <summary>
/// An on-screen button. <see cref="IsPressed"/> is the logical state that one-shot actions clear once
/// they fire; <see cref="IsPressedVisual"/> follows the finger and drives the press animation.
/// </summary>
public sealed class ButtonVirtual : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool IsPressed;
    public bool IsPressedVisual;

    public void OnPointerDown(PointerEvent e)
    {
        IsPressed = true;
        IsPressedVisual = true;
    }

    public void OnPointerUp(PointerEvent e) => Release();

    // A hidden button gets no release event, so it must not stay held (a panel switch mid-press).
    protected override void OnDeactivate() => Release();

    void Release()
    {
        IsPressed = false;
        IsPressedVisual = false;
    }
}
