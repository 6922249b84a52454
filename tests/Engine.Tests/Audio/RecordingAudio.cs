/*
 * Stands in for a real sound device in tests: calls are appended to public lists in the order they
 * come, so a test can run the engine and then read what reached the device.
 */
using System.Numerics;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Hosting;

namespace Emberfall.Engine.Tests.Audio;

/// <summary>A sound device that plays nothing and remembers every voice it was given.</summary>
sealed class RecordingAudio : IAudioDevice
{
    public readonly List<(AudioClip Clip, float Volume, float Pitch, float Pan, bool Loop)> Played = new();
    public readonly List<(int Voice, float Volume, float Pan)> Updates = new();
    public readonly List<int> Stopped = new();

    public bool IsReady => true;

    public float MasterVolume { get; set; } = 1f;

    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        Played.Add((clip, volume, pitch, pan, loop));
        // The count after adding serves as the handle, so handles start at 1 and voice n is
        // Played[n - 1].
        return Played.Count;
    }

    public void SetVoice(int voice, float volume, float pitch, float pan) => Updates.Add((voice, volume, pan));

    public void Stop(int voice) => Stopped.Add(voice);

    public void Update() { }

    public void Dispose() { }
}
