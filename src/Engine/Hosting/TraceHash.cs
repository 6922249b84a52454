using System.Security.Cryptography;
using System.Text;

namespace Emberfall.Engine.Hosting;

/// <summary>A short fingerprint of a trace, so two machines compare whole runs by one line (--trace-hash).</summary>
public static class TraceHash
{
    /// <summary>The first 16 hexadecimal digits of the SHA-256 of the CSV text, header included.</summary>
    public static string Of(string csv) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(csv)))[..16];
}
