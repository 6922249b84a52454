using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

// Firing the held gun: the fire gate of the input routine, the shot aimed from the camera, the
// delayed recoil and the reload that the reload animation calls.
public sealed partial class ThirdPersonController
{
    const int ShotgunPellets = 6;
    const float ShotgunErrorPerPellet = 5f;
    const float AimRayLength = 500f;
    const float BulletSeconds = 10f;
    const float CasingSeconds = 5f;
    const float MuzzleFlashSeconds = 2f;
    const float RecoilDelay = 0.06f;
    const float WeightToFire = 0.9f;
    const float CameraKickPerRecoil = -20f;

    partial void FireInput(Weapon weapon)
    {
        bool trigger = IsMobile ? PressedShooting : Input.GetMouseButton(MouseButton.Left);
        if (trigger && !IsRolling && !IsDriving && CanShoot && weapon.BulletsAmounts > 0 && WeightIK > WeightToFire) Shoot();
    }

    /// <summary>Fires one shot: aimed along the camera's view, scattered by the shot error, spent from the magazine.</summary>
    void Shoot()
    {
        Weapon? w = WeaponInUse;
        if (w == null) return;
        Shot = true;
        Transform view = MyCamera!.Transform;
        Transform muzzle = w.Shoot_Position!;
        Vector3 origin = view.Position + view.Forward * (0.5f * MyPivotCamera!.Distance);

        if (w.Type == Weapon.WeaponType.Shotgun)
        {
            float spread = w.LossOfAccuracyPerShot;
            for (int i = 0; i < ShotgunPellets; i++)
            {
                Vector3 direction = view.Forward + RandomOffset(spread);
                ShotErrorProbability += ShotgunErrorPerPellet * spread;
                if (CastAim(origin, direction))
                {
                    muzzle.LookAt(CrosshairHit.Point, Vector3.UnitY);
                    FireBullet(w, muzzle.Position, muzzle.Rotation, CrosshairHit.Point, CrosshairHit.Normal);
                }
                else
                {
                    Quaternion c = view.Rotation;
                    var scattered = new Quaternion(
                        c.X + Random.Range(-spread, spread), c.Y + Random.Range(-spread, spread),
                        c.Z + Random.Range(-spread, spread), c.W + Random.Range(-spread, spread));
                    FireBullet(w, muzzle.Position, Quaternion.Normalize(scattered), null, null);
                }
            }
        }
        else
        {
            Vector3 direction = view.Forward + RandomOffset(ShotErrorProbability / 2f);
            bool hit = CastAim(origin, direction);
            if (hit) muzzle.LookAt(CrosshairHit.Point, Vector3.UnitY);
            else muzzle.Rotation = view.Rotation;
            ShotErrorProbability += w.LossOfAccuracyPerShot;
            FireBullet(w, muzzle.Position, muzzle.Rotation, CrosshairHit.Point, CrosshairHit.Normal);
            if (w.BulletCasingPrefab != null && w.GunSlider != null)
                w.ThrowCasing(w.GunSlider.Position, w.Transform.Rotation, CasingSeconds);
        }

        muzzle.Rotation = view.Rotation;
        w.LightMuzzleFlash(muzzle.Position, muzzle.Rotation);

        CanShoot = false;
        CurrentFireRateToShoot = 0f;
        w.BulletsAmounts--;

        if (w.GenerateProceduralAnimation)
        {
            if (w.GunSlider != null) w.GunSlider.LocalPosition = w.SliderStartLocalPosition - new Vector3(0f, 0f, w.SliderMovementOffset);
            CallLater(nameof(WeaponRecoil), RecoilDelay);
        }
        if (w.ShootAudio != null && w.Audio != null)
        {
            w.Audio.Pitch = Random.Range(0.9f, 1.1f);
            w.Audio.PlayOneShot(w.ShootAudio);
        }
    }

    /// <summary>Offsets drawn in x, y, z order from [-range, range].</summary>
    Vector3 RandomOffset(float range)
    {
        float x = Random.Range(-range, range);
        float y = Random.Range(-range, range);
        float z = Random.Range(-range, range);
        return new Vector3(x, y, z);
    }

    /// <summary>
    /// The aiming ray; its record is all zeros after a miss. The enemies' hit volumes are triggers, so
    /// those on TargetVolumeMask stop it as a solid would: the shot ends in them and they count it.
    /// </summary>
    bool CastAim(Vector3 origin, Vector3 direction)
    {
        Vector3 aim = EngineMath.NormalizeOrZero(direction);
        bool hit = Physics.Raycast(origin, aim, out CrosshairHit, AimRayLength, CrosshairHitMask);
        float reach = hit ? CrosshairHit.Distance : AimRayLength;
        LayerMask volumes = TargetVolumeMask.Value & CrosshairHitMask.Value;
        if (volumes.Value != 0 && Physics.Raycast(origin, aim, out HitRecord volume, reach, volumes, QueryTriggers.Collide) && volume.Collider!.IsTrigger)
        {
            CrosshairHit = volume;
            hit = true;
        }
        if (!hit) CrosshairHit = default;
        return hit;
    }

    /// <summary>A bullet from the muzzle; a missed pellet keeps the template's end point and normal.</summary>
    void FireBullet(Weapon w, Vector3 position, Quaternion rotation, Vector3? endPoint, Vector3? normal)
    {
        SceneObject copy = Scene.Spawn(w.BulletPrefab!, position, rotation);
        Bullet? bullet = copy.GetComponent<Bullet>();
        if (bullet != null)
        {
            if (endPoint is Vector3 end) bullet.FinalPoint = end;
            if (normal is Vector3 n) bullet.DestroyBulletRotation = n;
        }
        Scene.Remove(copy, BulletSeconds);
    }

    /// <summary>The delayed kick of a shot: both hand poses jump back and twist, and the view climbs.</summary>
    void WeaponRecoil()
    {
        Weapon? w = WeaponInUse;
        if (w == null) return;
        Kick(Type_RifleIK_RHand_Pos, w);
        Kick(Type_PistolIK_RHand_Pos, w);
        if (MyPivotCamera != null && MyPivotCamera.CameraShakeWhenShooting)
            MyPivotCamera.rotX += MyPivotCamera.CameraShakeSensibility * CameraKickPerRecoil * w.RecoilForce;
    }

    static void Kick(Transform? pose, Weapon w)
    {
        if (pose == null) return;
        pose.LocalPosition += Vector3.Transform(new Vector3(0f, 0f, -w.RecoilForce), pose.LocalRotation);
        pose.LocalRotation *= EngineMath.AngleAxis(-w.RecoilForceRotation, Vector3.UnitY);
    }

    /// <summary>Animation event of the reload clip: the magazine is replaced from the reserve.</summary>
    public void reload()
    {
        Weapon? w = WeaponInUse;
        if (w == null) return;
        (w.BulletsAmounts, w.TotalBullets) = Reloaded(w.BulletsAmounts, w.BulletsPerMagazine, w.TotalBullets);
        w.Audio?.PlayOneShot(w.ReloadAudio);
    }

    /// <summary>
    /// A reload throws away what is left in the magazine and fills it from the reserve as far as the
    /// reserve goes (7 of 10 with 100 spare gives 10 and 90; with 3 spare, 3 and 0).
    /// </summary>
    public static (int Magazine, int Reserve) Reloaded(int magazine, int capacity, int reserve)
    {
        if (magazine >= capacity) return (magazine, reserve);
        return reserve < capacity ? (reserve, 0) : (capacity, reserve - capacity);
    }
}
