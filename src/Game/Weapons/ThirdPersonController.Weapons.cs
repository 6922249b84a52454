using Emberfall.Engine;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

// The player's weapon inventory, aiming and firing state, and the reload and fire requests of the
// input routine.
public sealed partial class ThirdPersonController
{
    public LayerMask CrosshairHitMask;
    /// <summary>Trigger volumes on these layers (the enemies' hit volumes) end the aiming ray like solids.</summary>
    public LayerMask TargetVolumeMask;
    public Transform? PivotWeapons;
    public Weapon[] Weapons = [];
    public Weapon? WeaponInUse;
    public int WeaponID = -1;
    public float IsArmedWeight;
    public float CurrentFireRateToShoot;
    public float ShotErrorProbability;
    public HitRecord CrosshairHit;
    public LayerMask WeaponLayer;
    public bool IsArmed;
    /// <summary>Not set or read by any routine.</summary>
    public bool IsAimingSnipe;
    public bool ToPickupWeapon;
    public bool Shot;
    public bool CanShoot;

    /// <summary>Carried models start hidden, on layer 0 and without a live collider.</summary>
    void HolsterCarriedWeapons()
    {
        WeaponID = -1;
        WeaponInUse = null;
        foreach (Weapon weapon in Weapons)
        {
            if (weapon == null) continue;
            weapon.SceneObject.Layer = 0;
            Collider? weaponCollider = weapon.GetComponent<Collider>();
            if (weaponCollider != null) weaponCollider.Enabled = false;
            weapon.SceneObject.SetActive(false);
        }
    }

    void ReloadRequest(Weapon weapon)
    {
        bool requested = Input.GetKeyDown(Key.R) || (IsMobile && PressedReload);
        if (!requested || weapon.BulletsAmounts >= weapon.BulletsPerMagazine || weapon.TotalBullets <= 0) return;
        anim!.SetTrigger(AnimatorParams.Reload);
        if (IsMobile && ReloadButton != null) ReloadButton.IsPressed = false;
    }

    partial void FireInput(Weapon weapon);
    partial void SwitchInput();
}
