using Emberfall.Engine;

namespace Emberfall.Game;

// The player's touch controls: the on-screen joystick and buttons found at set-up in touch mode, and
// the touch input mapping that copies them into the player's input once per frame, last in the frame,
// so the input routine acts on them in the next frame.
public sealed partial class ThirdPersonController
{
    public bool IsMobile;
    public JoystickVirtual? MovementJoystick;
    public ButtonVirtual? ShotButton, ReloadButton, RunButton, JumpButton, CrouchButton, RollButton,
        PickWeaponButton, EnterVehicleButton, NextWeaponButton, PreviousWeaponButton;
    public bool PressedShooting, PressedReload, PressedRun, PressedJump, PressedCrouch, PressedRoll,
        PressedPickupWeapon, PressedEnterVehicle, PressedNextWeapon, PressedPreviousWeapon;

    void FindTouchControls()
    {
        IsMobile = true;
        MovementJoystick = Scene.FindComponent<JoystickVirtual>(includeInactive: true);
        ShotButton = FindButton(ObjectNames.ShotButton);
        JumpButton = FindButton(ObjectNames.JumpButton);
        RunButton = FindButton(ObjectNames.RunButton);
        RollButton = FindButton(ObjectNames.RollButton);
        CrouchButton = FindButton(ObjectNames.CrouchButton);
        ReloadButton = FindButton(ObjectNames.ReloadButton);
        PickWeaponButton = FindButton(ObjectNames.WeaponButton);
        EnterVehicleButton = FindButton(ObjectNames.VehicleButton);
        PreviousWeaponButton = FindButton(ObjectNames.PreviousWeaponButton);
        NextWeaponButton = FindButton(ObjectNames.NextWeaponButton);
        if (MovementJoystick == null || ShotButton == null || JumpButton == null || RunButton == null || RollButton == null
            || CrouchButton == null || ReloadButton == null || PickWeaponButton == null || EnterVehicleButton == null
            || PreviousWeaponButton == null || NextWeaponButton == null)
        {
            // Touch play needs every control; without them the keyboard still works.
            Log.Error($"levels/{Scene.LevelName}.json: object '{SceneObject.Path}': touch mode needs the joystick and the buttons {ObjectNames.ShotButton}, {ObjectNames.JumpButton}, "
                + $"{ObjectNames.RunButton}, {ObjectNames.RollButton}, {ObjectNames.CrouchButton}, {ObjectNames.ReloadButton}, {ObjectNames.WeaponButton}, "
                + $"{ObjectNames.VehicleButton}, {ObjectNames.PreviousWeaponButton} and {ObjectNames.NextWeaponButton} (the HUD template has them); touch controls are off");
            IsMobile = false;
        }
    }

    ButtonVirtual? FindButton(string name) => Scene.Find(name, includeInactive: true)?.GetComponent<ButtonVirtual>();

    partial void MobileInputs()
    {
        PressedShooting = ShotButton!.IsPressed;
        PressedJump = JumpButton!.IsPressed;
        PressedRun = RunButton!.IsPressed;
        PressedPickupWeapon = PickWeaponButton!.IsPressed;
        PressedRoll = RollButton!.IsPressed;
        PressedEnterVehicle = EnterVehicleButton!.IsPressed;
        PressedCrouch = CrouchButton!.IsPressed;
        PressedReload = ReloadButton!.IsPressed;
        PressedNextWeapon = NextWeaponButton!.IsPressed;
        PressedPreviousWeapon = PreviousWeaponButton!.IsPressed;

        // Keys on the axes win over the stick for the frame.
        if (Input.GetAxis(InputNames.Vertical) == 0f && Input.GetAxis(InputNames.Horizontal) == 0f)
        {
            HorizontalX = MovementJoystick!._inputVector.X;
            VerticalY = MovementJoystick._inputVector.Z;
        }

        // Run held with no sideways input runs straight ahead.
        if (IsRunning && HorizontalX == 0f) VerticalY = 1f;

        // Shown in a vehicle's area and while driving it, so the same button gets in and out.
        EnterVehicleButton.SceneObject.SetActive(VehicleInArea != null);
        PickWeaponButton.SceneObject.SetActive(ToPickupWeapon);
    }
}
