/*
 * Checks particle effects by running an engine frame by frame and reading the live particle count.
 * Setup makes an engine with one configured effect, and Run advances it by a number of seconds.
 * Most expectations are rate, lifetime and burst times worked out by hand, so they depend on the
 * fixed frame length. Each test disposes the engine it receives.
 */
using System.Numerics;
using Emberfall.Engine.Rendering;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Rendering;

public class ParticleEffectTests
{
    const float Frame = 1f / 50f;

    /// <summary>
    /// The batch holds back activation until configure has run. Without it, settings such as
    /// PlayOnAwake would arrive after the effect had already acted on its defaults. The caller owns
    /// the returned engine.
    /// </summary>
    static (GameEngine Engine, ParticleEffect Effect) Setup(Action<ParticleEffect> configure)
    {
        var engine = new GameEngine(options: CleanRoom.Options);
        SceneObject obj = engine.Scene.CreateObject("fx");
        engine.Scene.BeginBatch();
        ParticleEffect fx = obj.AddComponent<ParticleEffect>();
        configure(fx);
        engine.Scene.EndBatch();
        return (engine, fx);
    }

    /// <summary>
    /// Rounds to whole frames, so a quotient a hair under 15 still gives 15 and not 14.
    /// </summary>
    static void Run(GameEngine engine, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++) engine.RunFrame(Frame);
    }

    [Fact]
    public void Rate_and_lifetime_give_a_steady_count()
    {
        var (engine, fx) = Setup(f => { f.EmissionRate = 50; f.StartLifetime = 0.5f; });
        using (engine)
        {
            Run(engine, 0.2f);
            // 50 per second for 0.2 s is 10; 9 allows for one not yet due at the frame edge.
            Assert.InRange(fx.ParticleCount, 9, 10);
            Run(engine, 2f);
            // 50 per second living 0.5 s: about 25 at once.
            Assert.InRange(fx.ParticleCount, 24, 26);
            Assert.All(fx.Particles.ToArray(), p => Assert.True(p.Age < p.Lifetime));
        }
    }

    [Fact]
    public void One_shot_burst_dies_after_its_lifetime_and_stops_playing()
    {
        var (engine, fx) = Setup(f =>
        {
            f.Looping = false; f.Duration = 0.1f; f.EmissionRate = 0; f.Bursts = [new ParticleBurst(0, 30)];
            // With no start speed, gravity is the only thing that can move a particle below zero.
            f.StartLifetime = 0.3f; f.Gravity = 1; f.StartSpeed = 0;
        });
        using (engine)
        {
            Run(engine, 0.1f);
            Assert.Equal(30, fx.ParticleCount);
            Assert.True(fx.IsPlaying);
            Assert.True(fx.Particles[0].Position.Y < 0, "gravity pulls particles down");
            // 0.4 s have now passed, which covers both the 0.1 s duration and the 0.3 s lifetime.
            Run(engine, 0.3f);
            Assert.Equal(0, fx.ParticleCount);
            Assert.False(fx.IsPlaying);

            // Playing a finished effect starts its cycle again, so the burst at time 0 fires once
            // more.
            fx.Play();
            Run(engine, 0.04f);
            Assert.Equal(30, fx.ParticleCount);
        }
    }

    [Fact]
    public void Looping_bursts_repeat_every_cycle_and_the_pool_caps_the_count()
    {
        var (engine, fx) = Setup(f =>
        {
            f.Duration = 0.5f; f.EmissionRate = 0; f.Bursts = [new ParticleBurst(0, 20)];
            f.StartLifetime = 10f; f.MaxParticles = 50;
        });
        using (engine)
        {
            // Bursts at 0, 0.5 and 1 s ask for 60 particles, and none dies within 10 s, so only
            // the cap of 50 holds the count down.
            Run(engine, 1.1f);
            Assert.Equal(50, fx.ParticleCount);
        }
    }

    [Fact]
    public void Bursts_listed_out_of_order_still_fire_at_their_times()
    {
        var (engine, fx) = Setup(f =>
        {
            f.Looping = false; f.Duration = 1f; f.EmissionRate = 0; f.StartLifetime = 5f;
            f.Bursts = [new ParticleBurst(0.5f, 7), new ParticleBurst(0f, 3)];
        });
        using (engine)
        {
            Run(engine, 0.1f);
            Assert.Equal(3, fx.ParticleCount);
            // The clock reaches 0.6 s, past the second burst: 3 + 7 = 10.
            Run(engine, 0.5f);
            Assert.Equal(10, fx.ParticleCount);
        }
    }

    [Fact]
    public void Stop_ends_emission_but_keeps_live_particles_until_they_die()
    {
        var (engine, fx) = Setup(f => { f.EmissionRate = 100; f.StartLifetime = 0.2f; f.PlayOnAwake = false; });
        using (engine)
        {
            Run(engine, 0.5f);
            Assert.Equal(0, fx.ParticleCount);
            fx.Play();
            Run(engine, 0.5f);
            int live = fx.ParticleCount;
            Assert.True(live > 0);
            fx.Stop();
            engine.RunFrame(Frame);
            // At least one shows that stopping doesn't clear the effect; no more than before shows
            // that nothing new came out.
            Assert.InRange(fx.ParticleCount, 1, live);
            Run(engine, 0.2f);
            Assert.Equal(0, fx.ParticleCount);
            Assert.Equal(0, engine.Scene.Rendering.ParticleCount);
        }
    }

    [Fact]
    public void Cone_emits_along_the_objects_forward_axis()
    {
        var (engine, fx) = Setup(f => { f.ConeAngle = 10; f.EmissionRate = 0; f.Bursts = [new ParticleBurst(0, 20)]; f.StartSpeed = 5; });
        using (engine)
        {
            // Turned before the first frame, so the burst must use the new direction: 90 degrees
            // about Y takes +Z to +X.
            fx.Transform.Rotation = EngineMath.Euler(0, 90, 0);
            fx.Play();
            engine.RunFrame(Frame);
            foreach (Particle p in fx.Particles) Assert.True(EngineMath.Angle(Vector3.UnitX, p.Velocity) <= 10.01f);
        }
    }
}
