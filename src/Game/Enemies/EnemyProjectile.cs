using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

/// <summary>
/// What an enemy's thrown or fired projectile does: the first time it strikes the player it wounds
/// it once, every solid contact is heard, and its model shrinks away at the end of its lifetime (or,
/// for a bullet, it vanishes at its first contact). Projectiles come from the template's pool, so
/// each throw starts its life afresh in set-up.
/// </summary>
public sealed class EnemyProjectile : Component
{
    public float Damage = 10f;
    public float Lifetime = 4f;
    /// <summary>The last seconds of its life, in which its model shrinks to nothing.</summary>
    public float FadeTime = 0.6f;
    /// <summary>
    /// What shrinks: the drawn model only, so the colliders keep their size to the end and a fading
    /// stone still rests where it lies (a collider shrunk to nothing has no shape). None: no fade.
    /// </summary>
    public Transform? Model;
    public bool RemoveOnContact;
    public AudioClip? HitSound;
    /// <summary>Contacts slower than this (metres per second) make no sound: a stone rolling out.</summary>
    public float QuietBelow = 1.5f;
    /// <summary>Slower than this it hurts no one: a stone lying in the player's way.</summary>
    public float HarmlessBelow = 3f;

    AudioSource? source;
    Vector3 startScale;
    float age;
    bool spent;

    protected override void Setup()
    {
        source = GetComponent<AudioSource>();
        if (Model != null) startScale = Model.LocalScale;
        age = 0f;
        spent = false;
    }

    protected override void FrameUpdate()
    {
        age += Time.DeltaTime;
        float left = Lifetime - age;
        if (left <= 0f)
        {
            Scene.Remove(SceneObject);
            return;
        }
        if (left < FadeTime && Model != null) Model.LocalScale = startScale * (left / FadeTime);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        float speed = collision.RelativeVelocity.Length();
        if (speed >= QuietBelow) source?.PlayOneShot(HitSound);
        if (!spent && speed >= HarmlessBelow && collision.SceneObject.GetComponentInParent<PlayerWounds>() is PlayerWounds wounds)
        {
            spent = true;
            wounds.Wound(Damage);
        }
        // A shot that struck anything is done; a thrown stone bounces on and hurts only once.
        if (RemoveOnContact) Scene.Remove(SceneObject);
    }
}
