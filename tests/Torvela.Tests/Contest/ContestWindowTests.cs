/*
 * Plays the contest as a client does, from entering an outfit to voting page by page, against the
 * fixture's scripted server. Button 724 asks first, then uploads the outfit and fetches the
 * entries; button 722 and PreOpenWindow go straight to the fetch, and the window opens only if
 * usable entries arrive. A vote turns the page or closes the window at once, while its reply comes
 * later and brings the balance and any message. Tests therefore look at pages right after Vote and
 * at jewels, toasts and messages after Settle. Vote takes a slot on the current page, not an index
 * into all entries.
 */
using Torvela.Contest;
using Torvela.Core;
using Torvela.Dressing;
using Torvela.Tests.Dressing;
using Torvela.Tests.Support;
using static Torvela.Tests.Contest.ContestFixture;

namespace Torvela.Tests.Contest;

public class ContestWindowTests
{
    [Fact]
    public void Entering_asks_first_then_sends_the_worn_outfit_and_opens_the_vote()
    {
        var f = new ContestFixture();
        f.Replies["uploadcontest"] = "uploadcontest?1&0&";
        f.Replies["getcontestcostume"] = Entries(3);
        DressingFixture.SelectCategory(1);
        // Puts on item 329 first, so the posted outfit can be recognised by the number at position
        // 1 of its comma-separated string.
        Main.m_SelectCharWindow.ClickItem(Main.m_GameTableManager.Find_ITM_Table(329));

        f.Game.Click(724);
        f.Game.Host.Frame();
        Assert.Equal([ErrorList.GetErrorText(111)], Messages());
        // Nothing may go out while the question is still on screen; the upload waits for Yes.
        Assert.Empty(f.Posted());

        f.Game.Click(MessageBoxManager.YesBtnID);
        f.Settle();

        var sent = f.LastPost("uploadcontest");
        Assert.Equal(("user-1", "Mina", Main.m_SelectCharWindow.GetCurDeckString()), (sent["UserID"], sent["UserNickName"], sent["CostumeIndex"]));
        Assert.Equal("329", sent["CostumeIndex"]!.Split(',')[1]);
        // The order matters: entries are fetched only after the upload has been accepted, and each
        // request goes out once.
        Assert.Equal(["uploadcontest", "getcontestcostume"], f.Posted());
        Assert.Equal([ErrorList.GetErrorText(105)], Messages());
        Assert.True(f.Game.Shown(ContestWindow.MainPanelID));
        Assert.Equal(["P1", "P2", "P3"], f.ShownNames());
    }

    [Fact]
    public void No_to_the_entry_sends_nothing()
    {
        var f = new ContestFixture();
        f.Game.Click(724);
        f.Game.Host.Frame();
        f.Game.Click(MessageBoxManager.NoBtnID);
        // A few frames pass so that a request started by the No button would have time to show up
        // among the posts.
        f.Game.Host.Frames(3);
        Assert.Empty(f.Posted());
    }

    // The upload's reply: what the player is told, and whether the entries are fetched.
    [Theory]
    [InlineData("uploadcontest?2&", 116, false)]
    [InlineData("uploadcontest?0&", -1, false)]     // an empty message
    [InlineData("uploadcontest?1&", 0, false)]      // no record: nothing at all
    [InlineData("uploadcontest?1&0&0&0&", 105, true)] // told once, fetched once
    public void The_upload_reply(string reply, int text, bool fetched)
    {
        var f = new ContestFixture();
        f.Replies["uploadcontest"] = reply;
        // Starts the upload directly, without the question, so the messages seen afterwards come
        // from the reply alone.
        Main.m_SelectCharWindow.StartTask(Main.m_SelectCharWindow.REQ_uploadcontest(), "REQ_uploadcontest");
        f.Settle();

        // The number codes the expected message: 0 for none, -1 for one with empty text, anything
        // else for an ErrorList index.
        Assert.Equal(text switch { 0 => [], -1 => [""], _ => [ErrorList.GetErrorText(text)] }, Messages());
        Assert.Equal(fetched ? ["uploadcontest", "getcontestcostume"] : ["uploadcontest"], f.Posted());
        // Holds for the accepted upload too: no entries are scripted, so the fetch gets result 2
        // and the window stays shut.
        Assert.False(f.Game.Shown(ContestWindow.MainPanelID));
    }

