using Emberfall.Engine;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game;

/// <summary>Every bullet that enters the object's trigger volume is seen and heard: a spurt from the wound and a hit sound.</summary>
public sealed class HitFeedback : Component
{
    public ParticleEffect? Spurt;
    public int Particles = 10;
    public AudioClip? HitSound;
    public float Volume = 0.8f;

    AudioSource? source;

    protected override void Setup() => source = GetComponent<AudioSource>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!BulletContact.IsBullet(other)) return;
        if (Spurt != null)
        {
            // From the side the bullet came in.
            Spurt.Transform.Position = other.Transform.Position;
            Spurt.Emit(Particles);
        }
        source?.PlayOneShot(HitSound, Volume);
    }
}
