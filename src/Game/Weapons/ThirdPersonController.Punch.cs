using Emberfall.Engine;

namespace Emberfall.Game;

// Unarmed attacks: the punch request of the input routine and the attack timer.
public sealed partial class ThirdPersonController
{
    const float AttackDuration = 0.7f;

    public bool EnabledPunchAttacks;
    public float currenttimetodisable_isattacking;
    public SceneObject? PunchCollisionParticle;
    public bool IsAttacking;

    /// <summary>An attack ends 0.7 s after it began.</summary>
    void TickAttackTimer()
    {
        if (!IsAttacking) return;
        currenttimetodisable_isattacking += Time.DeltaTime;
        if (currenttimetodisable_isattacking < AttackDuration) return;
        IsAttacking = false;
        currenttimetodisable_isattacking = 0f;
    }

    partial void PunchInput();
}
