using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

/// <summary>
/// The blow of a zombie's attack: at the swipe moment of the attack clip (the animation event
/// <see cref="Swipe"/>) whatever player stands within reach in front of it is wounded, and the swipe
/// is heard either way. While attacking it keeps turning to face its target.
/// </summary>
public sealed class ZombieSwipe : Component
{
    public float Damage = 10f;
    /// <summary>Metres in front of the zombie that the blow covers.</summary>
    public float Reach = 1.2f;
    public float TurnSpeed = 240f;
    public LayerMask TargetLayers = LayerMask.Everything;
    public AudioClip? SwipeSound;
    public AudioClip? HitSound;

    const float ChestHeight = 1.2f;
    const string AttackState = "Attack";

    readonly Collider[] touched = new Collider[8];
    AudioSource? source;
    Animator? anim;
    zombie? basic;
    whenitshoot? chaser;

    protected override void Setup()
    {
        source = GetComponent<AudioSource>();
        anim = GetComponent<Animator>();
        basic = GetComponent<zombie>();
        chaser = GetComponent<whenitshoot>();
    }

    protected override void FrameUpdate()
    {
        Transform? target = basic?.target ?? chaser?.target;
        if (target == null || anim == null || !anim.IsInState(AttackState)) return;
        TurnToward.Point(Transform, target.Position, TurnSpeed * Time.DeltaTime);
    }

    /// <summary>Animation event of the attack clip, when the arms come down.</summary>
    public void Swipe()
    {
        source?.PlayOneShot(SwipeSound);
        float radius = Reach * 0.5f;
        Vector3 center = Transform.Position + Transform.Up * ChestHeight + Transform.Forward * radius;
        int count = Physics.OverlapSphere(center, radius, touched, TargetLayers);
        for (int i = 0; i < count; i++)
        {
            if (touched[i].SceneObject.GetComponentInParent<PlayerWounds>() is not PlayerWounds wounds) continue;
            wounds.Wound(Damage);
            source?.PlayOneShot(HitSound);
            return;
        }
    }
}
