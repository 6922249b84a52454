using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Audio;

namespace Emberfall.Game;

/// <summary>
/// One gun: a carried model in a slot of the player's inventory, or a pickup lying in the level.
/// Shooting, switching and picking up read and write these values.
/// </summary>
public sealed class Weapon : Component
{
    public enum WeaponType { Machinegun = 0, Handgun = 1, Shotgun = 2 }

    public string WeaponName = "";
    public int WeaponID;
    public bool Unlocked;
    public WeaponType Type = WeaponType.Machinegun;
    public int BulletsPerMagazine = 10;
    public int TotalBullets = 1000;
    public int BulletsAmounts = 100;
    public float Fire_Rate = 0.3f;
    public float Precision = 0.5f;
    public float LossOfAccuracyPerShot = 1f;
    public SceneObject? BulletPrefab;
    public SceneObject? MuzzleFlashParticlePrefab;
    public Transform? Shoot_Position;
    public bool GenerateProceduralAnimation = true;
    public float RecoilForce = 0.1f;
    public float RecoilForceRotation = 20f;
    public Transform? GunSlider;
    public float SliderMovementOffset;
    public Vector3 SliderStartLocalPosition;
    public SceneObject? BulletCasingPrefab;
    public Transform? IK_Position_LeftHand;
    public AudioClip? ShootAudio;
    public AudioClip? ReloadAudio;
}
