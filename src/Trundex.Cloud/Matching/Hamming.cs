/*
 * Compares descriptors by XORing their words and counting the bits that differ, after ToWords has
 * turned packed bytes into words.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Trundex.Cloud.Matching;

/// <summary>Hamming distance between 256-bit ORB descriptors kept as four 64-bit words.</summary>
public static class Hamming
{
    public const int Words = FeatureSet.DescriptorBytes / sizeof(ulong);

    public static int Distance(ReadOnlySpan<ulong> a, ReadOnlySpan<ulong> b) =>
        BitOperations.PopCount(a[0] ^ b[0]) + BitOperations.PopCount(a[1] ^ b[1])
        + BitOperations.PopCount(a[2] ^ b[2]) + BitOperations.PopCount(a[3] ^ b[3]);

    /// <summary>
    /// Descriptors stay in order: 64 bytes, two descriptors, give eight words.
    /// </summary>
    public static ulong[] ToWords(byte[] descriptors) => MemoryMarshal.Cast<byte, ulong>(descriptors).ToArray();
}
