using Emberfall.Engine;
using Emberfall.Engine.Audio;

namespace Emberfall.Game;

/// <summary>The report of the gunman's shot: answers the same animation event as its attack, so every shot is heard.</summary>
public sealed class EnemyGunSound : Component
{
    public AudioClip? Clip;
    public float Volume = 0.9f;
    AudioSource? source;

    protected override void Setup() => source = GetComponent<AudioSource>();

    public void AttackHitEvent() => source?.PlayOneShot(Clip, Volume);
}
