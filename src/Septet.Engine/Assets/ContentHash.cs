using System.Numerics;
using System.Runtime.InteropServices;

namespace Septet.Engine.Assets;

/// <summary>
/// A fast 64-bit hash of bytes, stable across runs and processes (unlike <see cref="HashCode"/>): it names cache
/// entries by their source's content and checks that what was read back is what was written. Not for security.
/// </summary>
internal static class ContentHash
{
    private const ulong P1 = 0x9E3779B185EBCA87UL;
    private const ulong P2 = 0xC2B2AE3D27D4EB4FUL;

    public static ulong Of(ReadOnlySpan<byte> data, ulong seed = 0)
    {
        var h = seed ^ ((ulong)data.Length * P1);
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (var w in words)
        {
            h = BitOperations.RotateLeft(h ^ (w * P2), 31) * P1;
        }

        for (var i = words.Length * sizeof(ulong); i < data.Length; i++)
        {
            h = BitOperations.RotateLeft(h ^ (data[i] * P2), 23) * P1;
        }

        h ^= h >> 33;
        h *= P2;
        h ^= h >> 29;
        h *= P1;
        return h ^ (h >> 32);
    }
}
