using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Navigation;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game;

/// <summary>
/// The chasing gunman's mind: it stands still until its target first comes within the provocation
/// radius, and from the next frame on, for good, walks after it and shoots once inside the agent's
/// stopping distance.
/// </summary>
public sealed class Enemyai : Component, ILevelCheck
{
    [Required] public Transform Player = null!;
    public NavAgent? nav;
    public float chaceRange = 30f;
    float DistancetoPlayer = float.PositiveInfinity;
    bool isprovoked;
    Animator? anim;

    protected override void Setup()
    {
        if (EnemyLevelCheck.DisableIfIncomplete(this)) return;
        nav = GetComponent<NavAgent>();
        anim = GetComponent<Animator>();
    }

    public string? FindLevelProblem() =>
        EnemyLevelCheck.MissingParts(SceneObject, nameof(nav), agent: true, animator: true, trigger: false) ??
        (Player is null ? "no target (field 'Player')" : null);

    protected override void FrameUpdate()
    {
        DistancetoPlayer = Vector3.Distance(Player.Position, Transform.Position);
        if (isprovoked) AttackTarget();
        else if (DistancetoPlayer < chaceRange) isprovoked = true;
    }

    void AttackTarget()
    {
        if (DistancetoPlayer >= nav!.StoppingDistance) chaseplayer();
        else shootTarget();
    }

    public void chaseplayer()
    {
        nav!.SetDestination(Player.Position);
        anim!.SetTrigger(EnemyTriggers.Walk);
    }

    public void shootTarget() => anim!.SetTrigger(EnemyTriggers.Shoot);

    protected override void OnEditorDraw(DebugDraw draw) => draw.WireSphere(Transform.Position, chaceRange, Color.Red);
}
