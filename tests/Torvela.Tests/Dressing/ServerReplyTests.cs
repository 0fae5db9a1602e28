/*
 * Feeds the dressing room server replies that refuse a request, cannot be read or carry too much,
 * and checks what is left of the profile and the item table. Refusals travel the whole way, from a
 * click through the posted request to the message box. The other replies are handed straight to
 * the RES_ methods, so that an exception reaches the test and the state can be read right after
 * the call. A purchase or delete reply is applied whole or not at all, whereas a save reply drops
 * single outfits and keeps the rest.
 */
using Torvela.Protocol;
using Torvela.Core;
using Torvela.Dressing;
using Torvela.Tests.Support;

namespace Torvela.Tests.Dressing;

/// <summary>Replies to the dressing room's requests that turn it down, or that it must not believe.</summary>
public class ServerReplyTests
{
    private static SelectCharWindow Room => Main.m_SelectCharWindow;

    /// <summary>
    /// Clones the default costume so that outfits do not share its array; a change to one would
    /// otherwise alter the default for later tests.
    /// </summary>
    private static DeckInfo Outfit(int id) => new() { m_id = id, m_CostumeIndex = (int[])SelectCharWindow.DefaultCostume.Clone() };

    [Theory]
    [InlineData("buy", 0)]
    [InlineData("buy", 1)]
    [InlineData("save", 0)]
    [InlineData("save", 1)]
    [InlineData("delete", 0)]
    [InlineData("delete", 1)]
    public void A_refusal_says_why_in_the_players_language_and_changes_nothing(string what, int language)
    {
        // Answers with the request's own name and the status 2, where an accepted request gets 1.
        var game = DressingFixture.Open(post => Wire.Seal(Wire.Select(post) + "?2&"));
        Main.m_UserData.m_SelectedLanguageIndex = language;
        // Gives the delete case something to delete, and lets the last check see that no case
        // added or removed an outfit.
        Main.m_UserData.m_DeckList.Add(Outfit(4));
        string[] expected;
        switch (what)
        {
            case "buy":
                DressingFixture.SlotOf(200).ClickBtn();
                expected = RefusalText.Purchase;
                break;
            case "save":
                game.Click(721);
                expected = RefusalText.Save;
                break;
            default:
                game.Click(720);
                Main.m_DeckListWindow.m_List.m_SlotList[0].ClickDeleteBtn();
                expected = RefusalText.Delete;
                break;
        }
        game.Host.Frame();
        game.Click(401);
        // The question is a message box too, so the wait is for the plain kind, which only the
        // refusal brings.
        Assert.True(game.Host.RunUntil(() => Main.m_MessageBoxManager.isShow && Main.m_MessageBoxManager.m_CurWindowInfo!.WindowType == GameMessageType.NorMessage, 3));

        Assert.Equal(expected[language], Main.m_MessageBoxManager.m_CurWindowInfo!.exp);
        // Guards the check above: if both languages had the same text, it could not show that the
        // language was respected.
        Assert.NotEqual(expected[0], expected[1]);
        Assert.Equal(0, Main.m_GameTableManager.Find_ITM_Table(200)!.m_isBuy);
        Assert.Equal(1000, Main.m_UserData.m_HaveJewel);
        Assert.Equal([4], Main.m_UserData.m_DeckList.Select(d => d.m_id));
    }

    /// <summary>
    /// The last row matters most: 201 is readable but must not become owned, so the whole reply has
    /// to be parsed before anything is applied.
    /// </summary>
    [Theory]
    [InlineData("200`lots&")]                    // the balance does not parse
    [InlineData("200`99999999999999999999&")]    // nor fit in 64 bits
    [InlineData("200`-5&")]                      // a balance below nothing
    [InlineData("200&")]                         // no balance at all
    [InlineData("x`700&")]                       // no item
    [InlineData("201`650&200`bad&")]             // a good record before a bad one
    public void A_purchase_reply_it_cannot_read_changes_nothing(string payload)
    {
        DressingFixture.Open();
        var points = Main.m_UserData.m_Point;

        Assert.Throws<FormatException>(() => Room.RES_buyitem("1", payload));

        Assert.Equal(0, Main.m_GameTableManager.Find_ITM_Table(200)!.m_isBuy);
        Assert.Equal(0, Main.m_GameTableManager.Find_ITM_Table(201)!.m_isBuy);
        Assert.Equal(1000, Main.m_UserData.m_HaveJewel);
        Assert.Equal(points, Main.m_UserData.m_Point);
        Assert.True(DressingFixture.SlotOf(200).m_PriceRoot!.activeSelf);
    }

