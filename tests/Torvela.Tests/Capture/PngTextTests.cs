/*
 * Checks that texts given to PngCodec.Encode come back through ReadText, leave the other bytes as
 * they were, and that damaged files and unfit texts are refused. The tests start from the small
 * picture of Sample and read, cut or damage its encoded bytes. WithoutText walks the chunks by
 * their stored lengths, so the rest of the file can be compared byte for byte.
 */
using System.Buffers.Binary;
using Torvela.Platform.Io;
using Torvela.Platform.Seams;

namespace Torvela.Tests.Capture;

public class PngTextTests
{
    private static Picture Sample()
    {
        var p = new Picture(5, 4);
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 5; x++) p.SetPixel(x, y, (byte)(x * 50), (byte)(y * 60), 128, 255);
        return p;
    }

    // The file with every tEXt chunk cut out.
    private static byte[] WithoutText(byte[] png)
    {
        var kept = new List<byte>(png[..8]);
        for (var at = 8; at < png.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            // A chunk takes 12 bytes beside its data: length, type and CRC at 4 each.
            if (!png.AsSpan(at + 4, 4).SequenceEqual("tEXt"u8)) kept.AddRange(png.AsSpan(at, 12 + length).ToArray());
            at += 12 + length;
        }
        return kept.ToArray();
    }

    [Fact]
    public void The_text_reads_back_and_the_rest_of_the_file_is_the_plain_picture()
    {
        var outfit = "0,328,151,-1,819,-1,-1,-1,-1,-1,-1,-1,-1,321,-1,-1,-1,-1,-1,-1";
        var png = PngCodec.Encode(Sample(), ("Torvela-Outfit", outfit), ("Comment", "second"));

        Assert.Equal(outfit, PngCodec.ReadText(png, "Torvela-Outfit"));
        Assert.Equal("second", PngCodec.ReadText(png, "Comment"));
        Assert.Null(PngCodec.ReadText(png, "Torvela"));
        Assert.Equal(PngCodec.Encode(Sample()), WithoutText(png));
    }

    [Theory]
    [InlineData("signature")]
    [InlineData("crc")]
    [InlineData("truncated")]
    public void A_damaged_file_is_not_read(string damage)
    {
        var png = PngCodec.Encode(Sample(), ("Torvela-Outfit", "1,2"));
        switch (damage)
        {
            case "signature": png[1] = (byte)'Q'; break;
            // The signature takes 8 bytes and IHDR 25 (12 + 13 of data), so the text chunk starts
            // at 33 and its keyword at 41.
            case "crc": png[8 + 25 + 12] ^= 1; break; // a byte of the text chunk's keyword
            // Twenty bytes are the 12 of IEND and the last 8 of the chunk before it.
            case "truncated": png = png[..(png.Length - 20)]; break;
        }
        Assert.Throws<FormatException>(() => PngCodec.ReadText(png, "Torvela-Outfit"));
    }

    /// <summary>
    /// In tEXt a zero byte parts keyword from text, and Latin-1 has no Hangul.
    /// </summary>
    [Theory]
    [InlineData("", "text")]
    [InlineData("Torvela-Outfit", "코디")]
    [InlineData("Torvela-Outfit", "a\0b")]
    public void Keywords_and_texts_the_format_cannot_hold_are_refused(string keyword, string text)
        => Assert.Throws<ArgumentException>(() => PngCodec.Encode(Sample(), (keyword, text)));
}
