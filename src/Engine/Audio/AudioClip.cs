namespace Emberfall.Engine.Audio;

/// <summary>
/// A sound: either decoded samples (generated, or read from a WAV file) in -1..1, interleaved by channel,
/// or an OGG file's bytes that the device decodes itself.
/// </summary>
public sealed class AudioClip
{
    AudioClip(string name, float[] samples, int sampleRate, int channels, byte[]? encoded, float length)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        EncodedOgg = encoded;
        Length = length;
    }

    public string Name { get; }

    /// <summary>Interleaved samples in -1..1; empty for an undecoded OGG clip.</summary>
    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>An OGG file's bytes, for the device to decode; null for sample clips.</summary>
    public byte[]? EncodedOgg { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length { get; }

    public static AudioClip FromSamples(string name, float[] samples, int sampleRate, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "the sample rate must be positive");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        return new AudioClip(name, samples, sampleRate, channels, null, samples.Length / (float)(sampleRate * channels));
    }

    /// <summary>Reads a WAV (PCM or float) or OGG Vorbis file; throws InvalidDataException naming the file when it is neither.</summary>
    public static AudioClip FromFile(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        string name = Path.GetFileNameWithoutExtension(path);
        try
        {
            if (WavReader.IsWav(data))
            {
                float[] samples = WavReader.Read(data, out int rate, out int channels);
                return FromSamples(name, samples, rate, channels);
            }
            if (OggInfo.TryRead(data, out int oggRate, out int oggChannels, out float length))
                return new AudioClip(name, [], oggRate, oggChannels, data, length);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}");
        }
        throw new InvalidDataException($"{path}: not a WAV or OGG Vorbis file");
    }

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s)";
}
