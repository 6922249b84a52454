using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Navigation;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game;

/// <summary>
/// The patrolling soldier: wanders between random ground points, runs at the player once in sight and
/// stands throwing its projectile while the player is in range. Every frame decides afresh from two
/// sphere checks; nothing is remembered but the patrol point and the pause between throws.
/// </summary>
public sealed class EnemyAiTutorial : Component, ILevelCheck
{
    const float ThrowForward = 32f;
    const float ThrowUp = 8f;
    const float WalkPointReached = 1f;
    const float GroundProbe = 2f;
    // Our characters stand with their origin on their soles, so the walk point lies on the ground
    // itself; the probe starts a little above it to see that ground.
    const float ProbeLift = 0.5f;

    public NavAgent? agent;
    public Transform? player;
    public LayerMask whatIsGround;
    public LayerMask whatIsPlayer;
    public float health;

    public Vector3 walkPoint;
    bool walkPointSet;
    public float walkPointRange;

    public float timeBetweenAttacks;
    bool alreadyAttacked;
    [Required] public SceneObject projectile = null!;

    public float sightRange;
    public float attackRange;
    public bool playerInSightRange;
    public bool playerInAttackRange;

    protected override void OnActivate()
    {
        player = Scene.Find(ObjectNames.Player)?.Transform;
        agent = GetComponent<NavAgent>();
    }

    protected override void Setup() => EnemyLevelCheck.DisableIfIncomplete(this);

    public string? FindLevelProblem() =>
        GetComponent<NavAgent>() == null ? "no NavAgent on the soldier's object (field 'agent')" :
        Scene.Find(ObjectNames.Player, includeInactive: true) == null ? "no object named \"Player\" in the level (field 'player')" :
        projectile is null ? "no projectile template (field 'projectile')" :
        projectile.GetComponent<RigidBody>() == null ? $"the projectile template '{projectile.Name}' has no RigidBody (field 'projectile')" :
        null;

    protected override void FrameUpdate()
    {
        Vector3 position = Transform.Position;
        playerInSightRange = Physics.CheckSphere(position, sightRange, whatIsPlayer);
        playerInAttackRange = Physics.CheckSphere(position, attackRange, whatIsPlayer);

        if (!playerInSightRange && !playerInAttackRange) Patroling();
        if (playerInSightRange && !playerInAttackRange) ChasePlayer();
        if (playerInSightRange && playerInAttackRange) AttackPlayer();
    }

    /// <summary>The soldier's damage entry point; at 0 or below it goes half a second later.</summary>
    public void TakeDamage(int damage)
    {
        health -= damage;
        if (health <= 0f) CallLater(nameof(DestroyEnemy), 0.5f);
    }

    void Patroling()
    {
        if (!walkPointSet) SearchWalkPoint();
        if (walkPointSet) agent!.SetDestination(walkPoint);
        if (Vector3.Distance(Transform.Position, walkPoint) < WalkPointReached) walkPointSet = false;
    }

    void SearchWalkPoint()
    {
        float randomZ = Random.Range(-walkPointRange, walkPointRange);
        float randomX = Random.Range(-walkPointRange, walkPointRange);
        Vector3 position = Transform.Position;
        walkPoint = new Vector3(position.X + randomX, position.Y, position.Z + randomZ);
        Vector3 down = -Transform.Up;
        if (Physics.Raycast(walkPoint - down * ProbeLift, down, out _, GroundProbe + ProbeLift, whatIsGround)) walkPointSet = true;
    }

    void ChasePlayer() => agent!.SetDestination(player!.Position);

    void AttackPlayer()
    {
        agent!.SetDestination(Transform.Position);
        Transform.LookAt(player!.Position);
        if (alreadyAttacked) return;

        SceneObject thrown = Scene.Spawn(projectile, Transform.Position, Quaternion.Identity);
        RigidBody body = thrown.GetComponent<RigidBody>()!;
        body.AddForce(Transform.Forward * ThrowForward, ForceMode.Impulse);
        body.AddForce(Transform.Up * ThrowUp, ForceMode.Impulse);
        alreadyAttacked = true;
        CallLater(nameof(ResetAttack), timeBetweenAttacks);
    }

    void ResetAttack() => alreadyAttacked = false;

    void DestroyEnemy() => Scene.Remove(SceneObject);

    protected override void OnEditorDraw(DebugDraw draw)
    {
        draw.WireSphere(Transform.Position, attackRange, Color.Red);
        draw.WireSphere(Transform.Position, sightRange, Color.Yellow);
    }
}
