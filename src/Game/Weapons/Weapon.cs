using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

/// <summary>
/// One gun: a carried model in a slot of the player's inventory, or a pickup lying in the level.
/// Shooting, switching and picking up read and write these values.
/// </summary>
public sealed class Weapon : Component, ILevelCheck
{
    public enum WeaponType { Machinegun = 0, Handgun = 1, Shotgun = 2 }

    /// <summary>The physics layer of pickups lying in the level.</summary>
    public const int PickupLayer = 14;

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
    /// <summary>Authoring display only; nothing reads it while playing.</summary>
    public GizmosSettings? GizmosVisualizationSettings;

    /// <summary>The carried model's audio source for shots and reloads, looked up once.</summary>
    internal AudioSource? Audio { get; private set; }

    // One flash kept on the gun and lit again at each shot: a copy taken and given back per shot
    // costs more than the flash itself. It goes out of the scene a while after the last shot.
    SceneObject? flash;
    double flashLitAt;
    // The casings it has thrown, the same way: thrown again in turn, oldest first, each out of the
    // scene a while after it flew. The ring grows when a faster rate of fire needs more alive at once.
    SceneObject?[] casings = [];
    double[] casingsThrownAt = [];
    int nextCasing, liveCasings;

    protected override void Setup()
    {
        Audio = GetComponent<AudioSource>();
        if (GunSlider != null) SliderStartLocalPosition = GunSlider.LocalPosition;
    }

    /// <summary>A carried model needs what a shot uses; a pickup needs a slot the player has.</summary>
    /// <summary>Shows the muzzle flash at a place (it follows the gun from there).</summary>
    internal void LightMuzzleFlash(Vector3 position, Quaternion rotation)
    {
        flashLitAt = Time.ElapsedSeconds;
        if (flash == null || flash.IsRemoved)
        {
            flash = Scene.Spawn(MuzzleFlashParticlePrefab!, position, rotation, Transform);
            return;
        }
        flash.Transform.SetPositionAndRotation(position, rotation);
        if (flash.ActiveSelf) Scene.Restart(flash);
        else flash.SetActive(true);
    }

    /// <summary>Throws a casing from a place; it lies where it lands until <paramref name="seconds"/> after the throw.</summary>
    internal void ThrowCasing(Vector3 position, Quaternion rotation, float seconds)
    {
        PutOutCasings(seconds);
        if (liveCasings == casings.Length) MakeRoomForCasings();
        int slot = nextCasing;
        nextCasing = (slot + 1) % casings.Length;
        liveCasings++;
        casingsThrownAt[slot] = Time.ElapsedSeconds;
        SceneObject? casing = casings[slot];
        if (casing == null || casing.IsRemoved)
        {
            casings[slot] = Scene.Spawn(BulletCasingPrefab!, position, rotation);
            return;
        }
        casing.Transform.SetPositionAndRotation(position, rotation);
        casing.SetActive(true);
    }

    /// <summary>Takes out of the scene the casings thrown this long ago or more; they go in the order they flew.</summary>
    internal void PutOutCasings(float seconds)
    {
        double now = Time.ElapsedSeconds;
        while (liveCasings > 0)
        {
            int oldest = (nextCasing - liveCasings + casings.Length) % casings.Length;
            if (now - casingsThrownAt[oldest] < seconds) return;
            if (casings[oldest] is { IsRemoved: false } casing) casing.SetActive(false);
            liveCasings--;
        }
    }

    // Every casing is still lying: twice the room, the live ones first in the order they flew.
    void MakeRoomForCasings()
    {
        int size = Math.Max(8, casings.Length * 2);
        var grown = new SceneObject?[size];
        var times = new double[size];
        for (int i = 0; i < casings.Length; i++)
        {
            int from = (nextCasing + i) % casings.Length;
            grown[i] = casings[from];
            times[i] = casingsThrownAt[from];
        }
        nextCasing = casings.Length;
        casings = grown;
        casingsThrownAt = times;
    }

    // A gun put away takes its flash with it, so drawing it again does not light it.
    protected override void OnDeactivate()
    {
        if (flash is { IsRemoved: false }) flash.SetActive(false);
    }

    /// <summary>Takes the flash out of the scene once it has shown for this long since the last shot.</summary>
    internal void PutOutMuzzleFlash(float seconds)
    {
        if (flash is { ActiveSelf: true } && Time.ElapsedSeconds - flashLitAt >= seconds) flash.SetActive(false);
    }

    public string? FindLevelProblem()
    {
        ThirdPersonController? player = Scene.FindComponent<ThirdPersonController>(includeInactive: true);
        if (player == null) return null;
        int slot = Array.IndexOf(player.Weapons, this);
        if (slot >= 0) return FindCarriedProblem(slot);
        if (SceneObject.Layer == PickupLayer && (WeaponID < 0 || WeaponID >= player.Weapons.Length))
            return $"field 'Weapon.WeaponID': a pickup names slot {WeaponID}, but the player has slots 0..{player.Weapons.Length - 1}";
        return null;
    }

    string? FindCarriedProblem(int slot)
    {
        string who = $"carried in slot {slot} of the player";
        if (BulletPrefab == null) return $"field 'Weapon.BulletPrefab' is empty ({who})";
        if (MuzzleFlashParticlePrefab == null) return $"field 'Weapon.MuzzleFlashParticlePrefab' is empty ({who})";
        if (Shoot_Position == null) return $"field 'Weapon.Shoot_Position' is empty ({who})";
        if (IK_Position_LeftHand == null) return $"field 'Weapon.IK_Position_LeftHand' is empty ({who})";
        if (GetComponent<AudioSource>() == null) return $"no AudioSource on the weapon's object ({who})";
        return Bullet.FindTemplateProblem(BulletPrefab) is string bullet
            ? $"field 'Weapon.BulletPrefab': template '{BulletPrefab.Name}' {bullet}"
            : null;
    }
}
