using Emberfall.Engine;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

/// <summary>
/// A vehicle's voice: the engine runs while someone drives, its pitch rising with the wheels' speed and
/// the throttle, and hits thud or crunch by how hard they land.
/// </summary>
public sealed class VehicleSound : Component, ILevelCheck
{
    public AudioClip? EngineClip;
    public AudioClip? ImpactClip;
    public float IdlePitch = 0.7f;
    public float TopPitch = 2.1f;
    /// <summary>Wheel rim speed (m/s) at which the engine reaches its top pitch.</summary>
    public float TopPitchSpeed = 30f;
    /// <summary>Extra pitch at full throttle, so pressing the pedal is heard at once.</summary>
    public float ThrottlePitch = 0.25f;
    public float EngineVolume = 0.6f;
    /// <summary>Impacts slower than this (m/s) are silent; at ten times this they play at full volume.</summary>
    public float ImpactSpeed = 2f;

    const float PitchFollowRate = 6f;

    Vehicle vehicle = null!;
    AudioSource source = null!;
    float pitch;

    public string? FindLevelProblem() =>
        GetComponent<Vehicle>() == null ? "no Vehicle on the object" :
        GetComponent<AudioSource>() == null ? "no AudioSource on the vehicle's object" :
        null;

    protected override void Setup()
    {
        vehicle = GetComponent<Vehicle>()!;
        source = GetComponent<AudioSource>()!;
        source.Clip = EngineClip;
        source.Loop = true;
        pitch = IdlePitch;
    }

    protected override void FrameUpdate()
    {
        if (!vehicle.IsDriven)
        {
            if (source.IsPlaying) source.Stop();
            return;
        }
        float target = IdlePitch + (TopPitch - IdlePitch) * EngineMath.Clamp01(WheelSpeed() / TopPitchSpeed)
            + ThrottlePitch * EngineMath.Clamp01(MathF.Abs(vehicle._vertical));
        pitch = EngineMath.Lerp(pitch, target, Time.DeltaTime * PitchFollowRate);
        source.Pitch = pitch;
        source.Volume = EngineVolume;
        if (!source.IsPlaying) source.Play();
    }

    /// <summary>The mean rim speed of the simulated wheels.</summary>
    float WheelSpeed()
    {
        List<WheelCollider> wheels = vehicle.WheelColliders;
        if (wheels.Count == 0) return 0f;
        float sum = 0f;
        for (int i = 0; i < wheels.Count; i++) sum += MathF.Abs(wheels[i].RotationSpeed * wheels[i].Radius);
        return sum / wheels.Count;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        float speed = collision.RelativeVelocity.Length();
        if (ImpactClip == null || speed < ImpactSpeed) return;
        // One-shots take the source's pitch; a crash should not rise with the revs.
        float revs = source.Pitch;
        source.Pitch = 1f;
        source.PlayOneShot(ImpactClip, EngineMath.Clamp01(speed / (ImpactSpeed * 10f)));
        source.Pitch = revs;
    }
}
