/*
 * Packs a picture's RGBA bytes into a PNG byte array and finds a text stored in such a file.
 * Encode emits the signature, IHDR, one tEXt per pair, a single IDAT and IEND, with WriteChunk
 * framing each chunk by length and checksum. ReadText walks that framing from the front and checks
 * each chunk with the same Crc32, but never inflates the pixels. The signature and checksum table
 * are filled once and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Torvela.Platform.Seams;

namespace Torvela.Platform.Io;

/// <summary>
/// Writes RGBA pictures as PNG (8-bit, no filter, zlib through the base library), optionally with
/// text chunks, and reads such a text back.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The picture as PNG; each (keyword, text) pair becomes a tEXt chunk before the pixels.</summary>
    public static byte[] Encode(Picture picture, params (string Keyword, string Text)[] text)
    {
        using var output = new MemoryStream();
        output.Write(Signature);

        // Bytes 10 to 12 stay zero: deflate, the standard filter method, no interlacing.
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, picture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], picture.Height);
        header[8] = 8;  // bit depth
        header[9] = 6;  // RGBA
        WriteChunk(output, "IHDR", header);
        foreach (var (keyword, value) in text) WriteChunk(output, "tEXt", TextChunk(keyword, value));

        using (var raw = new MemoryStream())
        {
            // Closing the zlib stream writes its last block and checksum, so it must end before
            // raw is copied; leaveOpen keeps raw usable until then.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                var stride = picture.Width * 4;
                for (var y = 0; y < picture.Height; y++)
                {
                    // Each row starts with its filter type, 0 for none: a picture 2 wide gives 1 +
                    // 8 bytes a row.
                    z.WriteByte(0);
                    z.Write(picture.Pixels, y * stride, stride);
                }
            }
            WriteChunk(output, "IDAT", raw.ToArray());
        }
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    /// <summary>
    /// The text of the first tEXt chunk named <paramref name="keyword"/>, or null when the picture has
    /// none. Raises <see cref="FormatException"/> when the bytes are not a whole PNG file.
    /// </summary>
    public static string? ReadText(ReadOnlySpan<byte> png, string keyword)
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
            throw new FormatException("not a PNG file");
        var at = Signature.Length;
        string? found = null;
        while (true)
        {
            // Length, type and checksum take 12 bytes even when a chunk is empty. Running out here
            // also catches a file without IEND.
            if (png.Length - at < 12) throw new FormatException("the PNG file ends inside a chunk");
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            // Compared unsigned and before the casts to int: with 50 bytes left, a length above 38
            // is refused, however large.
            if (length > (uint)(png.Length - at - 12)) throw new FormatException("the PNG file ends inside a chunk");
            var type = png.Slice(at + 4, 4);
            var data = png.Slice(at + 8, (int)length);
            if (Crc32(type, data) != BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + (int)length)..]))
                throw new FormatException("a PNG chunk is damaged");
            // A text found earlier is returned only here, so damage in a later chunk up to IEND
            // still raises.
            if (type.SequenceEqual("IEND"u8)) return found;
            if (found is null && type.SequenceEqual("tEXt"u8))
            {
                var nul = data.IndexOf((byte)0);
                // Index -1 means no separator and 0 an empty keyword; both are passed over.
                if (nul > 0 && Latin1(data[..nul]) == keyword) found = Latin1(data[(nul + 1)..]);
            }
            at += 12 + (int)length;
        }
    }

    // Keyword, a zero byte, the text; both Latin-1 as the format has it.
    private static byte[] TextChunk(string keyword, string text)
    {
        // "and" binds tighter than "or": codes 0x20 to 0x7E and 0xA1 to 0xFF pass, the gap between
        // them does not.
        if (keyword.Length is 0 or > 79 || keyword.Any(c => c is < ' ' or > '~' and < '\u00A1' or > '\u00FF'))
            throw new ArgumentException($"\"{keyword}\" cannot be a PNG text keyword", nameof(keyword));
        if (text.Any(c => c is '\0' or > '\u00FF'))
            throw new ArgumentException("a PNG text holds Latin-1 characters only", nameof(text));
        var bytes = new byte[keyword.Length + 1 + text.Length];
        for (var i = 0; i < keyword.Length; i++) bytes[i] = (byte)keyword[i];
        for (var i = 0; i < text.Length; i++) bytes[keyword.Length + 1 + i] = (byte)text[i];
        return bytes;
    }

    private static string Latin1(ReadOnlySpan<byte> bytes) => System.Text.Encoding.Latin1.GetString(bytes);

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> buf = stackalloc byte[4];
        // The length counts the data alone, while the checksum below covers type and data.
        BinaryPrimitives.WriteInt32BigEndian(buf, data.Length);
        s.Write(buf);
        Span<byte> typeBytes = stackalloc byte[4];
        for (var i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        s.Write(typeBytes);
        s.Write(data);
        var crc = Crc32(typeBytes, data);
        BinaryPrimitives.WriteUInt32BigEndian(buf, crc);
        s.Write(buf);
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Eight steps of the reflected CRC-32 polynomial: n = 128 shifts down to 1 in seven
            // and becomes 0xEDB88320 in the eighth.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Runs over a and then b as one sequence, which spares joining type and data in a buffer.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        var c = 0xFFFFFFFFu;
        foreach (var x in a) c = CrcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        foreach (var x in b) c = CrcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