    [Fact]
    public void Five_entries_make_two_pages_and_the_vote_on_the_last_closes_the_window()
    {
        var f = new ContestFixture();
        // A page holds four entries, so five make a full page and a second one with a single
        // entry.
        f.Replies["getcontestcostume"] = Entries(5);
        f.Replies["contestvote"] = "contestvote?1&0`1001&";

        f.Game.Click(722); // the vote button opens the window without an entry
        f.Settle();
        Assert.True(f.Game.Shown(ContestWindow.MainPanelID));
        Assert.Equal("1 / 2", f.Game.Text(ContestWindow.CountLabelID));
        Assert.Equal(["P1", "P2", "P3", "P4"], f.ShownNames());
        // Each slot object is named after its entry's index in the whole list, not after its
        // position on the page. On page two, slot 0 is therefore named "4".
        Assert.Equal(["0", "1", "2", "3"], Window.m_ContestSlotList.Select(s => s!.gameObject.Name));
        Assert.All(Window.m_ContestSlotList, s => Assert.True(s!.m_UserNameLabel!.plainText));
        Assert.Same(Window.m_ContestList[2], Window.m_ContestSlotList[2]!.m_pDeckInfo);
        Assert.Equal(329, Window.m_ContestSlotList[0]!.m_CharSlot!.m_CurSetItemTable[1]!.index);

        // Slot 2 on the first page is list index 2, which is entry id 3 by entrant u3, as the
        // posted vote shows below.
        f.Vote(2);
        // the page turns before the reply
        Assert.Equal("2 / 2", f.Game.Text(ContestWindow.CountLabelID));
        Assert.Equal(["P5"], f.ShownNames());
        Assert.Equal("4", Window.m_ContestSlotList[0]!.gameObject.Name);
        f.Settle();
        var vote = f.LastPost("contestvote");
        Assert.Equal(("user-1", "3", "u3"), (vote["UserID"], vote["voteid"], vote["voteUserID"]));
        // The reply's second field is the new balance, stored as it stands and not added to the
        // old one.
        Assert.Equal(1001, Main.m_UserData.m_HaveJewel);

        // The last page's vote closes the window before its request is answered; the Settle below
        // shows that the vote for entry 5 still goes out.
        f.Vote(0);
        Assert.False(f.Game.Shown(ContestWindow.MainPanelID));
        Assert.False(Window.m_isVisible);
        f.Settle();
        Assert.Equal("5", f.LastPost("contestvote")["voteid"]);
        Assert.Empty(Messages());
    }

    [Fact]
    public void Four_entries_make_one_page_and_the_first_vote_closes()
    {
        var f = new ContestFixture();
        // Exactly one full page: the count must not round up to an empty second page.
        f.Replies["getcontestcostume"] = Entries(4);
        Window.PreOpenWindow();
        f.Settle();
        Assert.Equal("1 / 1", f.Game.Text(ContestWindow.CountLabelID));
        f.Vote(3);
        Assert.False(f.Game.Shown(ContestWindow.MainPanelID));
    }

    [Theory]
    [InlineData("getcontestcostume?1&", 106)]
    [InlineData("getcontestcostume?1&junk", 106)]   // nothing after the last "&" is a record
    [InlineData("getcontestcostume?0&", -1)]
    [InlineData("getcontestcostume?2&", 0)]
    public void No_entries_keep_the_window_shut(string reply, int text)
    {
        var f = new ContestFixture();
        f.Replies["getcontestcostume"] = reply;
        f.Game.Click(722);
        f.Settle();
        Assert.False(f.Game.Shown(ContestWindow.MainPanelID));
        // Same coding of the message as for the upload: 0 none, -1 an empty text. Result 2 keeps
        // the window shut silently, while a list without a usable entry is explained with text
        // 106.
        Assert.Equal(text switch { 0 => [], -1 => [""], _ => [ErrorList.GetErrorText(text)] }, Messages());
    }

