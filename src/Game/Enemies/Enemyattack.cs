using Emberfall.Engine;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game;

/// <summary>The gunman's shot, fired by its shooting animation: the muzzle flash and the damage to the scene's <see cref="playerhealth1"/>.</summary>
public sealed class Enemyattack : Component, ILevelCheck
{
    public ParticleEffect? Gunflash;
    playerhealth1? player;
    public float Damge = 10f;

    protected override void Setup()
    {
        if (EnemyLevelCheck.DisableIfIncomplete(this)) return;
        player = Scene.FindComponent<playerhealth1>();
    }

    public string? FindLevelProblem() =>
        Scene.FindComponent<playerhealth1>(includeInactive: true) == null ? "no playerhealth1 in the level to take the shots (field 'player')" : null;

    /// <summary>Animation event of the shooting clip, at the moment of the shot.</summary>
    public void AttackHitEvent()
    {
        if (player == null) return;
        Gunflash?.Play();
        player.TakeDamge(Damge);
    }
}
