using System.Numerics;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Rendering;

namespace Emberfall.Engine;

/// <summary>
/// One live copy of an effect template made of nothing but particle bursts and sounds (sparks where
/// a bullet strikes), played again at each new place: its particles live in world space and its
/// sounds stay where they were let out, so moving it on leaves the earlier bursts as they were. Hits
/// then cost a burst and a voice, not a copy taken, set up and given back for each.
/// </summary>
internal sealed class EffectEmitter
{
    // Room for this many bursts alive at once (a shotgun blast, a burst of fire on one wall).
    const int BurstsAlive = 16;

    readonly SceneObject copy;
    readonly ParticleEffect[] effects;
    readonly AudioSource[] sounds;

    EffectEmitter(SceneObject copy, ParticleEffect[] effects, AudioSource[] sounds)
    {
        this.copy = copy;
        this.effects = effects;
        this.sounds = sounds;
    }

    /// <summary>An emitter for the template, or null when the template holds more than bursts and sounds.</summary>
    public static EffectEmitter? For(Scene scene, SceneObject template)
    {
        if (template.Transform.ChildCount > 0) return null;
        int bursts = 0;
        foreach (Component c in template.Components)
        {
            if (c is ParticleEffect { IsOneBurst: true }) bursts++;
            else if (c is not AudioSource { Loop: false }) return null;
        }
        if (bursts == 0) return null;
        // Made out of sight and hearing: what its activation starts is stopped before anything is seen.
        SceneObject copy = scene.Spawn(template, TemplatePool.WarmingPlace, Quaternion.Identity);
        var emitter = new EffectEmitter(copy, copy.GetComponents<ParticleEffect>().ToArray(), copy.GetComponents<AudioSource>().ToArray());
        foreach (ParticleEffect e in emitter.effects)
        {
            // Its first cycle, started by its activation, is left to the bursts let out at each place.
            e.Stop(clear: true);
            e.MaxParticles *= BurstsAlive;
        }
        foreach (AudioSource a in emitter.sounds) a.Stop();
        return emitter;
    }

    /// <summary>Whether its copy is still in the scene and switched on (the level may have done otherwise with it).</summary>
    public bool IsLive => !copy.IsRemovedInternal && copy.ActiveInHierarchy;

    /// <summary>What a new copy of the template would show and sound at this place.</summary>
    public void Play(Vector3 position, Quaternion rotation)
    {
        copy.Transform.SetPositionAndRotation(position, rotation);
        foreach (ParticleEffect e in effects)
            if (e.Enabled) e.EmitBursts();
        foreach (AudioSource a in sounds)
            if (a.PlayOnAwake && a.Enabled) a.PlayOneShotAt(a.Clip, position);
    }
}
