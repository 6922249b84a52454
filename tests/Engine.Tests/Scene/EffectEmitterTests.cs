/*
 * Checks Scene.Emit and Scene.Restart through what they leave behind: particles, recorded voices,
 * component counts and journals. Sparks builds the burst-and-sound template for both Emit tests.
 * Used as it is, every play shares one effect; with a Recorder added, every play gets its own
 * object. The restart test uses plain scene objects and reads the order of their callbacks.
 */
using System.Numerics;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Rendering;
using Emberfall.Engine.Tests.Audio;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Scene;

/// <summary>One-off effects played at a place: one kept copy for bursts and sounds, a copy each for anything more.</summary>
public class EffectEmitterTests
{
    /// <summary>
    /// One burst of 5 with no steady emission makes the particle count five times the number of
    /// plays. Zero speed keeps each particle where it was let out, and a full spatial blend lets
    /// the pan tell which side a sound came from.
    /// </summary>
    static SceneObject Sparks(Engine.Scene scene, AudioClip clip)
    {
        SceneObject template = scene.CreateTemplate("Sparks");
        ParticleEffect burst = template.AddComponent<ParticleEffect>();
        burst.Looping = false;
        burst.EmissionRate = 0f;
        burst.Bursts = [new ParticleBurst(0f, 5)];
        burst.StartLifetime = 0.5f;
        burst.StartSpeed = 0f;
        // Room for one burst but not two, so the test with three hits in one spot goes past the
        // template's own limit.
        burst.MaxParticles = 8;
        AudioSource sound = template.AddComponent<AudioSource>();
        sound.Clip = clip;
        sound.PlayOnAwake = true;
        sound.SpatialBlend = 1f;
        sound.MaxDistance = 100f;
        return template;
    }

    [Fact]
    public void Hits_far_apart_show_every_burst_where_it_was_let_out_and_sound_from_there()
    {
        var audio = new RecordingAudio();
        using var engine = new GameEngine(new NullBackend(audio), CleanRoom.Options);
        Engine.Scene scene = engine.Scene;
        scene.CreateObject("ears").AddComponent<AudioListener>();
        SceneObject template = Sparks(scene, AudioClip.FromSamples("hit", new float[1000], 1000));

        // More hits in one frame than one copy's particle room: a shotgun blast on a wall.
        var left = new Vector3(-10f, 0f, 0f);
        for (int i = 0; i < 3; i++) scene.Emit(template, left, Quaternion.Identity, 2f);
        scene.Emit(template, new Vector3(10f, 0f, 0f), Quaternion.Identity, 2f);
        engine.RunFrame(0.02f);

        // Four plays must share a single effect, which then holds 4 * 5 = 20 particles, 15 of them
        // on the left.
        ParticleEffect effect = Assert.Single(scene.FindComponents<ParticleEffect>());
        Assert.Equal(20, effect.ParticleCount);
        Assert.Equal(15, effect.Particles.ToArray().Count(p => p.Position == left));
        // The kept copy is made out of hearing; then one voice per hit, each from its own place.
        int first = audio.Played.FindIndex(v => v.Volume > 0f);
        Assert.Equal(4, audio.Played.Count - first);
        Assert.All(audio.Played.Skip(first).Take(3), v => Assert.True(v.Pan < -0.9f));
        Assert.True(audio.Played[first + 3].Pan > 0.9f);
        // The voices stay where they started as the kept copy moves on.
        Assert.All(audio.Updates.Where(u => u.Voice > first && u.Voice <= first + 3), u => Assert.True(u.Pan < -0.9f));

        // 30 frames of 0.02 s make 0.6 s, past the 0.5 s particle lifetime. The copy must outlast
        // its particles, ready for the next play.
        for (int i = 0; i < 30; i++) engine.RunFrame(0.02f);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.SceneObject.IsRemoved);
    }

    [Fact]
    public void A_template_with_more_than_bursts_and_sounds_is_copied_for_each_play_and_removed_after_its_seconds()
    {
        using var content = new TestContent();
        using GameEngine engine = content.CreateEngine();
        Engine.Scene scene = engine.Scene;
        SceneObject template = Sparks(scene, AudioClip.FromSamples("hit", new float[1000], 1000));
        // The extra component is what rules out sharing one copy.
        template.AddComponent<Recorder>();

        scene.Emit(template, Vector3.Zero, Quaternion.Identity, 0.1f);
        scene.Emit(template, Vector3.UnitX, Quaternion.Identity, 0.1f);
        engine.RunFrame(0.02f);
        Assert.Equal(2, scene.FindComponents<Recorder>().Count);
        // Seven frames in all make 0.14 s, past the 0.1 s given to each play.
        for (int i = 0; i < 6; i++) engine.RunFrame(0.02f);
        Assert.Empty(scene.FindComponents<Recorder>());
    }

    [Fact]
    public void A_restarted_object_hears_its_deactivation_and_activation_and_keeps_its_callbacks()
    {
        using var content = new TestContent();
        using GameEngine engine = content.CreateEngine();
        Engine.Scene scene = engine.Scene;
        SceneObject flash = scene.CreateObject("Flash");
        var journal = new List<string>();
        flash.AddComponent<Recorder>().Journal = journal;
        SceneObject glow = scene.CreateObject("Glow", flash.Transform);
        glow.AddComponent<Recorder>().Journal = journal;
        engine.RunFrame(0.02f);
        // Drops the entries from the first frame, so what follows comes from the restart alone.
        journal.Clear();

        scene.Restart(flash);
        engine.RunFrame(0.02f);
        // Each object finishes its own off and on before its child begins. There is no setup
        // entry, since a restart doesn't set components up again.
        Assert.Equal(["Flash:deactivate", "Flash:activate", "Glow:deactivate", "Glow:activate", "Flash:update", "Glow:update", "Flash:late", "Glow:late"], journal);

        journal.Clear();
        flash.SetActive(false);
        // Restarting an inactive object adds nothing: both entries come from SetActive, and the
        // object stays off.
        scene.Restart(flash);
        Assert.Equal(["Flash:deactivate", "Glow:deactivate"], journal);
    }
}
