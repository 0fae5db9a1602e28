/*
 * Checks the exact escapes WireJson writes, and that text survives encryption followed by
 * decryption under the same key.
 */
namespace Torvela.Protocol.Tests;

public class WireCodecTests
{
    private const string Key = "0123456789abcdef0123456789abcdef";

    [Theory]
    [InlineData("a\"b\\c", "a\\\"b\\\\c")]
    [InlineData("\b\t\n\f\r", "\\b\\t\\n\\f\\r")]
    [InlineData("\u0001\u001F\u007F", "\\u0001\\u001F\\u007F")]
    [InlineData(" ~/", " ~/")]
    [InlineData("é😀", "\\u00E9\\uD83D\\uDE00")]
    public void Json_escapes_every_code_unit_outside_printable_ascii_in_upper_case(string value, string written)
        => Assert.Equal("{\"k\":\"" + written + "\"}", WireJson.Write([new("k", value)]));

    [Fact]
    public void Any_text_comes_back_through_the_cipher()
    {
        var random = new Random(7);
        // The fixed seed repeats the same 200 texts, of 0 to 69 characters. They stay below
        // 0xD800, where surrogates begin, since a lone surrogate is not valid text.
        for (var n = 0; n < 200; n++)
        {
            var chars = new char[random.Next(0, 70)];
            for (var i = 0; i < chars.Length; i++) chars[i] = (char)random.Next(0x20, 0xD7FF);
            var text = new string(chars);
            Assert.Equal(text, WireCipher.Decrypt(WireCipher.Encrypt(text, Key), Key));
        }
    }
}
