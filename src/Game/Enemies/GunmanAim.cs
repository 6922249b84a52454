using Emberfall.Engine;
using Emberfall.Engine.Animation;

namespace Emberfall.Game;

/// <summary>Keeps the gunman's pistol on its target while it stands shooting (its agent turns it only while it walks).</summary>
public sealed class GunmanAim : Component
{
    public float TurnSpeed = 360f;

    const string ShootState = "Shoot";

    Enemyai? ai;
    Animator? anim;

    protected override void Setup()
    {
        ai = GetComponent<Enemyai>();
        anim = GetComponent<Animator>();
    }

    protected override void FrameUpdate()
    {
        if (ai?.Player == null || anim == null || !anim.IsInState(ShootState)) return;
        TurnToward.Point(Transform, ai.Player.Position, TurnSpeed * Time.DeltaTime);
    }
}
