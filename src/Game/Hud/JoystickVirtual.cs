using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.UI;

namespace Emberfall.Game;

/// <summary>
/// The on-screen movement stick: the knob follows the finger inside the background, and the output
/// (x right, z up the screen) is at most 1 long. The formula puts the neutral point at the centre of a
/// background whose pivot is its bottom-right corner.
/// </summary>
public sealed class JoystickVirtual : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public float JoystickMaxDistance = 0.45f;
    [Required] public UiImage BackgroundImage = null!;
    [Required] public UiImage JoystickImage = null!;
    public Vector3 _inputVector;
    public bool IsPressed;

    UiRect? background;
    UiRect? knob;

    public Vector3 InputVector => _inputVector;

    public float Horizontal => _inputVector.X != 0f ? _inputVector.X : Input.GetAxis(InputNames.Horizontal);

    public float Vertical => _inputVector.Z != 0f ? _inputVector.Z : Input.GetAxis(InputNames.Vertical);

    protected override void Setup()
    {
        background = BackgroundImage.GetComponent<UiRect>();
        knob = JoystickImage.GetComponent<UiRect>();
    }

    public void OnPointerDown(PointerEvent e)
    {
        IsPressed = true;
        OnDrag(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (background == null || !background.ScreenPointToLocalPoint(e.Position, e.Camera, out Vector2 local)) return;
        // The laid-out size, not the stored one: a stretched background stores a size of its own.
        Vector2 size = background.Size;
        if (size.X <= 0f || size.Y <= 0f) return;
        float u = local.X / size.X;
        float v = local.Y / size.Y;
        Vector3 output = new(2f * u + 1f, 0f, 2f * v - 1f);
        if (output.LengthSquared() > 1f) output = Vector3.Normalize(output);
        _inputVector = output;
        if (knob != null) knob.AnchoredPosition = new Vector2(output.X * size.X, output.Z * size.Y) * JoystickMaxDistance;
    }

    public void OnPointerUp(PointerEvent e) => Release();

    // Hidden mid-press, the stick gets no release event; it must not keep walking the player.
    protected override void OnDeactivate() => Release();

    void Release()
    {
        IsPressed = false;
        _inputVector = Vector3.Zero;
        if (knob != null) knob.AnchoredPosition = Vector2.Zero;
    }
}
