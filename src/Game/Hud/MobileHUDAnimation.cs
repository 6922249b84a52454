/*
 * Eases the colour and scale of the touch controls toward a pressed or a normal look. Setup caches
 * each button's image at the same index as its button, and FrameUpdate relies on that pairing to
 * read the press state. The buttons come first, then the joystick, and last the run button's child
 * image copies its parent's colour.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.UI;

namespace Emberfall.Game;

/// <summary>
/// Press feedback for the touch controls: every button's image and the joystick's ease toward a bright,
/// slightly larger look while a finger is on them and back when it lifts. Runs on unscaled time, so
/// the feedback keeps its speed in slow motion.
/// </summary>
public sealed class MobileHUDAnimation : Component
{
    public float SimulationSpeed = 3f;
    public Color NormalColor = new(1f, 1f, 1f, 0.5f);
    public Color PressedColor = new(1f, 1f, 1f, 1f);
    public float NormalScale = 1f;
    public float PressedScale = 1.15f;
    public JoystickVirtual? Joystick;
    public UiImage? RunButton;
    public UiImage? PickupButton;
    public UiImage? _runchildimage;
    public UiImage? _runbuttonimage;
    public UiImage? _joystickimage;
    public ButtonVirtual[] _virtualbuttons = [];
    public UiImage?[] _imagebuttons = [];

    protected override void Setup()
    {
        // Buttons listed in the level are kept; the children are searched only when the list is
        // empty.
        if (_virtualbuttons.Length == 0) _virtualbuttons = SceneObject.GetComponentsInChildren<ButtonVirtual>().ToArray();
        _imagebuttons = new UiImage?[_virtualbuttons.Length];
        _joystickimage = Joystick?.GetComponent<UiImage>();
        if (RunButton != null)
        {
            _runchildimage = RunButton.Transform.ChildCount > 0 ? RunButton.Transform.GetChild(0).SceneObject.GetComponent<UiImage>() : null;
            _runbuttonimage = RunButton.GetComponent<UiImage>();
        }
        for (int i = 0; i < _virtualbuttons.Length; i++) _imagebuttons[i] = _virtualbuttons[i]?.GetComponent<UiImage>();
    }

    protected override void FrameUpdate()
    {
        // The share of the remaining gap covered this frame: at speed 3 and 1/60 s it is 0.05, so
        // the change slows as it nears the target.
        float k = SimulationSpeed * Time.UnscaledDeltaTime;
        SceneObject? run = RunButton?.SceneObject, pickup = PickupButton?.SceneObject;
        for (int i = 0; i < _imagebuttons.Length; i++)
        {
            UiImage? image = _imagebuttons[i];
            if (image == null) continue;
            SceneObject owner = image.SceneObject;
            // The pickup button gets neither the colour nor the scale feedback.
            if (owner == pickup) continue;
            bool pressed = _virtualbuttons[i].IsPressedVisual;
            image.Color = EngineMath.Lerp(image.Color, pressed ? PressedColor : NormalColor, k);
            if (owner != run) EaseScale(image.Transform, pressed ? PressedScale : NormalScale, k);
        }
        if (_joystickimage != null)
        {
            bool pressed = Joystick!.IsPressed;
            _joystickimage.Color = EngineMath.Lerp(_joystickimage.Color, pressed ? PressedColor : NormalColor, k);
            EaseScale(_joystickimage.Transform, pressed ? PressedScale : NormalScale, k);
        }
        // Runs after the loop, so the child takes the colour just eased and not last frame's.
        if (_runchildimage != null) _runchildimage.Color = _runbuttonimage!.Color;
    }

    static void EaseScale(Transform transform, float target, float k)
    {
        Vector3 scale = transform.LocalScale;
        // Without the clamp a long frame would overshoot: at k = 1.5 the scale now lands on the
        // target.
        transform.LocalScale = scale + (new Vector3(target) - scale) * EngineMath.Clamp01(k);
    }
}
