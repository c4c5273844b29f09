/*
 * Compares Digest with the SHA-256 and MD5 of .NET on inputs of many lengths, and with fixed
 * results for short texts.
 */
using System.Security.Cryptography;
using System.Text;
using Platform.Device;

namespace Platform.Tests.Device;

public class DigestTests
{
    // Lengths around the 64-byte blocks and the 56 bytes after which the length needs a block of its own.
    public static TheoryData<int> Lengths => [0, 1, 3, 55, 56, 57, 63, 64, 65, 119, 120, 128, 1000];

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Digests_match_the_systems_on_every_length(int length)
    {
        byte[] data = new byte[length];
        // Seeding with the length gives the same bytes on each run, so a failing length can be
        // repeated.
        new Random(length).NextBytes(data);

        Assert.Equal(SHA256.HashData(data), Digest.Sha256(data));
        Assert.Equal(MD5.HashData(data), Digest.Md5(data));
    }

    [Fact]
    public void Published_test_vectors_come_out()
    {
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Convert.ToHexStringLower(Digest.Sha256("abc"u8)));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Convert.ToHexStringLower(Digest.Md5("abc"u8)));
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Convert.ToHexStringLower(Digest.Md5([])));
        // Seven characters of three bytes and a space make 22 bytes of UTF-8. No fixed result is
        // listed for them, so the system's hash is the reference.
        byte[] chinese = Encoding.UTF8.GetBytes("看广告 退出场景");
        Assert.Equal(SHA256.HashData(chinese), Digest.Sha256(chinese));
    }
}