    [Fact]
    public void Entries_with_a_damaged_costume_are_left_out_and_the_rest_shown()
    {
        var f = new ContestFixture();
        // The middle record's costume has only two numbers and cannot be worn. It must be skipped
        // alone, without ending the reading of the records after it.
        f.Replies["getcontestcostume"] = "getcontestcostume?1&" + Entry(1, "A") + "2`B`0,328`u2&" + Entry(3, "C");
        Window.PreOpenWindow();
        f.Settle();
        Assert.Equal(["A", "C"], f.ShownNames());
    }

    [Fact]
    public void The_close_control_leaves_the_vote_without_voting()
    {
        var f = new ContestFixture();
        f.Replies["getcontestcostume"] = Entries(2);
        f.Game.Click(722);
        f.Settle();
        f.Game.Click(ContestWindow.CloseBtnID);
        f.Game.Host.Frame();
        Assert.False(f.Game.Shown(ContestWindow.MainPanelID));
        Assert.DoesNotContain("contestvote", f.Posted());
    }

    // A vote that does not count: the page has turned; the player is told in their language.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void A_refused_vote_is_told_in_the_players_language(int language, int pick)
    {
        var f = new ContestFixture();
        Main.m_UserData.m_SelectedLanguageIndex = language;
        // Eight entries give two pages, so the window is still open after the refused vote and its
        // page label can be read.
        f.Replies["getcontestcostume"] = Entries(8);
        f.Replies["contestvote"] = "contestvote?2&";
        var jewels = Main.m_UserData.m_HaveJewel;
        Window.PreOpenWindow();
        f.Settle();
        f.Vote(0);
        f.Settle();
        Assert.Equal([RefusalText.ContestVote[pick]], Messages());
        Assert.Equal(jewels, Main.m_UserData.m_HaveJewel);
        // A refusal does not turn the page back, so the player cannot vote on the first page again
        // from here.
        Assert.Equal("2 / 2", f.Game.Text(ContestWindow.CountLabelID));
    }

    [Fact]
    public void Quick_votes_each_go_out_and_each_reply_sets_the_balance()
    {
        var f = new ContestFixture();
        f.Replies["getcontestcostume"] = Entries(12);
        var balance = 1000;
        Window.PreOpenWindow();
        f.Settle();
        // Replaced only after the entries have loaded, since this handler answers everything but
        // votes with result 2. Each vote gets a balance one higher: 1001, 1002, 1003.
        f.Game.Http.Handler = post => Wire.Seal(Wire.Select(post) == "contestvote" ? $"contestvote?1&0`{++balance}&" : "x?2&");
        foreach (var k in new[] { 0, 1, 2 })
        {
            f.Vote(k);
            f.Game.Host.Frame(); // one tap a frame, faster than the replies come
        }
        Assert.False(f.Game.Shown(ContestWindow.MainPanelID));
        // Waits for the third post as well as for an idle connection, because the final balance is
        // known only once the last reply has been handled.
        Assert.True(f.Game.Host.RunUntil(() => f.Posted().Count(p => p == "contestvote") == 3 && !Main.m_PHPServerLayer.isSending(), 3));
        // Slots 0, 1 and 2 on pages one, two and three are list indexes 0, 5 and 10, hence ids 1,
        // 6 and 11. Turning the page must not change the entry an earlier vote was cast for.
        Assert.Equal(["1", "6", "11"], f.Game.Http.Posts.Where(p => Wire.Select(p) == "contestvote").Select(p => Wire.Open(p)["voteid"]));
        Assert.Equal(1003, Main.m_UserData.m_HaveJewel);
    }

