using Emberfall.Engine.Physics;

namespace Emberfall.Game;

/// <summary>Whether a collider that touched an enemy is a bullet: tagged "Bullet" itself or riding on a body that is.</summary>
public static class BulletContact
{
    public static bool IsBullet(Collider other) =>
        other.SceneObject.CompareTag(Tags.Bullet) || (other.AttachedRigidBody?.SceneObject.CompareTag(Tags.Bullet) ?? false);
}
