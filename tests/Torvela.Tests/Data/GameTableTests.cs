/*
 * Checks how the game's text tables become the records that Main.m_GameTableManager serves. A test
 * puts replacement table text into the game's resources, boots, and then reads the manager, since
 * the tables are loaded during the boot. ITM and CAT load before ALB, and SDT, STO and SCA after
 * it, and the tests of bad input depend on that order: a failure leaves the later tables empty.
 * The DotSplit tests need no game and call the comma-list parser directly.
 */
using Torvela.Core;
using Torvela.Data;
using Torvela.Platform.Seams;
using Torvela.Protocol;
using Torvela.Tests.Support;

namespace Torvela.Tests.Data;

public class GameTableTests
{
    private const string Header = "index|Category|ItemName|Icon|Resource|BuyType|isShow|Price|Point|SubCAT|STO\r\n";

    /// <summary>
    /// The caller's configure runs after the sign-in setting, so a test can override it, and before
    /// the tables are read, so the texts it places are the ones loaded.
    /// </summary>
    private static TestGame Boot(Action<TestGame>? configure = null) => TestGame.Boot(g =>
    {
        g.SignIn.Manual = true;
        configure?.Invoke(g);
    });

    [Theory]
    [InlineData(Header + "5|1|a|i|r|1|1|10|2|1|0\r\n", new[] { 5 })]                          // one line and a final break: one record
    [InlineData(Header + "5|1|a|i|r|1|1|10|2|1|0", new int[0])]                                // no final break: the last line is lost
    [InlineData(Header + "5|1|a|i|r|1|1|10|2|1|0\r\n6||b|i|r|1|1|10|2|1|0\r\n7|1|c|i|r|1|1|10|2|1|0\r\n", new[] { 5, -1, 7 })] // empty name: an empty slot that still counts
    [InlineData(Header + "5|1|a|i|r|1|1|10|2|1|0;7|1|c|i|r|1|1|10|2|1|0;", new[] { 5, 7 })]    // ";" ends a line too
    [InlineData(Header + "5|1|a\nb|i|r|1|1|10|2|1|0|x|y\r\n", new[] { 5 })]                      // a lone line feed is not a break; extra fields are ignored
    public void Item_lines_fill_slots_in_file_order(string text, int[] keys)
    {
        Boot(g => g.Resources.Texts["GameTable/ITM3"] = text);
        // An empty slot is written as -1, so position is checked along with key: the nameless row
        // 6 gives 5, -1, 7 and not 5, 7.
        Assert.Equal(keys, Main.m_GameTableManager.m_ITM.Select(i => i?.index ?? -1));
    }

    [Fact]
    public void Look_ups_skip_empty_slots_and_return_the_first_match()
    {
        // Three rows share key 6. The nameless one makes slot 0 null, which the search must step
        // over, and "first" ahead of "second" shows that the earlier row wins.
        Boot(g => g.Resources.Texts["GameTable/ITM3"] = Header + "6||x|i|r|1|1|10|2|1|0\r\n6|1|first|i|r|1|1|10|2|1|0\r\n6|1|second|i|r|1|1|10|2|1|0\r\n");
        var tables = Main.m_GameTableManager;
        Assert.Equal("first", tables.Find_ITM_Table(6)!.ItemName);
        Assert.Null(tables.Find_ITM_Table(99));
    }

    [Theory]
    [InlineData(SystemLanguage.Korean, "반짝 눈")]
    [InlineData(SystemLanguage.English, "Sparkling Eyes")]
    public void The_packaged_item_names_read_in_the_players_language(SystemLanguage language, string name)
    {
        Boot(g => g.Device.Language = language);
        Assert.Equal(name, Main.m_GameTableManager.Find_ITM_Table(329)!.Name);
        Assert.Equal("반짝 눈", Main.m_GameTableManager.Find_ITM_Table(329)!.ItemName); // the item table itself keeps its one name
    }

    [Theory]
    [InlineData("index|NameKor|NameEng\r\n5|가방|Bag\r\n99|없음|None\r\n6||Hat\r\n", new[] { "Bag", "모자" })] // an item the names table lacks, or a line without a name, keeps the item table's
    [InlineData("index|NameKor|NameEng\r\n5|가방|Bag\r\nfive|가방|Bag\r\n", new[] { "Bag", "모자" })]           // a bad key ends the names there, keeping what was read
    [InlineData("index|NameKor|NameEng\r\n", new[] { "가방", "모자" })]
    public void Item_names_come_from_the_names_table_by_key(string names, string[] english)
    {
        Boot(g =>
        {
            // English is needed to tell the sources apart: in Korean both tables call item 5 by
            // the same word.
            g.Device.Language = SystemLanguage.English;
            g.Resources.Texts["GameTable/ITM3"] = Header + "5|1|가방|i|r|1|1|10|2|1|0\r\n6|1|모자|i|r|1|1|10|2|1|0\r\n";
            g.Resources.Texts[GameTableManager.ItemNamesTable] = names;
        });
        Assert.Equal(english, Main.m_GameTableManager.m_ITM.Select(i => i!.Name));
        Assert.NotEmpty(Main.m_GameTableManager.m_SCA); // the six tables are loaded whatever the names table holds
    }

