/*
 * Derives a hash from a password and a fresh random salt, and packs it with the parameters into
 * one string. Verify and IsWellFormed read that string through TryParse, and Verify repeats the
 * derivation with the stored salt and count. Hashes made with another iteration count therefore
 * still verify after the setting changes.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Nimbrel.Server.Security;

/// <summary>Salted PBKDF2 (SHA-512) password hashes, stored as "pbkdf2-sha512$iterations$salt$hash".</summary>
public sealed class PasswordHasher
{
    public const int DefaultIterations = 210_000;
    private const string Scheme = "pbkdf2-sha512";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public PasswordHasher(int iterations = DefaultIterations)
    {
        // Zero and negative counts become 1, because the derivation throws on them and TryParse
        // refuses them.
        Iterations = Math.Max(1, iterations);
    }

    public int Iterations { get; }

    public string Hash(string password)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA512, HashBytes);
        // "$" does not occur in Base64, so splitting the text gives back exactly four parts.
        return string.Join('$', Scheme, Iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>True when the password matches the stored hash; false for a missing or malformed hash.</summary>
    public static bool Verify(string? password, string? stored)
    {
        if (password is null || !TryParse(stored, out int iterations, out byte[] salt, out byte[] expected)) return false;
        // Deriving as many bytes as were stored gives the comparison two arrays of equal length.
        byte[] actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA512, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>True when the text has this hasher's stored form.</summary>
    public static bool IsWellFormed(string? stored) => TryParse(stored, out _, out _, out _);

    private static bool TryParse(string? stored, out int iterations, out byte[] salt, out byte[] hash)
    {
        iterations = 0;
        salt = hash = Array.Empty<byte>();
        if (string.IsNullOrEmpty(stored)) return false;
        string[] parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme) return false;
        // NumberStyles.None refuses signs and spaces, and a count too large for int fails as well.
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out iterations) || iterations < 1) return false;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            hash = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        // Empty Base64 decodes without an exception, so "pbkdf2-sha512$1$$" gets this far and is
        // refused here.
        return salt.Length > 0 && hash.Length > 0;
    }
}
