/*
 * Checks sound playback and the loading of sound files. The playback tests put an AudioSource on
 * an object, start clips and run frames of 0.02 s, since voices end as engine time passes; one
 * adds a recording device to see which voices were started and stopped. The file tests build a
 * small WAV or Ogg file byte by byte in the temp folder, load it and delete it in a finally block.
 */
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Audio;

/// <summary>
/// xUnit runs the tests of one collection one after another, so others in it cannot disturb the
/// allocation count taken here.
/// </summary>
[Collection(AllocationCounting.Name)]
public class AudioSourceTests
{
    /// <summary>
    /// At 1000 samples a second, 0.5 s becomes 500 silent samples.
    /// </summary>
    static AudioClip Clip(float seconds) => AudioClip.FromSamples("beep", new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void One_shots_overlap_each_with_its_pitch_and_end_after_length_over_pitch()
    {
        using var engine = new GameEngine(options: CleanRoom.Options);
        AudioSource source = engine.Scene.CreateObject("gun").AddComponent<AudioSource>();
        AudioClip shot = Clip(0.5f);

        source.Pitch = 2f;
        source.PlayOneShot(shot);     // ends after 0.25 s
        // Pitch must be fixed when a shot starts. If this change also slowed the first shot, it
        // would last 1 s and still be counted at 0.3 s.
        source.Pitch = 0.5f;
        source.PlayOneShot(shot, 0.7f); // ends after 1 s
        // A null clip must start nothing, so the count stays at 2.
        source.PlayOneShot(null);
        Assert.Equal(2, source.PlayingOneShots);

        for (int i = 0; i < 15; i++) engine.RunFrame(0.02f); // 0.3 s
        Assert.Equal(1, source.PlayingOneShots);
        for (int i = 0; i < 40; i++) engine.RunFrame(0.02f); // 1.1 s
        Assert.Equal(0, source.PlayingOneShots);
    }

    [Fact]
    public void Past_the_most_one_shots_at_once_the_oldest_gives_way_without_allocating()
    {
        var recorder = new RecordingAudio();
        using var engine = new GameEngine(new NullBackend(recorder), CleanRoom.Options);
        AudioSource stone = engine.Scene.CreateObject("stone").AddComponent<AudioSource>();
        // Two seconds are 100 frames, long enough for the knocks to overlap, so voices end by
        // giving way and not by running out.
        AudioClip knock = Clip(2f);
        int extra = 3;
        // Room is reserved before measuring, because a recorder list that grew during the extra
        // knocks would count as an allocation.
        recorder.Played.Capacity = recorder.Stopped.Capacity = 4 * AudioSource.MaxOneShots;
        // One knock a frame, so each voice is older than the next.
        for (int i = 0; i < AudioSource.MaxOneShots; i++)
        {
            stone.PlayOneShot(knock);
            engine.RunFrame(0.02f);
        }
        // All voices are in use by now, so each of these knocks must push out the oldest one.
        long allocated = Allocations.By(() =>
        {
            for (int i = 0; i < extra; i++)
            {
                stone.PlayOneShot(knock);
                engine.RunFrame(0.02f);
            }
        });

        Assert.Equal(AudioSource.MaxOneShots, stone.PlayingOneShots);
        Assert.Equal(AudioSource.MaxOneShots + extra, recorder.Played.Count);
        // Voices are numbered in the order they started: the first ones went.
        Assert.Equal(Enumerable.Range(1, extra), recorder.Stopped);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Main_clip_plays_once_or_loops_until_stopped()
    {
        using var engine = new GameEngine(options: CleanRoom.Options);
        AudioSource source = engine.Scene.CreateObject("radio").AddComponent<AudioSource>();
        source.Clip = Clip(0.2f);
        source.Play();
        Assert.True(source.IsPlaying);
        // 11 frames are 0.22 s, just past the end of the 0.2 s clip.
        for (int i = 0; i < 11; i++) engine.RunFrame(0.02f);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        source.PlayOneShot(Clip(1f));
        // After 0.4 s the clip has played twice over and sounds only because it loops. The
        // one-second shot is still playing too, so the zero count after Stop shows that Stop ends
        // one-shots as well.
        for (int i = 0; i < 20; i++) engine.RunFrame(0.02f);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.PlayingOneShots);
    }

    [Fact]
    public void Wav_files_decode_to_samples_and_bad_files_name_the_path()
    {
        string path = Path.Combine(Path.GetTempPath(), $"clip-{Guid.NewGuid():N}.wav");
        // Samples are divided by 32768, so 16384 becomes 0.5 and -32768 becomes -1, while 32767
        // stays just under 1.
        short[] pcm = [0, 16384, -32768, 32767];
        using (var w = new BinaryWriter(File.Create(path)))
        {
            // The size counts what follows it: 4 bytes of "WAVE", 24 of the format chunk, 8 of the
            // data chunk's header, then the samples. The u8 literals are written as bare bytes,
            // whereas BinaryWriter would put a length before a string.
            w.Write("RIFF"u8); w.Write(36 + pcm.Length * 2); w.Write("WAVE"u8);
            // Format 1 is plain PCM, here mono at 8000 Hz with 16 bits, so 2 bytes a frame and
            // 16000 a second. The casts matter: an int would be written as 4 bytes and shift all
            // later fields.
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(pcm.Length * 2);
            foreach (short s in pcm) w.Write(s);
        }
        try
        {
            AudioClip clip = AudioClip.FromFile(path);
            Assert.Equal(8000, clip.SampleRate);
            Assert.Equal([0f, 0.5f, -1f, 32767f / 32768f], clip.Samples);
            Assert.Equal(4f / 8000f, clip.Length, 6);

            File.WriteAllText(path, "not a sound");
            var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromFile(path));
            Assert.Contains(path, e.Message);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Ogg_files_keep_their_bytes_for_the_device_and_read_rate_channels_and_length_from_the_headers()
    {
        // Builds an Ogg page holding one packet in one segment. The segment's length is a single
        // byte, so the packet must stay below 255 bytes; those used here have 30 and 40.
        static byte[] Page(long granule, byte[] packet)
        {
            var page = new List<byte>();
            page.AddRange("OggS"u8.ToArray());
            page.Add(0); page.Add(0);
            page.AddRange(BitConverter.GetBytes(granule));
            page.AddRange(new byte[12]); // serial, sequence, checksum
            page.Add(1);
            page.Add((byte)packet.Length);
            page.AddRange(packet);
            return page.ToArray();
        }
        // The Vorbis identification header: packet type 1, the name, version 0, 2 channels and the
        // sample rate. The final 14 bytes fill it up to its fixed 30.
        var ident = new List<byte> { 1 };
        ident.AddRange("vorbis"u8.ToArray());
        ident.AddRange(BitConverter.GetBytes(0));
        ident.Add(2);
        ident.AddRange(BitConverter.GetBytes(44100));
        ident.AddRange(new byte[14]);
        // The last page's granule position is the total number of sample frames, so the length is
        // 88200 / 44100 = 2 s, found without decoding the audio.
        byte[] file = [.. Page(0, ident.ToArray()), .. Page(88200, new byte[40])];

        string path = Path.Combine(Path.GetTempPath(), $"clip-{Guid.NewGuid():N}.ogg");
        File.WriteAllBytes(path, file);
        try
        {
            AudioClip clip = AudioClip.FromFile(path);
            Assert.Equal((44100, 2, 2f), (clip.SampleRate, clip.Channels, clip.Length));
            Assert.Equal(file, clip.EncodedOgg);
            Assert.Empty(clip.Samples);
        }
        finally { File.Delete(path); }
    }
}
