using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gapwalker.Game.Art;

/// <summary>
/// A fast 64-bit checksum for kept pictures: it tells a torn or damaged file from a good one.
/// Not for secrets (nothing depends on it but whether a picture is painted again). Four lanes of
/// multiply and rotate over 8-byte words, folded together with the length and the tail bytes.
/// </summary>
public static class Checksum
{
    private const ulong P1 = 0x9E3779B185EBCA87UL, P2 = 0xC2B2AE3D27D4EB4FUL, P3 = 0x165667B19E3779F9UL;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ulong Of(ReadOnlySpan<byte> data)
    {
        ReadOnlySpan<ulong> words = MemoryMarshal.Cast<byte, ulong>(data);
        ulong a = P1, b = P2, c = P3, d = P1 ^ P2;
        int i = 0;
        for (; i + 4 <= words.Length; i += 4)
        {
            a = Round(a, words[i]);
            b = Round(b, words[i + 1]);
            c = Round(c, words[i + 2]);
            d = Round(d, words[i + 3]);
        }
        ulong h = BitOperations.RotateLeft(a, 1) + BitOperations.RotateLeft(b, 7) + BitOperations.RotateLeft(c, 12) + BitOperations.RotateLeft(d, 18);
        for (; i < words.Length; i++) h = Round(h, words[i]);
        for (int k = words.Length * 8; k < data.Length; k++) h = Round(h, data[k]);
        h = Round(h, (ulong)data.Length);
        h ^= h >> 33;
        h *= P2;
        h ^= h >> 29;
        h *= P3;
        return h ^ (h >> 32);
    }

    private static ulong Round(ulong acc, ulong word) => BitOperations.RotateLeft(acc + word * P2, 31) * P1;
}
