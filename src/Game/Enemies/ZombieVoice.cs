using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Audio;

namespace Emberfall.Game;

/// <summary>A walking zombie is heard before it is seen: a moan now and then, at random, while it walks or attacks.</summary>
public sealed class ZombieVoice : Component
{
    public AudioClip? Moan;
    public float MinInterval = 3f;
    public float MaxInterval = 8f;
    public float Volume = 0.6f;

    const string IdleState = "Idle";

    AudioSource? source;
    Animator? anim;
    float wait;

    protected override void Setup()
    {
        source = GetComponent<AudioSource>();
        anim = GetComponent<Animator>();
        wait = Random.Range(0f, MaxInterval);
    }

    protected override void FrameUpdate()
    {
        if (source == null || anim == null || anim.IsInState(IdleState)) return;
        wait -= Time.DeltaTime;
        if (wait > 0f) return;
        wait = Random.Range(MinInterval, MaxInterval);
        source.PlayOneShot(Moan, Volume);
    }
}
