using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

// The weapon inventory: per-frame upkeep of the held gun, switching between slots and picking up
// the copies that lie in the level.
public sealed partial class ThirdPersonController
{
    const float PickupReach = 5f;
    // The view line is as thick as a hand: a gun lying on the ground is offered at a glance instead
    // of needing the crosshair exactly on it.
    const float PickupAimRadius = 0.15f;
    const float SwitchTilt = 30f;
    const float WeightAfterSwitch = 0.4f;
    const float SlideReturnSpeed = 0.5f;
    const float WheelThreshold = 0.05f;

    /// <summary>Every slot needs its gun, and punches their impact effect.</summary>
    string? FindCombatProblem()
    {
        int empty = Array.IndexOf(Weapons, null);
        if (empty >= 0) return $"field 'ThirdPersonController.Weapons': entry {empty} is empty; every slot needs a carried Weapon";
        return EnabledPunchAttacks && PunchCollisionParticle == null
            ? "field 'ThirdPersonController.PunchCollisionParticle' is empty while EnabledPunchAttacks is set"
            : null;
    }

    partial void WeaponControll()
    {
        float dt = Time.DeltaTime;
        Weapon? held = WeaponInUse;
        if (!CanShoot && held != null)
        {
            CurrentFireRateToShoot += dt;
            if (CurrentFireRateToShoot >= held.Fire_Rate)
            {
                Shot = false;
                CanShoot = true;
                CurrentFireRateToShoot = 0f;
            }
        }
        if (IsArmed && held != null)
        {
            ShotErrorProbability = DecayShotError(ShotErrorProbability, held.Precision, dt);
            held.PutOutMuzzleFlash(MuzzleFlashSeconds);
            if (held.BulletsAmounts == 0)
            {
                Shot = false;
                CanShoot = false;
                CurrentFireRateToShoot = 0f;
            }
            if (held.GunSlider != null && held.BulletsAmounts >= 1)
                held.GunSlider.LocalPosition = EngineMath.MoveTowards(held.GunSlider.LocalPosition, held.SliderStartLocalPosition, SlideReturnSpeed * dt);
        }
        // A gun put away leaves its casings lying where they fell, for their time.
        foreach (Weapon weapon in Weapons) weapon?.PutOutCasings(CasingSeconds);
        IsArmed = WeaponID != -1;
    }

    /// <summary>
    /// The shot error shrinks by the factor 1 - precision x dt per frame. The factor is held to 0..1:
    /// a very precise gun at a long frame would otherwise flip the error's sign and let it grow.
    /// </summary>
    public static float DecayShotError(float error, float precision, float dt) =>
        error + (0f - error) * EngineMath.Clamp01(precision * dt);

    partial void SwitchInput()
    {
        float wheel = Input.GetAxis(InputNames.MouseScrollWheel);
        if (wheel >= WheelThreshold && WeaponID < Weapons.Length - 1)
        {
            SwitchWeapons(SwitchDirection.Forward);
            InverseKinematics = true;
        }
        wheel = Input.GetAxis(InputNames.MouseScrollWheel);
        if (wheel <= -WheelThreshold && WeaponID >= 0) SwitchWeapons(SwitchDirection.Backward);
        if (Input.GetKeyDown(Key.E) || PressedNextWeapon)
        {
            SwitchWeapons(SwitchDirection.Forward);
            if (NextWeaponButton != null) NextWeaponButton.IsPressed = false;
        }
        if (Input.GetKeyDown(Key.Q) || PressedPreviousWeapon)
        {
            if (PreviousWeaponButton != null) PreviousWeaponButton.IsPressed = false;
            SwitchWeapons(SwitchDirection.Backward);
        }
    }

    /// <summary>
    /// Steps to the next unlocked slot in the direction, past its end to unarmed. Each locked slot
    /// on the way is skipped by a nested switch, which tilts the pivot once more.
    /// </summary>
    void SwitchWeapons(SwitchDirection direction)
    {
        if (PivotWeapons != null)
        {
            float pitch = PivotWeapons.LocalEulerAngles.X;
            PivotWeapons.LocalEulerAngles = new System.Numerics.Vector3(pitch + SwitchTilt, 0f, 0f);
        }
        WeightIK = WeightAfterSwitch;

        int count = Weapons.Length;
        bool backward = direction == SwitchDirection.Backward;
        WeaponID += backward ? -1 : 1;
        for (int visit = 0; visit < count; visit++)
        {
            int k = backward ? count - 1 - visit : visit;
            Weapon slot = Weapons[k];
            if (k != WeaponID) slot.SceneObject.SetActive(false);
            else if (slot.Unlocked)
            {
                slot.SceneObject.SetActive(true);
                WeaponInUse = slot;
            }
            else
            {
                WeaponInUse = null;
                SwitchWeapons(direction);
            }
        }

        if (IsArmed)
        {
            IsAttacking = false;
            currenttimetodisable_isattacking = 0f;
        }
        if (WeaponID == -2) WeaponID = count;
        if (WeaponID == count)
        {
            WeaponInUse = null;
            WeaponID = -1;
            IsArmed = false;
        }
        if (WeaponID == -1)
        {
            WeaponInUse = null;
            InverseKinematics = false;
        }
        else
        {
            InverseKinematics = true;
        }
        Shot = false;
    }

    // Reached by name from buttons or tools; nothing in the game calls them.
    public void _NextWeapon() => SwitchWeapons(SwitchDirection.Forward);

    public void _PreviousWeapon() => SwitchWeapons(SwitchDirection.Backward);

    partial void PickUpWeapons()
    {
        Transform view = MyCamera!.Transform;
        if (!Physics.SphereCast(view.Position, PickupAimRadius, view.Forward, out HitRecord hit, PickupReach, WeaponLayer)
            || hit.SceneObject!.Layer != Weapon.PickupLayer
            || Vector3.DistanceSquared(hit.Point, view.Position) > PickupReach * PickupReach)
        {
            ToPickupWeapon = false;
            return;
        }
        ToPickupWeapon = true;
        if (!Input.GetKeyDown(Key.F) && !PressedPickupWeapon) return;

        if (PickWeaponButton != null) PickWeaponButton.IsPressed = false;
        SceneObject lying = hit.RigidBody?.SceneObject ?? hit.SceneObject;
        Weapon? pickup = lying.GetComponent<Weapon>();
        if (pickup == null) return;
        Weapon slot = Weapons[pickup.WeaponID];
        slot.Unlocked = true;
        slot.TotalBullets += pickup.BulletsAmounts;
        Scene.Remove(lying);
    }
}
