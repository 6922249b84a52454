using System.Security.Cryptography;
using System.Text;

namespace Emberfall.Engine.Hosting;

/// <summary>
/// A short fingerprint of a trace, so two machines compare whole runs by one line (--trace-hash):
/// the first 16 hexadecimal digits of the SHA-256 of the CSV text, header included. Written to as
/// the trace's writer, it hashes the rows as they come and keeps none of them.
/// </summary>
public sealed class TraceHash : TextWriter
{
    readonly IncrementalHash sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    byte[] bytes = new byte[4096];

    public override Encoding Encoding => Encoding.UTF8;

    /// <summary>The hash of everything written so far.</summary>
    public string Hex => Convert.ToHexStringLower(sha.GetCurrentHash())[..16];

    public static string Of(string csv)
    {
        using var hash = new TraceHash();
        hash.Write(csv);
        return hash.Hex;
    }

    public override void Write(char value) => Write([value]);

    public override void Write(string? value) => Write(value.AsSpan());

    public override void Write(char[] buffer, int index, int count) => Write(buffer.AsSpan(index, count));

    public override void Write(ReadOnlySpan<char> chars)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(chars.Length);
        if (needed > bytes.Length) bytes = new byte[Math.Max(needed, bytes.Length * 2)];
        sha.AppendData(bytes, 0, Encoding.UTF8.GetBytes(chars, bytes));
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) sha.Dispose();
        base.Dispose(disposing);
    }
}
