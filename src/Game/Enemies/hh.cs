using Emberfall.Engine;
using Emberfall.Engine.Physics;

#pragma warning disable CS8981 // the level files name this component in lower case

namespace Emberfall.Game;

/// <summary>Hit points worn away by contact: every physics step a bullet stays in the trigger volume costs 5; below zero a ragdoll copy takes its place.</summary>
public sealed class hh : Component, ILevelCheck
{
    public const float DamagePerStep = 5f;

    public float Health = 100f;
    [Required] public SceneObject Rigdoll = null!;

    bool dead;

    protected override void Setup() => RagdollCopy.Reserve(this, Rigdoll);

    public string? FindLevelProblem() =>
        !EnemyLevelCheck.HasTrigger(SceneObject) ? "no trigger volume (a Collider with IsTrigger) on the object" :
        EnemyLevelCheck.MissingTemplate(Rigdoll, nameof(Rigdoll));

    protected override void OnTriggerStay(Collider other)
    {
        if (BulletContact.IsBullet(other)) Health -= DamagePerStep;
    }

    protected override void FrameUpdate()
    {
        if (Health >= 0f || dead || Rigdoll is null) return;
        dead = true;
        RagdollCopy.Replace(this, Rigdoll);
    }
}