    /// <summary>
    /// Outfits past 60 are dropped. With 58 saved and 5 sent, two are added and three dropped, with
    /// one message and one log line however many are dropped. When the list is already full,
    /// nothing is added and no message appears.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(0, 200, 60)]      // no more than the limit
    [InlineData(58, 5, 60)]
    [InlineData(60, 1, 60)]
    public void A_save_reply_adds_its_outfits_up_to_60_with_one_message(int before, int records, int after)
    {
        var game = DressingFixture.Open();
        for (var i = 0; i < before; i++) Main.m_UserData.m_DeckList.Add(Outfit(i));
        var costume = DressingFixture.Costume((1, 329));
        var payload = string.Concat(Enumerable.Range(1000, records).Select(id => $"0`{id}`{costume}&"));

        Room.RES_savecostume("1", payload);

        Assert.Equal(after, Main.m_UserData.m_DeckList.Count);
        Assert.Equal(after > before ? 1 : 0, Main.m_MessageBoxManager.m_YesNoWindows.Count);
        Assert.Equal(before + records > 60 ? 1 : 0, game.Log.Recent.Count(l => l.Contains("past the limit", StringComparison.Ordinal)));
        // The first outfit added sits at index before, as new ones go to the end.
        if (after > before) Assert.Equal(329, Main.m_UserData.m_DeckList[before].m_CostumeIndex[1]);
    }

    [Fact]
    public void Saved_outfits_whose_costume_is_not_20_slots_are_left_out_with_one_log_line()
    {
        var game = DressingFixture.Open();
        var good = DressingFixture.Costume();
        // Records 1 and 6 are good. Between them, 2 has 21 values, 3 has three, 4 has a value that
        // is not a number and 5 has none.
        var payload = $"0`1`{good}&0`2`{good},5&0`3`0,328,151&0`4`{good.Replace("328", "x")}&0`5`&0`6`{good}&";

        Room.RES_savecostume("1", payload);

        Assert.Equal([1, 6], Main.m_UserData.m_DeckList.Select(d => d.m_id));
        Assert.Single(game.Log.Recent, l => l.Contains("left out", StringComparison.Ordinal));
    }

    [Fact]
    public void A_delete_reply_of_many_records_rebuilds_the_list_once()
    {
        var game = DressingFixture.Open();
        for (var i = 0; i < 60; i++) Main.m_UserData.m_DeckList.Add(Outfit(i));
        game.Click(720);
        // Switched on only after the window has opened, so that the rebuild made by opening it is
        // not counted below.
        game.Log.Verbose = true;
        // A hundred records for 60 outfits: ids 60 to 99 match nothing and are passed over.
        var payload = string.Concat(Enumerable.Range(0, 100).Select(i => $"0`{i}&"));

        Main.m_DeckListWindow.RES_deletecostume("1", payload);

        Assert.Empty(Main.m_UserData.m_DeckList);
        Assert.Single(game.Log.Recent, l => l == "UpdateDeckList");
        Assert.DoesNotContain(Main.m_DeckListWindow.m_List.m_SlotList, s => s.m_isUse);
    }

    [Fact]
    public void A_delete_reply_it_cannot_read_removes_nothing()
    {
        DressingFixture.Open();
        Main.m_UserData.m_DeckList.AddRange([Outfit(7), Outfit(9)]);
        // The first record is valid and names a saved outfit, yet 7 must stay because the second
        // cannot be read.
        Assert.Throws<FormatException>(() => Main.m_DeckListWindow.RES_deletecostume("1", "0`7&0`nine&"));
        Assert.Equal([7, 9], Main.m_UserData.m_DeckList.Select(d => d.m_id));
    }
}
