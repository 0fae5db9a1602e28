using Torvela.Protocol;

namespace Torvela.Server;

/// <summary>
/// A reply as the HTTP side writes it: the cipher text in a buffer rented from the shared pool
/// (returned by <see cref="Dispose"/>), or, for a refused envelope, a plain text and its status.
/// </summary>
public struct EncipheredReply : IDisposable
{
    private byte[]? _cipher;
    private readonly int _length;

    public EncipheredReply(int status, string text) => (Status, Text, _cipher, _length) = (status, text, null, 0);

    private EncipheredReply(byte[] cipher, int length) => (Status, Text, _cipher, _length) = (200, null, cipher, length);

    // Strict, as the string cipher is: text that is not whole UTF-16 fails instead of being patched.
    private static readonly System.Text.UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public int Status { get; }

    /// <summary>The plain body of a refusal; null when the reply is cipher text.</summary>
    public string? Text { get; }

    public readonly ReadOnlySpan<byte> Cipher => _cipher is null ? default : _cipher.AsSpan(0, _length);

    /// <summary>Enciphers a reply's text; its plain bytes are wiped before the buffer goes back.</summary>
    public static EncipheredReply Of(string text, string key)
    {
        var plain = System.Buffers.ArrayPool<byte>.Shared.Rent(Utf8.GetMaxByteCount(text.Length));
        var length = Utf8.GetBytes(text, plain);
        try
        {
            return Of(plain.AsSpan(0, length), key);
        }
        finally
        {
            System.Security.Cryptography.CryptographicOperations.ZeroMemory(plain.AsSpan(0, length));
            System.Buffers.ArrayPool<byte>.Shared.Return(plain);
        }
    }

    /// <summary>Enciphers a reply's UTF-8 bytes; the caller keeps (and wipes) them.</summary>
    public static EncipheredReply Of(ReadOnlySpan<byte> plain, string key)
    {
        var cipher = System.Buffers.ArrayPool<byte>.Shared.Rent(WireCipher.CipherLength(plain.Length));
        return new EncipheredReply(cipher, WireCipher.EncryptTo(plain, key, cipher));
    }

    public void Dispose()
    {
        if (_cipher is { } cipher) System.Buffers.ArrayPool<byte>.Shared.Return(cipher);
        _cipher = null;
    }
}