    [Fact]
    public void A_bad_number_stops_loading_there_and_leaves_the_later_tables_unloaded()
    {
        var game = Boot(g => g.Resources.Texts["GameTable/ALB"] = "h\r\n1|가|A|img|ani|ten|50|0|b|B|f|100|t|T|820\r\n");
        var tables = Main.m_GameTableManager;
        Assert.NotEmpty(tables.m_ITM);
        Assert.NotEmpty(tables.m_CAT);
        Assert.Empty(tables.m_ALB);
        Assert.Empty(tables.m_SDT);
        Assert.Empty(tables.m_STO);
        Assert.Empty(tables.m_SCA);
        Assert.Contains(game.Log.Recent, l => l.Contains("GameTable/ALB: line 2", StringComparison.Ordinal));
    }

    [Fact]
    public void A_line_too_short_for_its_record_stops_loading()
    {
        // The three fields are well formed, so it is the missing ones that end the loading here.
        Boot(g => g.Resources.Texts["GameTable/SDT"] = "h\r\n1|x|0\r\n");
        Assert.NotEmpty(Main.m_GameTableManager.m_ALB);
        Assert.Empty(Main.m_GameTableManager.m_SDT);
        Assert.Empty(Main.m_GameTableManager.m_SCA);
    }

    [Fact]
    public void The_packaged_tables_read_and_hold_the_items_the_game_names()
    {
        Boot();
        var t = Main.m_GameTableManager;
        // All but 19 belong to the default costume; 19 is the slot 4 item that lets item 1 stay in
        // slot 5.
        foreach (var index in new[] { 0, 328, 151, 819, 1, 321, 19 }) Assert.NotNull(t.Find_ITM_Table(index));
        // A null entry would mean that a packaged row had turned into an empty slot.
        Assert.All(new object?[][] { t.m_ITM, t.m_CAT, t.m_ALB, t.m_SDT, t.m_STO, t.m_SCA }, table => Assert.DoesNotContain(null, table));

        var job = t.Find_ALB_Table(2)!;
        Assert.Equal(("카페 바리스타", "Café Barista", 818), (job.m_AlbaName[0], job.m_AlbaName[1], job.m_RewardItemIndex));
        Assert.Equal([4, 5, 3], t.Find_STO_Table(1)!.m_ShowCategory);
        Assert.Equal(0.6f, t.Find_SDT_Table("Casual Theme #5")!.m_fDefaultVolume);
        // The look-up by name is case-sensitive.
        Assert.Null(t.Find_SDT_Table("casual theme #5"));
        Assert.NotNull(t.Find_CAT_Table(13));
        // Each number needs a row whose first field is exactly that number and whose next two
        // fields both hold text.
        foreach (var n in new[] { 100, 124, 20000, 20002, 20003, 20007, 20101, 20401, 20402, 20403 })
            Assert.Contains(TableText.Records(t.LoadTextResource("GameTable/ErrorList")!), f => f[0] == n.ToString() && f[1].Length > 0 && f[2].Length > 0);
    }

    [Theory]
    [InlineData("", new int[0])]
    [InlineData("3,5", new[] { 3, 5 })]
    [InlineData("-1", new[] { -1 })]
    public void DotSplit_reads_comma_lists(string text, int[] list)
    {
        // The three nines show that the array is replaced and not filled in place: "3,5" must
        // leave length 2 and "" length 0.
        var dest = new[] { 9, 9, 9 };
        GameTableManager.DotSplit(ref dest, text);
        Assert.Equal(list, dest);
    }

    [Theory]
    [InlineData("3,,5")]
    [InlineData("3,")]
    [InlineData("a")]
    public void DotSplit_fails_on_an_empty_or_non_number_part(string text)
    {
        var dest = Array.Empty<int>();
        // ThrowsAny also accepts types derived from FormatException. "3," fails on the empty part
        // after its comma.
        Assert.ThrowsAny<FormatException>(() => UserData.DotSplit(ref dest, text));
    }
}
