using Emberfall.Engine;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

/// <summary>A box of rounds collected by walking into it: it tops up reserves, never magazines.</summary>
public sealed class AmmoBox : Component
{
    public enum TypeOfAmmo { AnyGun = 0, Pistol = 1, Rifle = 2, Shotgun = 3 }

    public TypeOfAmmo AmmoType = TypeOfAmmo.AnyGun;
    public int AmmoCount = 32;

    protected override void OnTriggerEnter(Collider other)
    {
        SceneObject entering = other.SceneObject;
        if (!entering.CompareTag(Tags.Player)) return;
        ThirdPersonController? player = entering.GetComponent<ThirdPersonController>();
        if (player == null) return;
        if (AmmoType == TypeOfAmmo.AnyGun)
        {
            // Only a gun in hand can take it; the box waits for an armed visit.
            if (!player.IsArmed || player.WeaponInUse == null) return;
            player.WeaponInUse.TotalBullets += AmmoCount;
        }
        else
        {
            foreach (Weapon weapon in player.Weapons)
                if (Refills(AmmoType, weapon.Type)) weapon.TotalBullets += AmmoCount;
        }
        Scene.Remove(SceneObject);
    }

    /// <summary>Which carried guns a box of a kind refills; the two enumerations are numbered differently.</summary>
    public static bool Refills(TypeOfAmmo box, Weapon.WeaponType gun) => box switch
    {
        TypeOfAmmo.Pistol => gun == Weapon.WeaponType.Handgun,
        TypeOfAmmo.Rifle => gun == Weapon.WeaponType.Machinegun,
        TypeOfAmmo.Shotgun => gun == Weapon.WeaponType.Shotgun,
        _ => false,
    };
}
