/*
 * Computes SHA-256 and MD5 digests of an in-memory byte span. Both digest methods copy the input
 * into a padded array through Padded, then run 64 rounds over each 64-byte block and add the
 * outcome to a running state, which is finally written out as the digest. The two differ in byte
 * order: SHA-256 reads words, length and digest big-endian, MD5 little-endian. Calls share only
 * lookup tables that the code reads and never writes, so one call leaves nothing behind for the
 * next.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Platform.Device;

/// <summary>
/// SHA-256 and MD5 in managed code, for the device identifiers derived from a few bytes at start-up.
/// The system's hashing goes through OpenSSL on Linux, and loading and starting OpenSSL for three
/// digests of a few dozen bytes costs the process some MB of memory for the whole run.
/// </summary>
public static class Digest
{
    /// <summary>
    /// Entry i is added in round i of every block, together with words[i], so the order matters as
    /// much as the values.
    /// </summary>
    private static readonly uint[] _sha256Rounds =
    [
        0x428a2f98, 0x71374491, 0xb5c0fbcf, 0xe9b5dba5, 0x3956c25b, 0x59f111f1, 0x923f82a4, 0xab1c5ed5,
        0xd807aa98, 0x12835b01, 0x243185be, 0x550c7dc3, 0x72be5d74, 0x80deb1fe, 0x9bdc06a7, 0xc19bf174,
        0xe49b69c1, 0xefbe4786, 0x0fc19dc6, 0x240ca1cc, 0x2de92c6f, 0x4a7484aa, 0x5cb0a9dc, 0x76f988da,
        0x983e5152, 0xa831c66d, 0xb00327c8, 0xbf597fc7, 0xc6e00bf3, 0xd5a79147, 0x06ca6351, 0x14292967,
        0x27b70a85, 0x2e1b2138, 0x4d2c6dfc, 0x53380d13, 0x650a7354, 0x766a0abb, 0x81c2c92e, 0x92722c85,
        0xa2bfe8a1, 0xa81a664b, 0xc24b8b70, 0xc76c51a3, 0xd192e819, 0xd6990624, 0xf40e3585, 0x106aa070,
        0x19a4c116, 0x1e376c08, 0x2748774c, 0x34b0bcb5, 0x391c0cb3, 0x4ed8aa4a, 0x5b9cca4f, 0x682e6ff3,
        0x748f82ee, 0x78a5636f, 0x84c87814, 0x8cc70208, 0x90befffa, 0xa4506ceb, 0xbef9a3f7, 0xc67178f2,
    ];

    /// <summary>
    /// Indexed by round, not by message word: round i adds entry i even where it reads another
    /// word.
    /// </summary>
    private static readonly uint[] _md5Sines =
    [
        0xd76aa478, 0xe8c7b756, 0x242070db, 0xc1bdceee, 0xf57c0faf, 0x4787c62a, 0xa8304613, 0xfd469501,
        0x698098d8, 0x8b44f7af, 0xffff5bb1, 0x895cd7be, 0x6b901122, 0xfd987193, 0xa679438e, 0x49b40821,
        0xf61e2562, 0xc040b340, 0x265e5a51, 0xe9b6c7aa, 0xd62f105d, 0x02441453, 0xd8a1e681, 0xe7d3fbc8,
        0x21e1cde6, 0xc33707d6, 0xf4d50d87, 0x455a14ed, 0xa9e3e905, 0xfcefa3f8, 0x676f02d9, 0x8d2a4c8a,
        0xfffa3942, 0x8771f681, 0x6d9d6122, 0xfde5380c, 0xa4beea44, 0x4bdecfa9, 0xf6bb4b60, 0xbebfbc70,
        0x289b7ec6, 0xeaa127fa, 0xd4ef3085, 0x04881d05, 0xd9d4d039, 0xe6db99e5, 0x1fa27cf8, 0xc4ac5665,
        0xf4292244, 0x432aff97, 0xab9423a7, 0xfc93a039, 0x655b59c3, 0x8f0ccc92, 0xffeff47d, 0x85845dd1,
        0x6fa87e4f, 0xfe2ce6e0, 0xa3014314, 0x4e0811a1, 0xf7537e82, 0xbd3af235, 0x2ad7d2bb, 0xeb86d391,
    ];

    /// <summary>
    /// Left-rotation per round; each row serves 16 rounds and repeats its four amounts four times.
    /// </summary>
    private static readonly int[] _md5Shifts =
    [
        7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22,
        5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20,
        4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23,
        6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21,
    ];

    /// <summary>The 32-byte SHA-256 digest of <paramref name="data"/>.</summary>
    public static byte[] Sha256(ReadOnlySpan<byte> data)
    {
        // Starting values fixed by the algorithm; each block's result is added to them, so blocks
        // must be processed in order.
        Span<uint> state = [0x6a09e667, 0xbb67ae85, 0x3c6ef372, 0xa54ff53a, 0x510e527f, 0x9b05688c, 0x1f83d9ab, 0x5be0cd19];
        // Allocated once outside the loop, since stack memory is only released on return; every
        // block overwrites all 64 entries.
        Span<uint> words = stackalloc uint[64];
        byte[] padded = Padded(data, bigEndianLength: true);
        for (int offset = 0; offset < padded.Length; offset += 64)
        {
            ReadOnlySpan<byte> block = padded.AsSpan(offset, 64);
            for (int i = 0; i < 16; i++)
                words[i] = BinaryPrimitives.ReadUInt32BigEndian(block[(i * 4)..]);
            // Stretches the block's 16 words to 64. Each new word needs those 2, 7, 15 and 16
            // places back, so the loop must run upwards; at i = 16 it reads words 14, 9, 1 and 0.
            for (int i = 16; i < 64; i++)
            {
                uint s0 = BitOperations.RotateRight(words[i - 15], 7) ^ BitOperations.RotateRight(words[i - 15], 18) ^ (words[i - 15] >> 3);
                uint s1 = BitOperations.RotateRight(words[i - 2], 17) ^ BitOperations.RotateRight(words[i - 2], 19) ^ (words[i - 2] >> 10);
                words[i] = words[i - 16] + s0 + words[i - 7] + s1;
            }
            uint a = state[0], b = state[1], c = state[2], d = state[3], e = state[4], f = state[5], g = state[6], h = state[7];
            for (int i = 0; i < 64; i++)
            {
                // These sums rely on uint arithmetic wrapping modulo 2^32; a checked context would
                // throw instead.
                uint t1 = h + (BitOperations.RotateRight(e, 6) ^ BitOperations.RotateRight(e, 11) ^ BitOperations.RotateRight(e, 25))
                    + ((e & f) ^ (~e & g)) + _sha256Rounds[i] + words[i];
                uint t2 = (BitOperations.RotateRight(a, 2) ^ BitOperations.RotateRight(a, 13) ^ BitOperations.RotateRight(a, 22))
                    + ((a & b) ^ (a & c) ^ (b & c));
                (h, g, f, e, d, c, b, a) = (g, f, e, d + t1, c, b, a, t1 + t2);
            }
            // Adding to the state, rather than replacing it, carries the earlier blocks into the
            // result.
            state[0] += a;
            state[1] += b;
            state[2] += c;
            state[3] += d;
            state[4] += e;
            state[5] += f;
            state[6] += g;
            state[7] += h;
        }
        byte[] digest = new byte[32];
        for (int i = 0; i < 8; i++)
            BinaryPrimitives.WriteUInt32BigEndian(digest.AsSpan(i * 4), state[i]);
        return digest;
    }

    /// <summary>The 16-byte MD5 digest of <paramref name="data"/>.</summary>
    public static byte[] Md5(ReadOnlySpan<byte> data)
    {
        Span<uint> state = [0x67452301, 0xefcdab89, 0x98badcfe, 0x10325476];
        Span<uint> words = stackalloc uint[16];
        byte[] padded = Padded(data, bigEndianLength: false);
        for (int offset = 0; offset < padded.Length; offset += 64)
        {
            ReadOnlySpan<byte> block = padded.AsSpan(offset, 64);
            for (int i = 0; i < 16; i++)
                words[i] = BinaryPrimitives.ReadUInt32LittleEndian(block[(i * 4)..]);
            uint a = state[0], b = state[1], c = state[2], d = state[3];
            // Rounds 0 to 15 read the words in order; each later group of 16 visits all 16 words
            // once in another order. For example, round 17 reads word (5 * 17 + 1) % 16 = 6 and
            // round 49 reads word 7 * 49 % 16 = 7.
            for (int i = 0; i < 64; i++)
            {
                (uint mixed, int word) = (i / 16) switch
                {
                    0 => ((b & c) | (~b & d), i),
                    1 => ((d & b) | (~d & c), (5 * i + 1) % 16),
                    2 => (b ^ c ^ d, (3 * i + 5) % 16),
                    _ => (c ^ (b | ~d), 7 * i % 16),
                };
                // Uses the old a, which the tuple assignment below then discards; that assignment
                // evaluates its whole right side first, so no temporary is needed.
                uint rotated = BitOperations.RotateLeft(a + mixed + _md5Sines[i] + words[word], _md5Shifts[i]);
                (a, d, c, b) = (d, c, b, b + rotated);
            }
            state[0] += a;
            state[1] += b;
            state[2] += c;
            state[3] += d;
        }
        byte[] digest = new byte[16];
        for (int i = 0; i < 4; i++)
            BinaryPrimitives.WriteUInt32LittleEndian(digest.AsSpan(i * 4), state[i]);
        return digest;
    }

    /// <summary>The message padded as both digests pad it (a 1 bit, zeros, the length in bits) to whole 64-byte blocks.</summary>
    private static byte[] Padded(ReadOnlySpan<byte> data, bool bigEndianLength)
    {
        // Leaves room for the 0x80 byte and the 8-byte length: 55 bytes still fit one block (63 /
        // 64 = 0, giving 64), while 56 need a second (64 / 64 = 1, giving 128). Empty input gives
        // one block.
        int paddedLength = (data.Length + 8) / 64 * 64 + 64;
        byte[] padded = new byte[paddedLength];
        data.CopyTo(padded);
        padded[data.Length] = 0x80;
        // Widened before multiplying, as the bit count of a large input would overflow an int.
        ulong bits = (ulong)data.Length * 8;
        if (bigEndianLength)
            BinaryPrimitives.WriteUInt64BigEndian(padded.AsSpan(paddedLength - 8), bits);
        else
            BinaryPrimitives.WriteUInt64LittleEndian(padded.AsSpan(paddedLength - 8), bits);
        return padded;
    }
}
