using Emberfall.Engine;

namespace Emberfall.Game;

// The player's touch controls: the on-screen joystick and buttons found at set-up in touch mode, and
// the flags the touch input mapping copies from them once per frame.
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
        MovementJoystick = Scene.FindComponent<JoystickVirtual>();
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
    }

    ButtonVirtual? FindButton(string name) => Scene.Find(name)?.GetComponent<ButtonVirtual>();
}
