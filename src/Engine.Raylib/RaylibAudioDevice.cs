using Emberfall.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// Sound through raylib. Each clip loads once; overlapping voices of a clip play on aliases of its
/// sound (made only when the device is ready and the sound valid: an alias of an invalid sound crashes
/// the process). Without a device every call does nothing and the game runs silently.
/// </summary>
sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    const int MaxVoicesPerClip = 12;

    sealed class ClipSounds
    {
        public Sound Main;
        public bool Valid;
        public readonly List<Sound> Voices = new();
    }

    readonly Dictionary<AudioClip, ClipSounds> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Sound> voices = new();
    readonly Dictionary<int, Sound> looping = new();
    readonly List<int> finished = new();
    int nextHandle = 1;
    float master = 1f;

    public RaylibAudioDevice()
    {
        // Without a sound card the search for one prints dozens of lines; they come out as one.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        StandardErrorCapture capture = StandardErrorCapture.Start();
        RL.InitAudioDevice();
        IsReady = RL.IsAudioDeviceReady();
        string said = capture.Finish();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (IsReady) Console.Error.Write(said);
        else Problem = FirstReason(said);
    }

    public bool IsReady { get; }

    /// <summary>Why there is no sound, in a few words (the sound library's first complaint), or null.</summary>
    public string? Problem { get; }

    static string? FirstReason(string said)
    {
        foreach (string line in said.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // "ALSA lib confmisc.c:855:(parse_card) cannot find card '0'"
            int cut = line.IndexOf(") ", StringComparison.Ordinal);
            return line.StartsWith("ALSA lib", StringComparison.Ordinal) && cut > 0 ? "ALSA: " + line[(cut + 2)..] : line;
        }
        return null;
    }

    public float MasterVolume
    {
        get => master;
        set
        {
            master = Math.Clamp(value, 0f, 1f);
            if (IsReady) RL.SetMasterVolume(master);
        }
    }

    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        if (!IsReady) return 0;
        ClipSounds sounds = Load(clip);
        if (!sounds.Valid) return 0;
        Sound? free = null;
        foreach (Sound s in sounds.Voices)
            if (!RL.IsSoundPlaying(s) && !IsHeld(s)) { free = s; break; }
        if (free == null)
        {
            if (sounds.Voices.Count >= MaxVoicesPerClip) return 0;
            Sound alias = sounds.Voices.Count == 0 ? sounds.Main : RL.LoadSoundAlias(sounds.Main);
            sounds.Voices.Add(alias);
            free = alias;
        }
        Sound voice = free.Value;
        int handle = nextHandle++;
        voices[handle] = voice;
        if (loop) looping[handle] = voice;
        Apply(voice, volume, pitch, pan);
        RL.PlaySound(voice);
        return handle;
    }

    public void SetVoice(int voice, float volume, float pitch, float pan)
    {
        if (voices.TryGetValue(voice, out Sound s)) Apply(s, volume, pitch, pan);
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out Sound s)) return;
        looping.Remove(voice);
        RL.StopSound(s);
    }

    public void Update()
    {
        if (!IsReady) return;
        // raylib sounds do not loop by themselves; start looping voices again when they run out.
        foreach (KeyValuePair<int, Sound> v in looping)
            if (!RL.IsSoundPlaying(v.Value)) RL.PlaySound(v.Value);
        finished.Clear();
        foreach (KeyValuePair<int, Sound> v in voices)
            if (!looping.ContainsKey(v.Key) && !RL.IsSoundPlaying(v.Value)) finished.Add(v.Key);
        foreach (int h in finished) voices.Remove(h);
    }

    bool IsHeld(Sound s)
    {
        foreach (Sound v in looping.Values)
            if (v.Stream.Buffer == s.Stream.Buffer) return true;
        return false;
    }

    static void Apply(Sound s, float volume, float pitch, float pan)
    {
        RL.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        RL.SetSoundPitch(s, Math.Clamp(pitch, 0.05f, 4f));
        // raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        RL.SetSoundPan(s, 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f));
    }

    ClipSounds Load(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out ClipSounds? known)) return known;
        var sounds = new ClipSounds();
        Wave wave;
        if (clip.EncodedOgg is byte[] ogg) wave = RL.LoadWaveFromMemory(".ogg", ogg);
        else
        {
            float[] samples = clip.Samples;
            // raylib copies the wave's data into its own buffer when it makes the sound.
            fixed (float* data = samples)
            {
                wave = new Wave { SampleCount = (uint)(samples.Length / clip.Channels), SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = (uint)clip.Channels, Data = data };
                Sound direct = RL.LoadSoundFromWave(wave);
                return Store(clip, sounds, direct);
            }
        }
        Sound sound = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        return Store(clip, sounds, sound);
    }

    ClipSounds Store(AudioClip clip, ClipSounds sounds, Sound sound)
    {
        sounds.Main = sound;
        sounds.Valid = RL.IsSoundValid(sound);
        clips[clip] = sounds;
        return sounds;
    }

    public void Dispose()
    {
        foreach (ClipSounds c in clips.Values)
        {
            if (!c.Valid) continue;
            for (int i = 1; i < c.Voices.Count; i++) RL.UnloadSoundAlias(c.Voices[i]);
            RL.UnloadSound(c.Main);
        }
        clips.Clear();
        if (IsReady) RL.CloseAudioDevice();
    }
}
