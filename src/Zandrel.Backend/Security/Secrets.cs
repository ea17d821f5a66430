using System.Security.Cryptography;
using System.Text;

namespace Zandrel.Backend.Security;

/// <summary>
/// Random secrets (device credentials, auth codes, session tickets) and the hashes the store keeps of them.
/// A secret is 256 random bits, so a single SHA-256 is enough: there is nothing to brute-force.
/// </summary>
internal static class Secrets
{
    /// <summary>Longest secret text the server looks at; anything longer cannot be one of ours.</summary>
    public const int MaxSecretLength = 128;

    /// <summary>A new 256-bit secret as base64url text without padding (43 characters).</summary>
    public static string NewSecret() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>A new random id of <paramref name="bytes"/> bytes as hexadecimal text.</summary>
    public static string NewHexId(int bytes, bool upperCase)
    {
        var hex = Convert.ToHexString(RandomNumberGenerator.GetBytes(bytes));
        return upperCase ? hex : hex.ToLowerInvariant();
    }

    /// <summary>SHA-256 of the secret's UTF-8 bytes; the only form in which a secret is stored.</summary>
    public static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    /// <summary>Compares a presented secret with a stored hash in constant time.</summary>
    public static bool Matches(string presented, byte[] storedHash)
    {
        var presentedHash = Hash(presented);
        return CryptographicOperations.FixedTimeEquals(presentedHash, storedHash);
    }

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
