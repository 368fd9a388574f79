using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Orchardly.ScoreServer.Social;

/// <summary>
/// The random codes of the login and how they are kept. Access tokens and device codes are 256
/// random bits; user codes are 8 letters from 20 consonants that cannot be taken for one another
/// (no vowels, so no words; no I, O, U, Y, no digits), shown as XXXX-XXXX. Every code is stored
/// as its SHA-256 only, so a copy of the database gives no working code.
/// </summary>
public static class Secrets
{
    public const string UserCodeAlphabet = "BCDFGHJKLMNPQRSTVWXZ";
    public const int UserCodeLength = 8;
    const int SecretBytes = 32;

    /// <summary>A new access token or device code: 256 random bits, base64url without padding.</summary>
    public static string NewSecret() => Base64Url(RandomNumberGenerator.GetBytes(SecretBytes));

    /// <summary>A new user code, as shown: "BCDF-GHJK".</summary>
    public static string NewUserCode()
    {
        Span<char> c = stackalloc char[UserCodeLength];
        for (int i = 0; i < c.Length; i++) c[i] = UserCodeAlphabet[RandomNumberGenerator.GetInt32(UserCodeAlphabet.Length)];
        return new string(c[..4]) + "-" + new string(c[4..]);
    }

    /// <summary>
    /// A typed user code in its one stored form (capitals, no dash or spaces), or null when it
    /// cannot be one. Lower case, a dash and spaces anywhere are forgiven.
    /// </summary>
    public static string? NormalizeUserCode(string? typed)
    {
        if (typed == null || typed.Length > 32) return null;
        var b = new StringBuilder(UserCodeLength);
        foreach (var ch in typed)
        {
            if (ch is '-' or ' ') continue;
            var up = char.ToUpperInvariant(ch);
            if (!UserCodeAlphabet.Contains(up)) return null;
            b.Append(up);
        }
        return b.Length == UserCodeLength ? b.ToString() : null;
    }

    /// <summary>The stored form of a code: its SHA-256 as lowercase hex.</summary>
    public static string Hash(string code) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(code)));

    /// <summary>A new account id: 16 random decimal digits, the first not 0 (ids are the score server's player ids).</summary>
    public static string NewAccountId()
    {
        var id = new StringBuilder(16);
        id.Append((char)('1' + RandomNumberGenerator.GetInt32(9)));
        for (int i = 1; i < 16; i++) id.Append((char)('0' + RandomNumberGenerator.GetInt32(10)));
        return id.ToString();
    }

    public static bool IsAccountId(string? s) => s != null && Scores.ScoreQuery.IsId(s);

    public static bool IsClientId(string? s) => s is { Length: >= 1 and <= 64 } && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');

    /// <summary>A token-shaped text (what <see cref="NewSecret"/> makes); anything else is not looked up at all.</summary>
    public static bool IsSecretShaped(string? s) => s is { Length: 43 } && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static long ToMs(DateTimeOffset t) => t.ToUnixTimeMilliseconds();

    public static string Invariant(long n) => n.ToString(CultureInfo.InvariantCulture);
}
