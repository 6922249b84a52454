using Emberfall.Engine;
using Emberfall.Engine.Animation;

namespace Emberfall.Game;

/// <summary>
/// Shows the soldier's throwing: while it stands in attack (the player in both its spheres) its
/// animator's bool "attacking" is on, and its controller plays the throw, timed to the pause between throws.
/// </summary>
public sealed class ThrowingStance : Component
{
    const string Attacking = "attacking";

    EnemyAiTutorial? soldier;
    Animator? anim;

    protected override void Setup()
    {
        soldier = GetComponent<EnemyAiTutorial>();
        anim = GetComponent<Animator>();
    }

    protected override void FrameUpdate()
    {
        if (soldier == null || anim == null) return;
        anim.SetBool(Attacking, soldier.playerInSightRange && soldier.playerInAttackRange);
    }
}
