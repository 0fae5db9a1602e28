using Generator = Torvela.ArtGen.Content;

namespace Torvela.Tests.Content;

/// <summary>The art generator refuses an item file it cannot turn into the tables, naming file and line.</summary>
public class ItemFileTests
{
    /// <summary>
    /// Twelve columns, in the order the generator demands; the column-count rows below are measured
    /// against this number.
    /// </summary>
    private const string Header = "key | category | family | drawing | buy | price | points | store | shown | colour | korean | english";
    private const string Body = "0 | body | - | body | free | 0 | 0 | - | no | - | 기본 몸 | Basic Body";
    private const string Bob = "151 | hair | natural | bob | jewels | 150 | 15 | - | yes | 흑발 | 흑발 단발 보브 | Jet Black Bob";

    private static Generator.Wardrobe Read(params string[] lines)
        => Generator.Wardrobe.Read("# items\r\n" + string.Join("\r\n", lines) + "\r\n", "items.txt");

    [Fact]
    public void A_file_with_comments_padding_and_crlf_line_ends_reads_in_order()
    {
        var w = Read(Header, "", Body, "   # hair", Bob);
        // The blank line and the indented comment yield no item, and the two items keep their file
        // order.
        Assert.Equal([0, 151], w.Items.Select(i => i.Key));
        var bob = w.Items[1];
        // The family is compared by its key: hair's "natural" has 21. An item without a family
        // would give 0 here and fail.
        Assert.Equal(("흑발 단발 보브", "Jet Black Bob", 21, 150, 15), (bob.Name, bob.English, bob.Family?.Key ?? 0, bob.Price, bob.Points));
        // One bob item is drawn as two layers.
        Assert.Equal(2, bob.Layers.Count);
    }

    /// <summary>
    /// Most rows are the bob line with one field spoiled, so the fault named can come from nothing
    /// else. "15l" ends in a letter, not a digit. Store 9 does not exist, whereas store 1 does but
    /// has no tab for hair. The last row spoils the Korean name with a semicolon.
    /// </summary>
    [Theory]
    [InlineData("0 | hair | natural | bob | free | 0 | 0 | - | yes | 흑발 | 흑발 단발 보브 | Jet Black Bob", "key 0 is already the key of line 3")]
    [InlineData("151 | hairdo | natural | bob | free | 0 | 0 | - | yes | 흑발 | 흑발 단발 보브 | Jet Black Bob", "no category hairdo")]
    [InlineData("151 | hair | denim | bob | free | 0 | 0 | - | yes | 흑발 | 흑발 단발 보브 | Jet Black Bob", "category hair has no family denim")]
    [InlineData("151 | hair | - | bob | free | 0 | 0 | - | yes | 흑발 | 흑발 단발 보브 | Jet Black Bob", "category hair needs a family")]
    [InlineData("151 | hair | natural | beret | free | 0 | 0 | - | yes | 흑발 | 흑발 단발 보브 | Jet Black Bob", "category hair has no drawing beret")]
    [InlineData("151 | hair | natural | bob | free | 0 | 0 | - | yes | 흑발 | 흑발 단발 보브", "11 columns where there must be 12")]
    [InlineData("151 | hair | natural | bob | free | 0 | 0 | - | yes | 흑발 | 흑발 단발 보브 | Jet Black Bob | x", "13 columns where there must be 12")]
    [InlineData("151 | hair | natural | bob | bought | 0 | 0 | - | yes | 흑발 | 흑발 단발 보브 | Jet Black Bob", "no buy type bought")]
    [InlineData("151 | hair | natural | bob | free | -5 | 0 | - | yes | 흑발 | 흑발 단발 보브 | Jet Black Bob", "price -5 is not a whole number")]
    [InlineData("15l | hair | natural | bob | free | 0 | 0 | - | yes | 흑발 | 흑발 단발 보브 | Jet Black Bob", "key 15l is not a whole number")]
    [InlineData("151 | hair | natural | bob | free | 0 | 0 | 9 | yes | 흑발 | 흑발 단발 보브 | Jet Black Bob", "no store 9")]
    [InlineData("151 | hair | natural | bob | free | 0 | 0 | 1 | yes | 흑발 | 흑발 단발 보브 | Jet Black Bob", "store 1 has no tab for category hair")]
    [InlineData("151 | hair | natural | bob | free | 0 | 0 | - | maybe | 흑발 | 흑발 단발 보브 | Jet Black Bob", "shown must be yes or no")]
    [InlineData("151 | hair | natural | bob | free | 0 | 0 | - | yes | 네온 | 네온 단발 보브 | Neon Bob", "no colour 네온")]
    [InlineData("151 | hair | natural | bob | free | 0 | 0 | - | yes | #FF0000 #FFFFFF | 빨강 단발 보브 | Red Bob", "no colour #FF0000 #FFFFFF")]
    [InlineData("151 | hair | natural | bob | free | 0 | 0 | - | yes | - | 단발 보브 | Bob", "drawing bob needs a colour")]
    [InlineData("151 | face | - | smile | free | 0 | 0 | - | yes | 핑크 | 방긋 얼굴 | Beaming Face", "drawing smile has colours of its own")]
    [InlineData("151 | hair | natural | bob | free | 0 | 0 | - | yes | 흑발 | 흑발; 보브 | Jet Black Bob", "the korean name is empty or holds ';'")]
    public void A_faulty_line_is_refused_naming_file_and_line(string line, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() => Read(Header, Body, line));
        Assert.Contains("items.txt:4: " + fault, e.Message);
    }

    [Fact]
    public void Every_faulty_line_is_named_at_once()
    {
        // The replaced text "body | free" occurs once, where the drawing meets the buy type, so
        // the category stays valid. "| bob |" likewise hits just the drawing, as the English name
        // has a capital B.
        var e = Assert.Throws<InvalidDataException>(() => Read(Header, Body.Replace("body | free", "body | cheap"), Bob.Replace("| bob |", "| bobb |")));
        var faults = e.Message.Split('\n');
        // The message holds one fault per line and no heading, so two spoiled lines give exactly
        // two parts, in file order. Reading must therefore go on past the first fault.
        Assert.Equal(2, faults.Length);
        Assert.StartsWith("items.txt:3: no buy type cheap", faults[0]);
        Assert.StartsWith("items.txt:4: category hair has no drawing bobb", faults[1]);
    }

    /// <summary>
    /// The first header lacks its last column, "english", and is reported with its line number. The
    /// second file has nothing but comments, so there is no line to point to and the message names
    /// the file alone.
    /// </summary>
    [Theory]
    [InlineData("key | category | family | drawing | buy | price | points | store | shown | colour | korean", "items.txt:2: the first line must name the columns")]
    [InlineData("# only a comment", "items.txt: no header line")]
    public void A_file_without_its_header_is_refused(string first, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() => Read(first));
        Assert.StartsWith(fault, e.Message);
    }
}
