/*
 * Checks that CostumeText reads a costume only as exactly 20 comma-separated whole numbers from -1
 * up, and writes it back as the same text.
 */
namespace Torvela.Protocol.Tests;

public class CostumeTextTests
{
    /// <summary>
    /// 2147483648 is one above the 32-bit limit, and a space before a number is refused as well.
    /// </summary>
    [Theory]
    [InlineData("0,328,151,-1,819,1,-1,-1,-1,-1,-1,-1,-1,321,-1,-1,-1,-1,-1,-1", true)]
    [InlineData("+0,328,151,-1,819,1,-1,-1,-1,-1,-1,-1,-1,321,-1,-1,-1,-1,-1,-1", true)]
    [InlineData("0,328,151,-1,819,1,-1,-1,-1,-1,-1,-1,-1,321,-1,-1,-1,-1,-1", false)]        // 19
    [InlineData("0,328,151,-1,819,1,-1,-1,-1,-1,-1,-1,-1,321,-1,-1,-1,-1,-1,-1,-1", false)]  // 21
    [InlineData("0,328,151,-1,819,1,-1,-1,-1,-1,-1,-1,-1,321,-1,-1,-1,-1,-1,-1,", false)]    // a trailing comma
    [InlineData("0,328,151,-1,819,1,-1,-1,-1,-1,-1,-1,-1,321,-1,-1,-1,-1,-1,-2", false)]     // below -1
    [InlineData("0,328,151,-1,819,1,-1,-1,-1,-1,-1,-1,-1,321,-1,-1,-1,-1,-1,2147483648", false)]
    [InlineData("0,328, 151,-1,819,1,-1,-1,-1,-1,-1,-1,-1,321,-1,-1,-1,-1,-1,-1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_costume_string_reads_only_as_20_slots(string? text, bool ok)
    {
        Assert.Equal(ok, CostumeText.TryRead(text, out var costume));
        // A refused text still leaves a costume of length 0.
        Assert.Equal(ok ? 20 : 0, costume.Length);
        // A leading plus sign is read but not written back.
        if (ok) Assert.Equal(text!.TrimStart('+'), CostumeText.Write(costume));
    }
}
