/*
 * Checks what audio sources send to the device as they play, finish and are switched off. Each
 * test runs a real engine on a null backend that holds a RecordingAudio, then reads the recorder's
 * lists. Plays are told apart only by their order, so the order of the PlayOneShot and Play calls
 * decides which index or voice number an assertion means.
 */
using Emberfall.Engine.Hosting;
using System.Numerics;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Audio;

public class SpatialAudioTests
{
    [Fact]
    public void Three_d_sources_fade_with_distance_and_pan_toward_their_side()
    {
        var recorder = new RecordingAudio();
        using var engine = new GameEngine(new NullBackend(recorder), CleanRoom.Options);
        engine.Scene.CreateObject("ears").AddComponent<AudioListener>();
        AudioClip clip = AudioClip.FromSamples("tick", new float[1000], 1000);

        AudioSource near = engine.Scene.CreateObject("near").AddComponent<AudioSource>();
        near.Transform.Position = new Vector3(0.5f, 0, 0);
        AudioSource right = engine.Scene.CreateObject("right").AddComponent<AudioSource>();
        right.Transform.Position = new Vector3(10, 0, 0);
        AudioSource left = engine.Scene.CreateObject("left").AddComponent<AudioSource>();
        left.Transform.Position = new Vector3(-10, 0, 0);
        AudioSource beyond = engine.Scene.CreateObject("beyond").AddComponent<AudioSource>();
        beyond.Transform.Position = new Vector3(0, 0, 80);
        AudioSource flat = engine.Scene.CreateObject("flat").AddComponent<AudioSource>();
        flat.Transform.Position = new Vector3(0, 0, 80);
        foreach (AudioSource s in new[] { near, right, left, beyond }) s.SpatialBlend = 1f;
        // This order fixes the indices below, from played[0] for near to played[4] for flat. The
        // flat source is left out of the line above, so it keeps the default blend.
        foreach (AudioSource s in new[] { near, right, left, beyond, flat }) s.PlayOneShot(clip, 0.8f);

        var played = recorder.Played;
        Assert.Equal(0.8f, played[0].Volume, 4);              // inside MinDistance: full volume
        Assert.InRange(played[1].Volume, 0.01f, 0.2f);        // 10 m: faded
        // The two sources are equally far away on opposite sides, so only their pan may differ.
        Assert.Equal(played[1].Volume, played[2].Volume, 4);
        Assert.True(played[1].Pan > 0.9f && played[2].Pan < -0.9f);
        Assert.Equal(0f, played[3].Volume);                   // past MaxDistance: silent
        Assert.Equal((0.8f, 0f), (played[4].Volume, played[4].Pan)); // 2D ignores where it is
    }

    [Fact]
    public void Finished_and_stopped_voices_are_released_on_the_device()
    {
        var recorder = new RecordingAudio();
        using var engine = new GameEngine(new NullBackend(recorder), CleanRoom.Options);
        AudioSource source = engine.Scene.CreateObject("gun").AddComponent<AudioSource>();
        source.PlayOneShot(AudioClip.FromSamples("short", new float[100], 1000));
        source.Clip = AudioClip.FromSamples("hum", new float[1000], 1000);
        source.Loop = true;
        source.Play();
        // Ten frames of 0.02 s make 0.2 s, which is past the 0.1 s of the short clip (100 samples
        // at 1000 a second) but far from the end of the 1 s hum.
        for (int i = 0; i < 10; i++) engine.RunFrame(0.02f);
        // Voice 1 is the one-shot, played first; voice 2, the loop, must still be running.
        Assert.Equal([1], recorder.Stopped);
        Assert.True(recorder.Played[1].Loop);

        source.SceneObject.SetActive(false);
        // No frame runs in between, so deactivating the object has to stop the voice at once.
        Assert.Equal([1, 2], recorder.Stopped);
        Assert.False(source.IsPlaying);
    }
}
