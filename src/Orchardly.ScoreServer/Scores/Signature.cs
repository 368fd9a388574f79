using System.Security.Cryptography;
using System.Text;

namespace Orchardly.ScoreServer.Scores;

/// <summary>
/// The requests' signature, made as the game makes it: the MD5 digest of the UTF-8 bytes of the
/// signed fields written one after another, then the shared secret, as 32 lowercase hex digits.
/// A post signs its id, level and score; a read signs its level only.
/// </summary>
public sealed class Signature
{
    readonly byte[] secret;

    public Signature(string secret) => this.secret = Encoding.UTF8.GetBytes(secret);

    /// <summary>
    /// True when <paramref name="hash"/> (already checked to be 32 lowercase hex digits) is the
    /// signature of the fields. The comparison takes the same time wherever the texts differ.
    /// </summary>
    public bool Matches(ReadOnlySpan<char> hash, params ReadOnlySpan<string> fields)
    {
        Span<byte> expected = stackalloc byte[32];
        Compute(fields, expected);
        Span<byte> given = stackalloc byte[32];
        if (hash.Length != 32 || Encoding.ASCII.GetBytes(hash, given) != 32) return false;
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }

    /// <summary>The signature of the fields as text (the load tool and the tests sign with it).</summary>
    public string Sign(params ReadOnlySpan<string> fields)
    {
        Span<byte> hex = stackalloc byte[32];
        Compute(fields, hex);
        return Encoding.ASCII.GetString(hex);
    }

    void Compute(ReadOnlySpan<string> fields, Span<byte> hex32)
    {
        int length = secret.Length;
        foreach (var f in fields) length += Encoding.UTF8.GetByteCount(f);
        byte[]? rented = null;
        Span<byte> input = length <= 512 ? stackalloc byte[length] : (rented = new byte[length]);
        int at = 0;
        foreach (var f in fields) at += Encoding.UTF8.GetBytes(f, input[at..]);
        secret.CopyTo(input[at..]);
        Span<byte> digest = stackalloc byte[16];
        MD5.HashData(input[..length], digest);
        const string digits = "0123456789abcdef";
        for (int i = 0; i < 16; i++)
        {
            hex32[2 * i] = (byte)digits[digest[i] >> 4];
            hex32[2 * i + 1] = (byte)digits[digest[i] & 15];
        }
        if (rented != null) CryptographicOperations.ZeroMemory(rented);
        else CryptographicOperations.ZeroMemory(input);
    }
}
