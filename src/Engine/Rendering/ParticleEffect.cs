using System.Numerics;

namespace Emberfall.Engine.Rendering;

public enum ParticleShape { Cone, Sphere }

/// <summary>A number of particles let out at a moment of the emission cycle.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// Emits particles from its object (muzzle flashes, sparks, blood, smoke): a rate per second plus bursts
/// over a cycle of <see cref="Duration"/> seconds, looping or once. Particles live in world space, fly
/// from a cone along forward or from a sphere, fall with gravity and change colour and size over life.
/// The pool is sized once, so a running effect allocates nothing.
/// </summary>
public sealed class ParticleEffect : Component
{
    public bool Looping = true;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration = 1f;

    public bool PlayOnAwake = true;

    /// <summary>Particles per second while the cycle runs.</summary>
    public float EmissionRate = 10f;

    public ParticleBurst[] Bursts = [];

    /// <summary>Seconds a particle lives, varied by up to LifetimeVariation (0..1) either way.</summary>
    public float StartLifetime = 1f;

    public float LifetimeVariation;

    /// <summary>Initial speed in metres per second, varied by up to SpeedVariation (0..1) either way.</summary>
    public float StartSpeed = 3f;

    public float SpeedVariation;

    /// <summary>Diameter in metres at birth, and the factor it reaches at the end of life.</summary>
    public float StartSize = 0.2f;

    public float EndSizeFactor = 1f;

    public Color StartColor = Color.White;

    public Color EndColor = new(1f, 1f, 1f, 0f);

    /// <summary>Multiplier of world gravity (9.81 m/s² down).</summary>
    public float Gravity;

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag;

    public ParticleShape Shape = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle = 25f;

    /// <summary>Radius of the emitting sphere or of the cone's base.</summary>
    public float Radius;

    /// <summary>Drawn added to what is behind it (flashes, sparks) instead of blended over it (smoke, blood).</summary>
    public bool Additive;

    /// <summary>The pool size: no more particles than this are alive at once.</summary>
    public int MaxParticles = 256;

    Particle[] particles = [];
    int count;
    float cycleTime;
    float emitDebt;
    int nextBurst;
    bool emitting;
    bool playing;
    SeededRandom? random;

    public int ParticleCount => count;

    /// <summary>The live particles; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Emitting, or still showing particles of the last emission.</summary>
    public bool IsPlaying => playing && (emitting || count > 0);

    public bool IsEmitting => playing && emitting;

    public Color ColorAt(in Particle p) => EngineMath.Lerp(StartColor, EndColor, p.NormalizedAge);

    public float SizeAt(in Particle p) => p.Size * (1f + (EndSizeFactor - 1f) * EngineMath.Clamp01(p.NormalizedAge));

    /// <summary>Starts a new emission cycle (particles already alive stay).</summary>
    public void Play()
    {
        EnsurePool();
        SortBursts();
        playing = true;
        emitting = true;
        cycleTime = 0f;
        emitDebt = 0f;
        nextBurst = 0;
    }

    /// <summary>Stops emitting; with clear, the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Lets out particles now, whether or not the cycle is running.</summary>
    public void Emit(int number)
    {
        EnsurePool();
        playing = true;
        Source from = Here();
        for (int i = 0; i < number; i++) Spawn(from);
    }

    /// <summary>Lets out every burst of the cycle at once from where the effect stands now (particles already alive stay).</summary>
    public void EmitBursts()
    {
        EnsurePool();
        playing = true;
        Source from = Here();
        for (int b = 0; b < Bursts.Length; b++)
            for (int i = 0; i < Bursts[b].Count; i++) Spawn(from);
    }

    /// <summary>A single burst at the start of a cycle that runs once: what <see cref="EmitBursts"/> plays exactly as the cycle would.</summary>
    public bool IsOneBurst
    {
        get
        {
            if (Looping || EmissionRate > 0f || !PlayOnAwake) return false;
            foreach (ParticleBurst burst in Bursts)
                if (burst.Time > 0f) return false;
            return true;
        }
    }

