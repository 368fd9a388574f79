using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Orchardly.ScoreServer.Social;

/// <summary>
/// Password hashes: PBKDF2 with HMAC-SHA256, a random 16-byte salt of each account's own and the
/// rounds of the settings, kept as "pbkdf2-sha256$ROUNDS$SALT$HASH" (base64), so a later rise in
/// rounds leaves the hashes made before readable. Checks take the same time wherever the hashes
/// differ; a sign-in for a login name that does not exist costs a check all the same, so the
/// answer's time does not tell which names exist.
/// </summary>
public sealed class Passwords(int iterations)
{
    const string Scheme = "pbkdf2-sha256";
    const int SaltBytes = 16, HashBytes = 32;

    public const int MinLength = 10, MaxLength = 128;

    // A hash of a password nobody has, checked when the login name is unknown.
    readonly Lazy<string> dummy = new(() => Hash(RandomNumberGenerator.GetHexString(32), iterations));

    public int Iterations => iterations;

    public string Hash(string password) => Hash(password, iterations);

    static string Hash(string password, int rounds)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, rounds, HashAlgorithmName.SHA256, HashBytes);
        return $"{Scheme}${rounds.ToString(CultureInfo.InvariantCulture)}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    /// <summary>True when <paramref name="password"/> is the one <paramref name="stored"/> was made of.</summary>
    public static bool Verify(string password, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int rounds) || rounds < 1) return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException) { return false; }
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, rounds, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>Spends the time of a check for a login name that does not exist.</summary>
    public void VerifyNobody(string password) => Verify(password, dummy.Value);

    /// <summary>Why a new password cannot be taken; null when it can.</summary>
    public static string? Problem(string? password)
    {
        if (string.IsNullOrEmpty(password) || password.Length < MinLength) return $"The password needs at least {MinLength} characters.";
        if (password.Length > MaxLength) return $"The password can have at most {MaxLength} characters.";
        if (password.Any(char.IsControl)) return "The password cannot hold control characters.";
        return null;
    }
}
