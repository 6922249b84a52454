using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Navigation;
using Emberfall.Engine.Physics;

#pragma warning disable CS8981 // the level files name this component in lower case

namespace Emberfall.Game;

/// <summary>
/// The basic zombie: idles while its target is far, shambles up to it over the navigation mesh and
/// attacks at arm's length. Bullets entering its trigger volume cost 20 hit points and start it
/// bleeding; below zero a ragdoll copy takes its place.
/// </summary>
public sealed class zombie : Component, ILevelCheck
{
    public const float IdleDistance = 30f;
    public const float AttackDistance = 0.7f;
    public const float BulletDamage = 20f;

    [Required] public Transform target = null!;
    float distance;
    NavAgent? nav;
    Animator? anim;
    public float Hp = 100f;
    [Required] public SceneObject Rigdoll = null!;
    public SceneObject? Blood;

    protected override void Setup()
    {
        if (EnemyLevelCheck.DisableIfIncomplete(this)) return;
        anim = GetComponent<Animator>();
        nav = GetComponent<NavAgent>();
        RagdollCopy.Reserve(this, Rigdoll);
    }

    public string? FindLevelProblem() =>
        EnemyLevelCheck.MissingParts(SceneObject, nameof(nav), agent: true, animator: true, trigger: true) ??
        (target is null ? "no target (field 'target')" : null) ??
        EnemyLevelCheck.MissingTemplate(Rigdoll, nameof(Rigdoll));

    protected override void FrameUpdate()
    {
        if (Hp < 0f) RagdollCopy.Replace(this, Rigdoll);

        distance = System.Numerics.Vector3.Distance(target.Position, Transform.Position);
        if (distance > IdleDistance)
        {
            nav!.Enabled = false;
            anim!.SetTrigger(EnemyTriggers.Idle);
        }
        if (distance < IdleDistance && distance > AttackDistance)
        {
            nav!.Enabled = true;
            anim!.SetTrigger(EnemyTriggers.Walk);
            nav.SetDestination(target.Position);
        }
        if (distance <= AttackDistance)
        {
            nav!.Enabled = false;
            anim!.SetTrigger(EnemyTriggers.Attack);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!BulletContact.IsBullet(other)) return;
        Hp -= BulletDamage;
        Blood?.SetActive(true);
    }
}
