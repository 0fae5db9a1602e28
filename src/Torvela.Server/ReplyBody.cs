namespace Torvela.Server;

/// <summary>
/// A reply's plain text as a handler gives it: a string, or UTF-8 bytes in a buffer rented from
/// the shared pool (a long reply is written so, and enciphered without a string of it ever made).
/// </summary>
public readonly struct ReplyBody
{
    private readonly byte[]? _utf8;
    private readonly int _length;

    public ReplyBody(string text) => Text = text;

    /// <summary>Takes over a rented buffer; <see cref="Release"/> wipes it and gives it back.</summary>
    public ReplyBody(byte[] rented, int length) => (_utf8, _length) = (rented, length);

    public string? Text { get; }

    public ReadOnlySpan<byte> Utf8 => _utf8 is null ? default : _utf8.AsSpan(0, _length);

    public void Release()
    {
        if (_utf8 is null) return;
        System.Security.Cryptography.CryptographicOperations.ZeroMemory(_utf8.AsSpan(0, _length));
        System.Buffers.ArrayPool<byte>.Shared.Return(_utf8);
    }
}
