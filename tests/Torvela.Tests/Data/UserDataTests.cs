/*
 * Covers the player state kept in UserData: position lists from the server, saved outfits, jewels,
 * nickname and language. A test boots a game with manual sign-in, often with a small replacement
 * table, then calls the UserData method directly with the text a server reply would carry. Results
 * are read from the static Main, either in the table records, the outfit list, the message queue
 * or the labels. Because booting creates that state, tables and device language must be set in the
 * configure callback.
 */
using Torvela.Core;
using Torvela.Tests.Support;

namespace Torvela.Tests.Data;

public class UserDataTests
{
    private static TestGame Boot(Action<TestGame>? configure = null) => TestGame.Boot(g =>
    {
        g.SignIn.Manual = true;
        configure?.Invoke(g);
    });

    /// <summary>Thirteen items, so the position lists below are one a slot.</summary>
    private static readonly string ThirteenItems = "index|Category|ItemName|Icon|Resource|BuyType|isShow|Price|Point|SubCAT|STO\r\n"
        + string.Concat(Enumerable.Range(1, 13).Select(i => $"{i}|1|item {i}|i|r|1|1|10|1|1|0\r\n"));

    [Theory]
    [InlineData("", new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]                       // empty: nothing changes
    [InlineData("1,0,1,0,0,0,0,0,0,0,0,0,2", new[] { 1, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 2 })]
    [InlineData("1,1,1,1,1,1,1,1,1,1,1,1,1,7,7,7", new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 })] // extra numbers ignored
    [InlineData("1,1", new[] { 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]   // items the server does not know yet are not owned
    public void Buy_states_go_by_slot_position(string list, int[] marks)
    {
        Boot(g => g.Resources.Texts["GameTable/ITM3"] = ThirteenItems);
        // The n-th number belongs to the n-th table slot. A shorter list leaves the remaining
        // slots as they were, and numbers beyond the last slot are dropped.
        Main.m_UserData.LoadBuyItemStateString(list);
        Assert.Equal(marks, Main.m_GameTableManager.m_ITM.Select(i => i!.m_isBuy));
    }

    [Fact]
    public void Position_lists_follow_slots_not_keys()
    {
        // Key 9 comes before key 2 in the file, so "4,6" gives 4 to key 9 and 6 to key 2. Matching
        // by key or sorted order would swap them.
        Boot(g => g.Resources.Texts["GameTable/ALB"] =
            "h\r\n9|가|A|i|a|1|1|0|b|B|f|1|t|T|1\r\n2|나|B|i|a|1|1|0|b|B|f|1|t|T|1\r\n");
        Main.m_UserData.LoadAlbaCntStateString("4,6");
        Assert.Equal(4, Main.m_GameTableManager.Find_ALB_Table(9)!.m_iCnt);
        Assert.Equal(6, Main.m_GameTableManager.Find_ALB_Table(2)!.m_iCnt);
    }

    [Fact]
    public void A_list_with_a_part_that_is_not_a_number_raises_and_changes_nothing()
    {
        Boot(g => g.Resources.Texts["GameTable/ITM3"] = ThirteenItems);
        // Slot 12 is marked beforehand to catch a reset, and the two good numbers before "x" would
        // mark slots 0 and 1 if they were applied early. Only slot 12 may remain, so the whole
        // list has to parse before anything is written.
        Main.m_GameTableManager.m_ITM[12]!.m_isBuy = 1;
        Assert.ThrowsAny<FormatException>(() => Main.m_UserData.LoadBuyItemStateString("1,1,x,1,1,1,1,1,1,1,1,1,1"));
        Assert.Equal([12], Main.m_GameTableManager.m_ITM.Select((item, slot) => (item, slot)).Where(p => p.item!.m_isBuy == 1).Select(p => p.slot));
    }

    [Fact]
    public void An_empty_table_slot_passes_its_number_by()
    {
        // The middle line becomes a null slot that still uses up its number: 4 goes to slot 0, 5
        // is dropped and 6 goes to slot 2.
        Boot(g => g.Resources.Texts["GameTable/ALB"] = "h\r\n1|가|A|i|a|1|1|0|b|B|f|1|t|T|1\r\n||\r\n3|다|C|i|a|1|1|0|b|B|f|1|t|T|1\r\n");
        Main.m_UserData.LoadAlbaCntStateString("4,5,6");
        Assert.Equal(4, Main.m_GameTableManager.m_ALB[0]!.m_iCnt);
        Assert.Equal(6, Main.m_GameTableManager.m_ALB[2]!.m_iCnt);
    }

    /// <summary>
    /// Two costumes that differ only in their third item, used to fill {0} and {1} in the payload
    /// patterns below.
    /// </summary>
    private static readonly string Dress = Wire.Costume(0, 328, 151), Other = Wire.Costume(0, 328, 152);

    [Theory]
    [InlineData("1", "7`{0}&9`{1}&", new[] { 7, 9 })]
    [InlineData("1", "7`{0}&9`{1}", new[] { 7 })]      // without the final "&" one fewer
    [InlineData("1", "", new int[0])]
    [InlineData("2", "7`{0}&", new int[0])]
    [InlineData("1", "7`{0}&8`0,328,151&9`{1},5&10`&11`{1}&", new[] { 7, 11 })]   // costumes of other than 20 slots are left out
    public void Profile_reply_appends_the_saved_outfits_in_order(string result, string payloadFormat, int[] ids)
    {
        var payload = string.Format(payloadFormat, Dress, Other);
        Boot();
        // An outfit already in the list shows that the reply appends and does not replace: the
        // expected identifiers begin with 1.
        Main.m_UserData.m_DeckList.Add(new Torvela.Dressing.DeckInfo { m_id = 1 });
        Assert.Equal(result, Main.m_UserData.RES_getcharinfo(result, payload));
        Assert.Equal([1, .. ids], Main.m_UserData.m_DeckList.Select(d => d.m_id));
        Assert.Empty(Main.m_MessageBoxManager.m_YesNoWindows);
    }

    [Fact]
    public void Profile_reply_zero_shows_an_empty_plain_message()
    {
        Boot();
        Main.m_UserData.RES_getcharinfo("0", "");
        var m = Assert.Single(Main.m_MessageBoxManager.m_YesNoWindows);
        Assert.Equal((GameMessageType.NorMessage, "", -1), (m.WindowType, m.exp, m.m_ShowItemIndex));
    }

    [Theory]
    [InlineData("7`{0}&x&")]        // a record without a costume field
    [InlineData("7`{0}&q`{0}&")]    // an identifier that is not a number
    public void A_bad_outfit_record_raises_and_adds_none(string payloadFormat)
    {
        Boot();
        Assert.ThrowsAny<FormatException>(() => Main.m_UserData.RES_getcharinfo("1", string.Format(payloadFormat, Dress)));
        // The first record is valid in both cases, yet it is not kept either. Outfits join the
        // list only after the whole payload has been read.
        Assert.Empty(Main.m_UserData.m_DeckList);
    }

    [Fact]
    public void One_reply_adds_no_more_outfits_than_a_player_may_save()
    {
        Boot();
        // All 5000 records are well formed, so only the limit can shorten the list.
        var payload = string.Concat(Enumerable.Range(1, 5000).Select(i => $"{i}`{Dress}&"));
        Main.m_UserData.RES_getcharinfo("1", payload);
        Assert.Equal(Torvela.Protocol.GameRules.MaxSavedOutfits, Main.m_UserData.m_DeckList.Count);
    }

    [Fact]
    public void Jewels_show_with_digit_grouping_on_both_labels()
    {
        Boot();
        Main.m_UserData.SetJewel(1234567);
        Main.m_UserData.SetNickName("미나");
        // Grouping exists only in the label text; m_HaveJewel keeps the plain number.
        Assert.Equal("1,234,567", Main.m_GoldPanel.m_JewelLabel!.text);
        Assert.Equal("미나", Main.m_GoldPanel.m_NickNameLabel!.text);
        Assert.Equal(1234567, Main.m_UserData.m_HaveJewel);
    }

    [Theory]
    [InlineData(Torvela.Platform.Seams.SystemLanguage.Korean, 0)]
    [InlineData(Torvela.Platform.Seams.SystemLanguage.English, 1)]
    [InlineData(Torvela.Platform.Seams.SystemLanguage.Other, 1)]
    public void The_language_is_fixed_from_the_device_at_creation(Torvela.Platform.Seams.SystemLanguage language, int index)
    {
        // The language is read while the game boots, so it has to be set here and not after Boot
        // returns.
        Boot(g => g.Device.Language = language);
        Assert.Equal(index, Main.m_UserData.m_SelectedLanguageIndex);
    }
}
