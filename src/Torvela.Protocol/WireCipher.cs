using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace Torvela.Protocol;

/// <summary>
/// The cipher of the wire envelope in both directions: UTF-8 text, AES in CBC mode with a zero
/// initialisation vector and PKCS#7 padding, standard Base64. The key is the UTF-8 bytes of a text
/// shared with the peer.
/// </summary>
public static class WireCipher
{
    private const int Block = 16;
    private static readonly byte[] ZeroIv = new byte[Block];
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Whether the key's UTF-8 encoding is a length that AES accepts.</summary>
    public static bool IsValidKey(string key) => Utf8.GetByteCount(key) is 16 or 24 or 32;

    public static string Encrypt(string plain, string key)
    {
        var aes = For(key);
        var plainBytes = ArrayPool<byte>.Shared.Rent(Utf8.GetMaxByteCount(plain.Length));
        var length = Utf8.GetBytes(plain, plainBytes);
        var cipher = ArrayPool<byte>.Shared.Rent((length / Block + 1) * Block);
        try
        {
            var written = aes.EncryptCbc(plainBytes.AsSpan(0, length), ZeroIv, cipher, PaddingMode.PKCS7);
            return Convert.ToBase64String(cipher.AsSpan(0, written));
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plainBytes.AsSpan(0, length));
            ArrayPool<byte>.Shared.Return(plainBytes);
            ArrayPool<byte>.Shared.Return(cipher);
        }
    }

    /// <summary>How many bytes the cipher text of <paramref name="plainLength"/> bytes takes: whole blocks, padding included.</summary>
    public static int CipherLength(int plainLength) => (plainLength / Block + 1) * Block;

    /// <summary>
    /// Enciphers UTF-8 bytes into <paramref name="cipher"/> (at least <see cref="CipherLength"/>
    /// long) and gives the length written; the same bytes as <see cref="Encrypt"/> before its Base64.
    /// </summary>
    public static int EncryptTo(ReadOnlySpan<byte> plain, string key, Span<byte> cipher)
        => For(key).EncryptCbc(plain, ZeroIv, cipher, PaddingMode.PKCS7);

    /// <summary>The plain text; raises <see cref="CryptographicException"/> or <see cref="FormatException"/> on anything unreadable.</summary>
    public static string Decrypt(string base64, string key)
        => TryDecrypt(base64, key, out var plain) ? plain : throw new CryptographicException("the envelope cannot be deciphered");

    /// <summary>
    /// Deciphers without raising. Every way of failing (not Base64, not whole blocks, bad padding,
    /// not UTF-8) takes the same path out, and the padding is checked without early exit, so a
    /// caller that answers all failures alike tells the sender nothing about which one it was.
    /// </summary>
    public static bool TryDecrypt(string base64, string key, out string plain)
    {
        plain = "";
        if (!IsValidKey(key)) throw new CryptographicException("the cipher key must be 16, 24 or 32 bytes of UTF-8");
        var max = (base64.Length / 4 + 1) * 3;
        var rented = ArrayPool<byte>.Shared.Rent(max * 2);
        try
        {
            var cipher = rented.AsSpan(0, max);
            if (!Convert.TryFromBase64String(base64, cipher, out var length)) return false;
            if (length == 0 || length % Block != 0) return false;
            cipher = cipher[..length];
            var clear = rented.AsSpan(max, length);
            For(key).DecryptCbc(cipher, ZeroIv, clear, PaddingMode.None);
            var pad = PaddingLength(clear);
            if (pad == 0) return false;
            try
            {
                plain = Utf8.GetString(clear[..(length - pad)]);
                return true;
            }
            catch (DecoderFallbackException)
            {
                return false;
            }
        }
        finally
        {
            CryptographicOperations.ZeroMemory(rented.AsSpan(max, max));
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    // The PKCS#7 padding length, or 0 when the padding is bad; looks at the whole last block either way.
    private static int PaddingLength(ReadOnlySpan<byte> clear)
    {
        int n = clear[^1];
        var bad = (n - 1) >> 31 | (Block - n) >> 31; // n < 1 or n > 16
        for (var i = 1; i <= Block; i++)
        {
            var inPad = (i - n - 1) >> 31;               // all ones when i <= n
            bad |= inPad & (clear[^i] ^ n);
        }
        return bad == 0 ? n : 0;
    }

    // One cipher object per thread and key: making one costs more than a short message's cipher.
    [ThreadStatic] private static string? t_key;
    [ThreadStatic] private static Aes? t_aes;

    private static Aes For(string key)
    {
        if (t_aes is { } cached && string.Equals(t_key, key, StringComparison.Ordinal)) return cached;
        var bytes = Utf8.GetBytes(key);
        if (bytes.Length is not (16 or 24 or 32)) throw new CryptographicException("the cipher key must be 16, 24 or 32 bytes of UTF-8");
        var aes = Aes.Create();
        aes.Key = bytes;
        CryptographicOperations.ZeroMemory(bytes);
        t_aes?.Dispose();
        (t_key, t_aes) = (key, aes);
        return aes;
    }
}
