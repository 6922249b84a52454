/*
 * Steers a zombie by its distance to the target and keeps its own hit points, apart from those of
 * the zombie component beside it. Both components drive the same NavAgent and Animator until the
 * first bullet, when OnTriggerEnter disables the other. FrameUpdate chooses between walking and
 * attacking, and brings in the ragdoll.
 */
using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Navigation;
using Emberfall.Engine.Physics;

#pragma warning disable CS8981 // the level files name this component in lower case

namespace Emberfall.Game;

/// <summary>
/// The zombie that answers being shot: it walks at its target from up to 100 metres, and a bullet
/// sends it after the target at once and silences the basic zombie's idling on the same object.
/// </summary>
public sealed class whenitshoot : Component, ILevelCheck
{
    public const float ChaseDistance = 100f;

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
        (GetComponent<zombie>() == null ? "no zombie component beside it on the object" : null) ??
        (target is null ? "no target (field 'target')" : null) ??
        EnemyLevelCheck.MissingTemplate(Rigdoll, nameof(Rigdoll));

    protected override void FrameUpdate()
    {
        // Zero still lives: from 100, five bullets at 20 leave 0 and the sixth kills. Removal
        // waits for the end of the frame, so the steps below still run.
        if (Hp < 0f) RagdollCopy.Replace(this, Rigdoll);

        distance = System.Numerics.Vector3.Distance(target.Position, Transform.Position);
        // At 100 metres or more neither branch runs, so a zombie shot out there heads for where
        // the target stood at the hit.
        if (distance < ChaseDistance && distance > zombie.AttackDistance)
        {
            nav!.Enabled = true;
            anim!.SetTrigger(EnemyTriggers.Walk);
            nav.SetDestination(target.Position);
        }
        if (distance <= zombie.AttackDistance)
        {
            nav!.Enabled = false;
            anim!.SetTrigger(EnemyTriggers.Attack);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!BulletContact.IsBullet(other) || nav == null) return;
        Hp -= zombie.BulletDamage;
        Blood?.SetActive(true);
        nav.SetDestination(target.Position);
        anim!.SetTrigger(EnemyTriggers.Walk);
        zombie? basic = GetComponent<zombie>();
        // Left on, it would switch the agent off and set Idle beyond 30 metres, working against
        // this chase.
        if (basic != null) basic.Enabled = false;
        nav.Enabled = true;
    }
}
