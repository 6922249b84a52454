using System.Numerics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Engine.Audio;

/// <summary>
/// Plays clips from its object: one main clip (<see cref="Play"/>, optionally looping) and any number
/// of overlapping one-shots, each with the pitch the source had when it started. The engine keeps its
/// own account of what plays (clip length over pitch, in real time), so the bookkeeping is the same
/// with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    struct Voice
    {
        public AudioClip Clip;
        public float Volume;
        public float Pitch;
        public double Start;
        public int Handle;
        // A one-shot let out at a place of its own stays there while the source moves on.
        public bool Placed;
        public Vector3 At;
    }

    public AudioClip? Clip;

    /// <summary>0..1.</summary>
    public float Volume = 1f;

    /// <summary>Playback speed and pitch; 1 is normal.</summary>
    public float Pitch = 1f;

    public bool Loop;

    public bool PlayOnAwake;

    public bool Mute;

    /// <summary>Music and ambience follow the music volume; everything else the effects volume.</summary>
    public bool IsMusic;

    /// <summary>0 plays flat (2D), 1 fades and pans with distance to the listener.</summary>
    public float SpatialBlend;

    /// <summary>Full volume up to this distance in metres, fading to silence at MaxDistance.</summary>
    public float MinDistance = 1f;

    public float MaxDistance = 50f;

    Voice main;
    bool mainPlaying;
    readonly List<Voice> oneShots = new(MaxOneShots);
    AudioListener? listener;
    double listenerSearchedAt = double.NegativeInfinity;

    /// <summary>The main clip is playing (a looping clip plays until stopped).</summary>
    public bool IsPlaying => mainPlaying;

    /// <summary>One-shots still sounding.</summary>
    public int PlayingOneShots => oneShots.Count;

    /// <summary>Seconds into the main clip, at its pitch.</summary>
    public float PlaybackTime => mainPlaying ? (float)((Now - main.Start) * main.Pitch) : 0f;

    double Now => Time.UnscaledElapsedSeconds;

    IAudioDevice Device => Scene.Engine.Backend.Audio;

    /// <summary>Starts the main clip from its beginning, replacing what the main clip was playing.</summary>
    public void Play()
    {
        StopMain();
        if (Clip == null) return;
        main = StartVoice(Clip, 1f, Loop);
        mainPlaying = true;
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (Voice v in oneShots) Device.Stop(v.Handle);
        oneShots.Clear();
    }

    /// <summary>
    /// One-shots a source sounds at once. A stone rattling along a wall starts one per contact;
    /// past this many the ear hears no more of them, so the oldest gives way to the newest and
    /// the source's list never grows in the middle of play.
    /// </summary>
    public const int MaxOneShots = 8;

    /// <summary>Plays a clip once over whatever already plays, at the source's current pitch.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f) => AddOneShot(clip, volumeScale, placed: false, default);

    /// <summary>
    /// A one-shot that sounds from a place of its own rather than from the source: a source kept to
    /// play the same sound at one spot after another (every hit of a burst) does not drag the earlier
    /// ones along as it moves.
    /// </summary>
    public void PlayOneShotAt(AudioClip? clip, Vector3 position, float volumeScale = 1f) => AddOneShot(clip, volumeScale, placed: true, position);

    void AddOneShot(AudioClip? clip, float volumeScale, bool placed, Vector3 at)
    {
        if (clip == null || clip.Length <= 0f) return;
        if (oneShots.Count < MaxOneShots)
        {
            oneShots.Add(StartVoice(clip, Math.Max(0f, volumeScale), false, placed, at));
            return;
        }
        int oldest = 0;
        for (int i = 1; i < oneShots.Count; i++)
            if (oneShots[i].Start < oneShots[oldest].Start) oldest = i;
        Device.Stop(oneShots[oldest].Handle);
        oneShots[oldest] = StartVoice(clip, Math.Max(0f, volumeScale), false, placed, at);
    }

    Voice StartVoice(AudioClip clip, float volumeScale, bool loop, bool placed = false, Vector3 at = default)
    {
        float pitch = Math.Clamp(Pitch, 0.05f, 4f);
        var voice = new Voice { Clip = clip, Volume = volumeScale, Pitch = pitch, Start = Now, Placed = placed, At = at };
        Gains(voice, out float volume, out float pan);
        voice.Handle = Device.Play(clip, volume, pitch, pan, loop);
        return voice;
    }

    void StopMain()
    {
        if (!mainPlaying) return;
        Device.Stop(main.Handle);
        mainPlaying = false;
    }

    bool Finished(in Voice v, bool loop) => !loop && (Now - v.Start) * v.Pitch >= v.Clip.Length;

    protected override void LateFrameUpdate()
    {
        if (!mainPlaying && oneShots.Count == 0) return;
        if (mainPlaying)
        {
            if (Finished(main, Loop)) StopMain();
            else if (main.Handle != 0)
            {
                // A looping clip follows the source's pitch as it changes (an engine's revs).
                if (Loop) main.Pitch = Math.Clamp(Pitch, 0.05f, 4f);
                Gains(main, out float volume, out float pan);
                Device.SetVoice(main.Handle, volume, main.Pitch, pan);
            }
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            Voice v = oneShots[i];
            if (!Finished(v, false))
            {
                if (v.Handle != 0 && SpatialBlend > 0f)
                {
                    Gains(v, out float volume, out float pan);
                    Device.SetVoice(v.Handle, volume, v.Pitch, pan);
                }
                continue;
            }
            Device.Stop(v.Handle);
            oneShots[i] = oneShots[^1];
            oneShots.RemoveAt(oneShots.Count - 1);
        }
    }

    protected override void OnActivate()
    {
        if (PlayOnAwake && Clip != null && !mainPlaying) Play();
    }

    protected override void OnDeactivate() => Stop();

    /// <summary>The volume and pan a voice plays at: the source's volume, faded and panned by distance in 3D.</summary>
    void Gains(in Voice voice, out float volume, out float pan)
    {
        volume = Mute ? 0f : Math.Clamp(Volume, 0f, 1f) * voice.Volume * Scene.Engine.AudioMix.VolumeOf(IsMusic);
        pan = 0f;
        float blend = EngineMath.Clamp01(SpatialBlend);
        if (blend <= 0f || !TryListener(out Vector3 ear, out Quaternion earRotation)) return;
        Vector3 offset = (voice.Placed ? voice.At : Transform.Position) - ear;
        float distance = offset.Length();
        float min = Math.Max(0.01f, MinDistance), max = Math.Max(min + 0.01f, MaxDistance);
        // Inverse-distance fall-off, brought down to silence at the far distance.
        float fade = min / Math.Max(distance, min) * (1f - EngineMath.InverseLerp(min, max, distance));
        volume *= 1f - blend + blend * fade;
        if (distance > 1e-4f) pan = blend * Vector3.Dot(offset / distance, Vector3.Transform(Vector3.UnitX, earRotation));
    }

    bool TryListener(out Vector3 position, out Quaternion rotation)
    {
        if (listener == null || !listener.IsActiveAndEnabled)
        {
            listener = null;
            // Searching is not free; without a listener look again at most once a second.
            if (Now - listenerSearchedAt >= 1.0)
            {
                listenerSearchedAt = Now;
                listener = Scene.FindComponent<AudioListener>();
            }
        }
        Transform? t = listener?.Transform ?? Scene.Rendering.Main?.Transform;
        position = t?.Position ?? Vector3.Zero;
        rotation = t?.Rotation ?? Quaternion.Identity;
        return t != null;
    }
}