    [Fact]
    public void A_vote_that_counts_says_so_with_the_jewels_it_earned()
    {
        var f = new ContestFixture();
        // Two pages leave room for two votes before the window closes.
        f.Replies["getcontestcostume"] = Entries(8);
        f.Replies["contestvote"] = "contestvote?1&0`1001&";
        f.Game.Click(722);
        f.Settle();

        f.Vote(0);
        f.Settle();
        // The 1 is the gain: the balance in the reply, 1001, less the one held before the vote.
        var earned = string.Format(System.Globalization.CultureInfo.InvariantCulture, TwoLanguages.Pick(NoticeText.VoteEarned), 1);
        Assert.Equal(earned, Main.m_ToastWindow.m_CurText);
        Assert.True(f.Game.Shown(ToastWindow.MainPanelID));

        // The same balance again: counted, nothing earned; the line waits for the one before.
        f.Vote(1);
        f.Settle();
        Assert.True(Main.m_ToastWindow.Has(TwoLanguages.Pick(NoticeText.VoteCounted)));
        // Two lines have to run out one after the other, each for ShowSeconds; the half second is
        // a margin.
        f.Game.Host.Seconds(2 * ToastWindow.ShowSeconds + 0.5);
        Assert.Null(Main.m_ToastWindow.m_CurText);

        // A vote the server turns down is not said to count.
        f.Replies["contestvote"] = "contestvote?2&";
        // The second vote closed the window, so it is opened again with a fresh list before the
        // refused vote.
        f.Game.Click(722);
        f.Settle();
        f.Vote(0);
        f.Settle();
        Assert.Null(Main.m_ToastWindow.m_CurText);
        Assert.Equal([TwoLanguages.Pick(RefusalText.ContestVote)], Messages());
    }

    // A short page stands centred in a card sized to it: entries, page label and close control inside the card.
    [Theory]
    [InlineData(1, 0, new[] { 0f }, 820f)]
    [InlineData(2, 0, new[] { -136f, 136f }, 820f)]
    [InlineData(3, 0, new[] { -272f, 0f, 272f }, 908f)]
    [InlineData(4, 0, new[] { -408f, -136f, 136f, 408f }, 1180f)]
    [InlineData(5, 1, new[] { 0f }, 820f)]          // the last page of five, after a vote
    public void A_page_of_fewer_entries_is_laid_out_centred_in_a_narrower_card(int entries, int votes, float[] xs, float cardWidth)
    {
        var f = new ContestFixture();
        f.Replies["getcontestcostume"] = Entries(entries);
        f.Game.Click(722);
        f.Settle();
        // No Settle follows, so the new page must already be laid out when the vote is cast and
        // not when its reply arrives.
        for (var v = 0; v < votes; v++) f.Vote(0);

        var shown = Window.m_ContestSlotList.Where(s => s!.gameObject.activeInHierarchy).ToList();
        // Entries stand 272 apart around the middle: three give -272, 0 and 272, four start at
        // -408. The card grows by the same step, from 908 for three to 1180 for four; two would
        // come to 636, but it does not go below 820.
        Assert.Equal(xs, shown.Select(s => s!.transform.localPosition.X));
        var card = UI_IDManager.FindInID<Torvela.Platform.Ui.UiSprite>(ContestWindow.CardID)!;
        Assert.Equal(cardWidth, card.width);
        var half = card.width / 2;
        // Edges are taken from world centres, so widgets can be compared whatever their parents
        // are.
        static float Left(Torvela.Platform.Ui.UiSprite w) => w.WorldCenter.X - w.width / 2;
        static float Right(Torvela.Platform.Ui.UiSprite w) => w.WorldCenter.X + w.width / 2;
        float LeftOf(int id) => Left(UI_IDManager.FindInID<Torvela.Platform.Ui.UiSprite>(id)!);
        float RightOf(int id) => Right(UI_IDManager.FindInID<Torvela.Platform.Ui.UiSprite>(id)!);
        var centre = card.WorldCenter.X;
        foreach (var s in shown)
        {
            var stage = s!.GetComponent<Torvela.Platform.Ui.UiSprite>()!;
            Assert.InRange(Left(stage), centre - half, centre + half);
            Assert.InRange(Right(stage), centre - half, centre + half);
        }
        // The page label must keep to the left half of the card and the close control to the right
        // half, even at the narrowest width.
        Assert.InRange(LeftOf(ContestWindow.PageID), centre - half, centre);
        Assert.InRange(RightOf(ContestWindow.CloseBtnID), centre, centre + half);
        // and clear of the title's text in the middle
        Assert.True(RightOf(ContestWindow.PageID) < centre - 230 && LeftOf(ContestWindow.CloseBtnID) > centre + 230);
    }
}
