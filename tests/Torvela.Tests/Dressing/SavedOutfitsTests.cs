/*
 * Checks the window of saved outfits: showing, loading and deleting them. Tests put outfits
 * straight into the profile's m_DeckList and then click 720, which opens the window and builds its
 * slots from that list. Loading and deleting go through a question box, and 401 confirms it. A
 * delete takes effect only when the server's reply is handled, which then rebuilds the shown list.
 */
using Torvela.Core;
using Torvela.Dressing;
using Torvela.Tests.Support;

namespace Torvela.Tests.Dressing;

public class SavedOutfitsTests
{
    private static DeckListWindow Window => Main.m_DeckListWindow;

    /// <summary>
    /// Slots not named keep the value a new DeckInfo starts with, which the tests below treat as
    /// empty.
    /// </summary>
    private static DeckInfo Outfit(int id, params (int slot, int item)[] items)
    {
        var deck = new DeckInfo { m_id = id };
        foreach (var (slot, item) in items) deck.m_CostumeIndex[slot] = item;
        return deck;
    }

    [Fact]
    public void An_empty_list_says_so()
    {
        var game = DressingFixture.Open();
        game.Click(720);
        Assert.True(game.Shown(1300));
        Assert.Equal(string.Format(ErrorList.GetErrorText(113), 0), game.Text(1301));
        Assert.DoesNotContain(Window.m_List.m_SlotList, s => s.m_isUse);
    }

    [Fact]
    public void Each_outfit_shows_as_stored_on_its_own_small_character()
    {
        var game = DressingFixture.Open();
        // The second outfit has both a dress and bottoms, a pair the dress rule does not allow.
        Main.m_UserData.m_DeckList.AddRange([Outfit(3, (1, 329)), Outfit(8, (4, 819), (5, 1))]);
        game.Click(720);
        // Slots are pooled, so only those in use stand for outfits.
        var shown = Window.m_List.m_SlotList.Where(s => s.m_isUse).ToList();
        // The object is named after its place in the list, while the label shows the outfit's id.
        Assert.Equal(["0", "1"], shown.Select(s => s.gameObject.Name));
        Assert.Equal(["3", "8"], shown.Select(s => s.m_IndexLabel!.text));
        var first = shown[0].m_CharSlot!;
        Assert.Equal("part_hair2", first.m_CurSetCostumObj[1]!.Name);
        Assert.Null(first.m_CurSetCostumObj[0]); // empty slots stay empty in the list
        Assert.Equal(-1, Main.m_UserData.m_DeckList[1].m_CostumeIndex[5]); // the dress rule applies to the stored set
    }

    [Fact]
    public void Loading_an_outfit_fills_its_empty_slots_from_the_default_and_closes_the_window()
    {
        var game = DressingFixture.Open();
        // Only the hair is set, so whatever else is worn after loading must come from the default.
        Main.m_UserData.m_DeckList.Add(Outfit(3, (1, 329)));
        game.Click(720);
        Window.m_List.m_SlotList[0].ClickLoadBtn();
        game.Host.Frame();
        Assert.Equal(GameMessageType.LoadDeck, Main.m_MessageBoxManager.m_CurWindowInfo!.WindowType);
        game.Click(401);
        Assert.False(game.Shown(1300));
        Assert.Equal(329, DressingFixture.Worn[1]);
        // Slot 0 was empty in the outfit; 0 is the default body item, not a sign for empty.
        Assert.Equal(0, DressingFixture.Worn[0]);
        // kept for the next run, as the player last saw it
        Assert.Equal(Main.m_SelectCharWindow.GetCurDeckString(), Main.m_FileIO.readStringFromFile(SelectCharWindow.CurCostumeStateFile));
    }

    [Fact]
    public void A_delete_reply_removes_the_first_outfit_with_each_id_and_rebuilds()
    {
        var game = DressingFixture.Open();
        Main.m_UserData.m_DeckList.AddRange([Outfit(7, (1, 329)), Outfit(7), Outfit(9)]);
        // Held as an object because two outfits share id 7, and their ids could not tell which one
        // was removed.
        var second = Main.m_UserData.m_DeckList[1];
        game.Click(720);

        // One record removes one outfit: the first with id 7 goes, its twin stays, and 9 goes as
        // well.
        Window.RES_deletecostume("1", "0`7&0`9&");

        Assert.Equal([second], Main.m_UserData.m_DeckList);
        Assert.Equal(string.Format(ErrorList.GetErrorText(113), 1), game.Text(1301));
        Assert.Single(Window.m_List.m_SlotList, s => s.m_isUse);
        Assert.True(game.Shown(1300));
    }

    [Fact]
    public void Delete_asks_first_and_then_sends_the_outfit_id()
    {
        Dictionary<string, string?>? sent = null;
        var game = DressingFixture.Open(post =>
        {
            sent = Wire.Open(post);
            return Wire.Seal("deletecostume?1&0`" + sent["DeleteCostumeIndex"] + "&");
        });
        Main.m_UserData.m_DeckList.AddRange([Outfit(4), Outfit(12)]);
        game.Click(720);
        // Deletes the second outfit, whose place is 1 and whose id is 12, so the check on the
        // request can tell an id from a place.
        Window.m_List.m_SlotList[1].ClickDeleteBtn();
        game.Host.Frame();
        Assert.Equal(GameMessageType.DeleteDeck, Main.m_MessageBoxManager.m_CurWindowInfo!.WindowType);
        game.Click(401);
        // The outfit leaves the list only once the reply has come back, so the test runs the game
        // until then.
        Assert.True(game.Host.RunUntil(() => Main.m_UserData.m_DeckList.Count == 1, 3));
        Assert.Equal("deletecostume", sent!["select"]);
        Assert.Equal("12", sent["DeleteCostumeIndex"]);
        Assert.Equal(4, Main.m_UserData.m_DeckList[0].m_id);
    }
}
