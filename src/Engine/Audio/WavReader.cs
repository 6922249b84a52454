/*
 * Turns the bytes of a WAV file into floats of about -1..1, keeping the channels interleaved as
 * stored. IsWav checks the RIFF signature; Read skips those 12 bytes without checking them, then
 * walks the chunks. The format chunk must come before the data chunk, since Decode gets its sample
 * format from it.
 */
namespace Emberfall.Engine.Audio;

/// <summary>Decodes RIFF WAVE files: 8, 16, 24 or 32-bit PCM and 32-bit float.</summary>
static class WavReader
{
    public static bool IsWav(ReadOnlySpan<byte> d) =>
        d.Length >= 12 && d[..4].SequenceEqual("RIFF"u8) && d.Slice(8, 4).SequenceEqual("WAVE"u8);

    public static float[] Read(byte[] d, out int sampleRate, out int channels)
    {
        int format = 0, bits = 0;
        sampleRate = 0;
        channels = 0;
        int pos = 12;
        while (pos + 8 <= d.Length)
        {
            int size = BitConverter.ToInt32(d, pos + 4);
            int body = pos + 8;
            // A size that reads as negative, such as 0xFFFFFFFF (-1), becomes the bytes left, so
            // the data still decodes.
            if (size < 0 || body + size > d.Length) size = d.Length - body;
            if (d.AsSpan(pos, 4).SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BitConverter.ToUInt16(d, body);
                channels = BitConverter.ToUInt16(d, body + 2);
                sampleRate = BitConverter.ToInt32(d, body + 4);
                bits = BitConverter.ToUInt16(d, body + 14);
                // The extensible format keeps its real code, 1 or 3, in the first two bytes of the
                // sub-format at offset 24.
                if (format == 0xFFFE && size >= 26) format = BitConverter.ToUInt16(d, body + 24);
            }
            else if (d.AsSpan(pos, 4).SequenceEqual("data"u8))
            {
                if (channels is < 1 or > 2 || sampleRate <= 0) throw new InvalidDataException("WAV file without a usable format chunk (1 or 2 channels)");
                return Decode(d.AsSpan(body, size), format, bits);
            }
            // Chunks start on even offsets: a 5-byte body at 20 puts the next header at 26.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("WAV file without a data chunk");
    }

    static float[] Decode(ReadOnlySpan<byte> s, int format, int bits)
    {
        int bytes = bits / 8;
        if (bytes == 0 || (format != 1 && format != 3) || (format == 3 && bits != 32))
            throw new InvalidDataException($"unsupported WAV sample format {format} with {bits} bits");
        // Division drops an incomplete last sample: 7 bytes of 16-bit data give 3 floats.
        var result = new float[s.Length / bytes];
        for (int i = 0; i < result.Length; i++)
        {
            ReadOnlySpan<byte> b = s.Slice(i * bytes, bytes);
            // 8-bit samples are unsigned around 128; 24-bit ones are shifted to the top of the int
            // and back to extend their sign.
            result[i] = (format, bits) switch
            {
                (3, _) => BitConverter.ToSingle(b),
                (_, 8) => (b[0] - 128) / 128f,
                (_, 16) => BitConverter.ToInt16(b) / 32768f,
                (_, 24) => ((b[0] << 8 | b[1] << 16 | b[2] << 24) >> 8) / 8388608f,
                (_, 32) => BitConverter.ToInt32(b) / 2147483648f,
                _ => throw new InvalidDataException($"unsupported WAV sample size {bits} bits"),
            };
        }
        return result;
    }
}