    /// <summary>Advances emission and every particle by dt seconds.</summary>
    public void Simulate(float dt)
    {
        if (!playing || dt <= 0f) return;
        if (emitting) Advance(dt);
        Vector3 gravity = new(0f, -9.81f * Gravity, 0f);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = count - 1; i >= 0; i--)
        {
            ref Particle p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
        }
    }

    void Advance(float dt)
    {
        float duration = MathF.Max(Duration, 0.01f);
        float remaining = dt;
        Source from = Here();
        // A long frame may cross the end of a loop; walk it cycle by cycle so bursts are not lost.
        while (remaining > 0f && emitting)
        {
            float step = MathF.Min(remaining, duration - cycleTime);
            float end = cycleTime + step;
            emitDebt += EmissionRate * step;
            int n = (int)emitDebt;
            emitDebt -= n;
            for (int i = 0; i < n; i++) Spawn(from);
            while (nextBurst < Bursts.Length && Bursts[nextBurst].Time <= end)
            {
                for (int i = 0; i < Bursts[nextBurst].Count; i++) Spawn(from);
                nextBurst++;
            }
            cycleTime = end;
            remaining -= step;
            if (cycleTime >= duration)
            {
                if (!Looping) { emitting = false; break; }
                cycleTime = 0f;
                nextBurst = 0;
            }
        }
    }

    /// <summary>Where particles leave from, read once for all let out together.</summary>
    readonly record struct Source(Vector3 Position, Quaternion Rotation, float CosMax);

    Source Here() => new(Transform.Position, Transform.Rotation, MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathF.PI / 180f));

    void Spawn(in Source from)
    {
        if (count >= particles.Length) return;
        SeededRandom r = random ??= new SeededRandom(Scene.Rendering.NextEffectSeed());
        Vector3 direction;
        Vector3 offset;
        if (Shape == ParticleShape.Sphere)
        {
            direction = r.OnUnitSphere();
            offset = direction * Radius;
        }
        else
        {
            // Uniform over the cone's cap around +z.
            float cos = 1f - r.Value() * (1f - from.CosMax);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float turn = r.Value() * MathF.Tau;
            var local = new Vector3(MathF.Cos(turn) * sin, MathF.Sin(turn) * sin, cos);
            direction = Vector3.Transform(local, from.Rotation);
            offset = Vector3.Transform(new Vector3(local.X, local.Y, 0f), from.Rotation) * Radius;
        }
        float speed = StartSpeed * (1f + SpeedVariation * (r.Value() * 2f - 1f));
        particles[count++] = new Particle
        {
            Position = from.Position + offset,
            Velocity = direction * speed,
            Lifetime = MathF.Max(0.01f, StartLifetime * (1f + LifetimeVariation * (r.Value() * 2f - 1f))),
            Size = StartSize,
        };
    }

    /// <summary>Bursts fire in time order, whatever order the level lists them in.</summary>
    void SortBursts()
    {
        for (int i = 1; i < Bursts.Length; i++)
            for (int j = i; j > 0 && Bursts[j - 1].Time > Bursts[j].Time; j--)
                (Bursts[j - 1], Bursts[j]) = (Bursts[j], Bursts[j - 1]);
    }

    void EnsurePool()
    {
        int size = Math.Max(1, MaxParticles);
        if (particles.Length == size) return;
        var pool = new Particle[size];
        count = Math.Min(count, size);
        Array.Copy(particles, pool, count);
        particles = pool;
    }

    protected override void OnActivate()
    {
        if (PlayOnAwake && !playing) Play();
    }

    protected override void OnDeactivate()
    {
        playing = false;
        emitting = false;
        count = 0;
    }

    protected override void LateFrameUpdate() => Simulate(Time.DeltaTime);
}
