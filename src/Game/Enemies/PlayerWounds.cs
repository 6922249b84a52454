using Emberfall.Engine;
using Emberfall.Engine.Audio;

namespace Emberfall.Game;

/// <summary>
/// Lets the enemies hurt the player: their blows and projectiles call <see cref="Wound"/>, and hit
/// points that a <see cref="playerhealth1"/> on the same object loses to the gunman's shots are taken
/// from the player's <c>Life</c> as well (times <see cref="LifePerHitPoint"/>). The player's own
/// input routine then turns an empty life into death, as for any other harm.
/// </summary>
public sealed class PlayerWounds : Component, ILevelCheck
{
    public float LifePerHitPoint = 1f;
    public AudioClip? HurtSound;
    public float HurtVolume = 0.8f;

    ThirdPersonController? player;
    playerhealth1? hitPoints;
    AudioSource? source;
    float lastHitPoints;

    protected override void Setup()
    {
        if (EnemyLevelCheck.DisableIfIncomplete(this)) return;
        player = GetComponent<ThirdPersonController>();
        source = GetComponent<AudioSource>();
        hitPoints = GetComponent<playerhealth1>();
        if (hitPoints != null) lastHitPoints = hitPoints.HitPoints;
    }

    public string? FindLevelProblem() =>
        GetComponent<ThirdPersonController>() == null ? "no ThirdPersonController on the object to take the wounds" : null;

    protected override void FrameUpdate()
    {
        if (hitPoints == null) return;
        float lost = lastHitPoints - hitPoints.HitPoints;
        lastHitPoints = hitPoints.HitPoints;
        if (lost > 0f) Wound(lost * LifePerHitPoint);
    }

    /// <summary>Takes damage from the player's life; nothing once the player is dead, nothing for no damage.</summary>
    public void Wound(float damage)
    {
        if (player == null || player.IsDead || !(damage > 0f)) return;
        player.Life -= damage;
        source?.PlayOneShot(HurtSound, HurtVolume);
    }
}
