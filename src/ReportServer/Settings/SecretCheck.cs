using System.Security.Cryptography;
using System.Text;

namespace Match3.ReportServer.Settings;

/// <summary>Compares a presented secret with the expected one in a time that tells nothing about either.</summary>
public sealed class SecretCheck
{
    private readonly byte[] _expectedHash;

    public SecretCheck(string expected) => _expectedHash = Hash(expected);

    public bool Matches(string? presented) =>
        presented is not null && CryptographicOperations.FixedTimeEquals(_expectedHash, Hash(presented));

    // Hashing first gives both sides one length, so the comparison's time does not reveal the secret's.
    private static byte[] Hash(string value) => SHA256.HashData(Encoding.UTF8.GetBytes(value));
}
