namespace Emberfall.Engine.UI.Samples;

/// <summary>
/// A touch button of the sample: pressed from pointer down to pointer up, and eased toward a brighter,
/// larger look while pressed. Several can be held at once by several fingers.
/// </summary>
public sealed class SamplePressButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public Color NormalColor = new(1f, 1f, 1f, 0.5f);

    public Color PressedColor = new(1f, 1f, 1f, 1f);

    public float PressedScale = 1.15f;

    /// <summary>Easing rate per second of unscaled time.</summary>
    public float Speed = 10f;

    public bool IsPressed;

    /// <summary>How many presses began on this button.</summary>
    public int Presses;

    UiImage? image;

    public void OnPointerDown(PointerEvent e)
    {
        IsPressed = true;
        Presses++;
    }

    public void OnPointerUp(PointerEvent e) => IsPressed = false;

    protected override void OnDeactivate() => IsPressed = false;

    protected override void Setup() => image = GetComponent<UiImage>();

    protected override void FrameUpdate()
    {
        float k = Speed * Time.UnscaledDeltaTime;
        if (image != null) image.Color = EngineMath.Lerp(image.Color, IsPressed ? PressedColor : NormalColor, k);
        float scale = EngineMath.Lerp(Transform.LocalScale.X, IsPressed ? PressedScale : 1f, k);
        Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
    }
}
