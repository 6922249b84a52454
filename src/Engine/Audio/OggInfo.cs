namespace Emberfall.Engine.Audio;

/// <summary>Reads an OGG Vorbis file's rate, channels and length from its headers, without decoding it.</summary>
static class OggInfo
{
    public static bool TryRead(byte[] d, out int sampleRate, out int channels, out float length)
    {
        sampleRate = channels = 0;
        length = 0f;
        if (d.Length < 58 || !d.AsSpan(0, 4).SequenceEqual("OggS"u8)) return false;
        int segments = d[26];
        int packet = 27 + segments;
        if (packet + 16 > d.Length || d[packet] != 1 || !d.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8)) return false;
        channels = d[packet + 11];
        sampleRate = BitConverter.ToInt32(d, packet + 12);
        if (sampleRate <= 0 || channels is < 1 or > 2) throw new InvalidDataException("OGG Vorbis stream with an unusable rate or channel count (1 or 2 channels)");
        // The last page's granule position is the total number of samples per channel.
        for (int i = d.Length - 14; i >= 0; i--)
        {
            if (d[i] != (byte)'O' || !d.AsSpan(i, 4).SequenceEqual("OggS"u8)) continue;
            long granule = BitConverter.ToInt64(d, i + 6);
            if (granule > 0) length = granule / (float)sampleRate;
            break;
        }
        return true;
    }
}
