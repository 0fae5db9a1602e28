/*
 * Pins down the colour markup parser and the hex colour reader and writer. Each markup case goes
 * through Parse, which fills a run list and a text builder supplied by the caller, and through
 * Strip, which must give the same plain text. Run positions count characters of the plain text,
 * not of the marked-up source. The hex cases cover accepted and refused input and the way back to
 * text.
 */
using System.Text;
using Torvela.Platform.Ui;

namespace Torvela.Platform.Tests;

public sealed class ColorMarkupTests
{
    // Runs are written "start+length:colour" with "-" for the label's own colour.
    [Theory]
    [InlineData("", "", "")]
    [InlineData("plain", "plain", "0+5:-")]
    [InlineData("[FF0000]red[-] tail", "red tail", "0+3:FF0000 3+5:-")]
    [InlineData("a[ff8000]b", "ab", "0+1:- 1+1:FF8000")]
    [InlineData("[FF0000]a[00FF00]b[-]c[-]d", "abcd", "0+1:FF0000 1+1:00FF00 2+1:FF0000 3+1:-")]
    [InlineData("[-]x[-]", "x", "0+1:-")]
    [InlineData("[FF0000][-]x", "x", "0+1:-")]
    [InlineData("a[b]c", "a[b]c", "0+5:-")]
    [InlineData("[12345]", "[12345]", "0+7:-")]
    [InlineData("[GG0000]x", "[GG0000]x", "0+9:-")]
    [InlineData("[FF0000", "[FF0000", "0+7:-")]
    [InlineData("[FF00000]x", "[FF00000]x", "0+10:-")]
    [InlineData("[ 12345]x", "[ 12345]x", "0+9:-")]
    [InlineData("[12345 ]x", "[12345 ]x", "0+9:-")]
    [InlineData("[-", "[-", "0+2:-")]
    [InlineData("[[00FF00]x[-]]", "[x]", "0+1:- 1+1:00FF00 2+1:-")]
    [InlineData("시작[0000FF]파랑[-]", "시작파랑", "0+2:- 2+2:0000FF")]
    public void ParseSplitsTextIntoPlainTextAndColourRuns(string text, string plain, string runs)
    {
        var list = new List<TextRun>();
        // Starts with text in it, so a case passes only if Parse empties the builder first.
        var sb = new StringBuilder("left over");

        // Colours nest: in "[FF0000]a[00FF00]b[-]c[-]d" the first [-] takes c back to red and the
        // second takes d back to the label's own colour. A [-] with nothing to close disappears,
        // and a bracket that holds neither a dash nor exactly six hex digits stays in the text.
        ColorMarkup.Parse(text, list, sb);

        Assert.Equal(plain, sb.ToString());
        // A run without a colour is written as a dash, so "red tail" gives "0+3:FF0000 3+5:-".
        Assert.Equal(runs, string.Join(" ", list.Select(r => $"{r.Start}+{r.Length}:{r.Color?.ToHex() ?? "-"}")));
        Assert.Equal(plain, ColorMarkup.Strip(text));
    }

    [Fact]
    public void ParseReusesItsListsFromACleanStart()
    {
        var list = new List<TextRun> { new(0, 99, null) };
        var sb = new StringBuilder("xyz");
        ColorMarkup.Parse("[FF0000]a", list, sb);
        // The first call leaves red open at its end; the second must forget that along with the
        // old run and text.
        ColorMarkup.Parse("b", list, sb);
        Assert.Equal("b", sb.ToString());
        Assert.Equal([new TextRun(0, 1, null)], list);
    }

    [Theory]
    [InlineData("FF0000", true, 1, 0, 0, 1)]
    [InlineData("#00ff00", true, 0, 1, 0, 1)]
    [InlineData("0000FF80", true, 0, 0, 1, 128 / 255f)]
    [InlineData("#3A2E4A00", true, 0x3A / 255f, 0x2E / 255f, 0x4A / 255f, 0)]
    [InlineData("FFF", false, 1, 1, 1, 1)]
    [InlineData("FF00000", false, 1, 1, 1, 1)]
    [InlineData("GG0000", false, 1, 1, 1, 1)]
    [InlineData(" FFFFF", false, 1, 1, 1, 1)]
    [InlineData("FFFFF ", false, 1, 1, 1, 1)]
    [InlineData("", false, 1, 1, 1, 1)]
    public void TryParseHexReadsSixOrEightDigits(string text, bool ok, float r, float g, float b, float a)
    {
        // Refused text still sets the colour, to opaque white. " FFFFF" is six characters long and
        // fails all the same, since a space is not a digit.
        Assert.Equal(ok, Color4.TryParseHex(text, out var c));
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        // Six digits give alpha 1; with eight the last pair is divided by 255, so 80 becomes 128 /
        // 255.
        Assert.Equal(a, c.a, 4);
    }

    [Theory]
    [InlineData("3A2E4A")]
    [InlineData("FF000080")]
    [InlineData("00000001")]
    public void HexRoundTrips(string hex)
    {
        Assert.True(Color4.TryParseHex(hex, out var c));
        // ToHex writes capitals without "#" and adds the alpha pair only when the colour is not
        // fully opaque: 3A2E4A comes back with six digits, 00000001 with eight.
        Assert.Equal(hex, c.ToHex());
    }
}
