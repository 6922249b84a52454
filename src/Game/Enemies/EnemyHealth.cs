using Emberfall.Engine;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

/// <summary>Hit points for an enemy or dummy: each bullet entering its trigger volume costs 10; below zero a ragdoll copy takes its place.</summary>
public sealed class EnemyHealth : Component, ILevelCheck
{
    public const float BulletDamage = 10f;

    public float life = 100f;
    [Required] public SceneObject Rigdoll = null!;

    // One copy per death, however many bullets arrive in the step that empties the hit points.
    bool dead;

    protected override void Setup() => RagdollCopy.Reserve(this, Rigdoll);

    public string? FindLevelProblem() =>
        !EnemyLevelCheck.HasTrigger(SceneObject) ? "no trigger volume (a Collider with IsTrigger) on the object" :
        EnemyLevelCheck.MissingTemplate(Rigdoll, nameof(Rigdoll));

    protected override void OnTriggerEnter(Collider other)
    {
        if (!BulletContact.IsBullet(other)) return;
        life -= BulletDamage;
        if (life >= 0f || dead || Rigdoll is null) return;
        dead = true;
        RagdollCopy.Replace(this, Rigdoll);
    }
}
