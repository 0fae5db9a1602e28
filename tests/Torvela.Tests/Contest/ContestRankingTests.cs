/*
 * Plays scripted server replies into a started game and reads the contest ranking back from its
 * widgets. Each test makes a ContestFixture, sets the "contestranking" reply, opens the ranking
 * window or the town, and lets Settle bring the reply in. Ranked writes a reply and Rows reads the
 * visible rows, so the two mirror each other. The reply has to be set before the opening that
 * requests it. The held list, the award card and the town's stage are reached through statics, so
 * one reply can be checked in several places.
 */
using Torvela.Contest;
using Torvela.Core;
using Torvela.Economy;
using Torvela.Tests.Dressing;
using static Torvela.Tests.Contest.ContestFixture;

namespace Torvela.Tests.Contest;

public class ContestRankingTests
{
    /// <summary>
    /// Joins the rows in the order given, each as name, costume and likes ended by "&amp;", so the
    /// caller decides the places. Ranked(("A", 329, 3)) gives
    /// "contestranking?1&amp;A`&lt;costume&gt;`3&amp;", with item 329 in costume slot 1.
    /// </summary>
    private static string Ranked(params (string name, int hair, int likes)[] rows)
        => "contestranking?1&" + string.Concat(rows.Select(r => $"{r.name}`{DressingFixture.Costume((1, r.hair))}`{r.likes}&"));

    /// <summary>
    /// Leaves out inactive slots, so the result is what the player sees and an empty list means
    /// that all rows are hidden. A visible row must wear an item in slot 1, or reading its index
    /// raises.
    /// </summary>
    private static List<(string place, string name, string likes, int hair)> Rows()
        => Ranking.m_RankingSlot.Where(r => r!.gameObject.activeInHierarchy)
            .Select(r => (r!.m_RankingLabel!.text, r.m_UserNameLabel!.text, r.m_LikeCntLabel!.text, r.m_CharSlot!.m_CurSetItemTable[1]!.index)).ToList();

    [Fact]
    public void The_ranking_button_shows_the_places_the_likes_the_outfits_and_the_award()
    {
        var f = new ContestFixture();
        // Set before the click, because the award card is filled from this index while the window
        // opens.
        Main.m_UserData.m_ContestRewardIndex = 203;
        f.Replies["contestranking"] = Ranked(("Yuna", 329, 42), ("[b]Mina[/b]", 328, 7));

        f.Game.Click(723);
        f.Settle();

        Assert.True(f.Game.Shown(ContestRankingWindow.MainPanelID));
        // The place comes from the position in the reply, and the bracketed name arrives with its
        // tags untouched.
        Assert.Equal([("1", "Yuna", "42", 329), ("2", "[b]Mina[/b]", "7", 328)], Rows());
        Assert.False(f.Game.Shown(1504));
        // Names are typed by players, so their labels take plain text; otherwise "[b]" would be
        // read as markup.
        Assert.All(Ranking.m_RankingSlot, r => Assert.True(r!.m_UserNameLabel!.plainText));
        Assert.Equal(203, Ranking.m_RewardItemSlot!.m_pITM!.index);
        // the same reply dresses the town's stage with the leader
        Assert.Equal("Yuna", Main.m_TownWindow.m_Contest1Dress!.m_UserNameLabel!.text);

        f.Game.Click(ContestRankingWindow.CloseBtnID);
        f.Game.Host.Frame();
        Assert.False(f.Game.Shown(ContestRankingWindow.MainPanelID));
    }

    [Fact]
    public void Only_three_places_are_shown()
    {
        var f = new ContestFixture();
        f.Replies["contestranking"] = Ranked(("A", 329, 9), ("B", 328, 8), ("C", 329, 7), ("D", 328, 6));
        Ranking.OpenWindow();
        f.Settle();
        Assert.Equal(["A", "B", "C"], Rows().Select(r => r.name));
        // The fourth record is held although no row shows it: the limit lies in the display, not
        // in the reading.
        Assert.Equal(4, Ranking.m_RankingList.Count);
    }

    [Fact]
    public void Opening_shows_the_held_ranking_at_once_and_again_without_a_reply_in_between()
    {
        var f = new ContestFixture();
        f.Replies["contestranking"] = Ranked(("A", 329, 3));
        Ranking.OpenWindow();
        f.Settle();
        Ranking.CloseWindow();

        f.Replies["contestranking"] = "contestranking?2&";
        Ranking.OpenWindow();
        // Checked before Settle, so the row can only come from the list held since the first
        // opening.
        Assert.Equal(["A"], Rows().Select(r => r.name)); // before any reply
        f.Settle();
        Ranking.CloseWindow();
        Ranking.OpenWindow();
        Assert.Equal(["A"], Rows().Select(r => r.name));
    }

    // Replies after a ranking of one is held: what the rows show, the stage and the message.
    [Theory]
    [InlineData("contestranking?1&", new string[0], "A", 0)]        // no record: rows hidden, the stage keeps its leader
    [InlineData("contestranking?0&", new[] { "A" }, "A", 1)]        // an empty message
    [InlineData("contestranking?2&", new[] { "A" }, "A", 0)]
    [InlineData("contestranking?1&B`0,328`4&", new[] { "A" }, "A", 1)] // a damaged costume: nothing changes, told once
    public void Replies_that_do_not_replace_the_held_ranking(string reply, string[] shown, string stage, int messages)
    {
        var f = new ContestFixture();
        // A first good reply gives the window something to hold; without it the rows below could
        // not tell "kept" from "never filled".
        f.Replies["contestranking"] = Ranked(("A", 329, 3));
        Ranking.OpenWindow();
        f.Settle();

        f.Replies["contestranking"] = reply;
        Ranking.OpenWindow();
        f.Settle();
        // Only the reply that succeeds without a record hides the rows; the refusals and the
        // damaged record leave "A" in place.
        Assert.Equal(shown, Rows().Select(r => r.name));
        Assert.Equal(stage, Main.m_TownWindow.m_Contest1Dress!.m_UserNameLabel!.text);
        Assert.Equal(messages, Messages().Count);
    }

    [Fact]
    public void An_award_the_item_table_lacks_leaves_the_card_as_it_was()
    {
        var f = new ContestFixture();
        Main.m_UserData.m_ContestRewardIndex = 203;
        Ranking.OpenWindow();
        f.Settle();
        // No item has this index, so the second opening finds nothing to put on the card and 203
        // from the first stays.
        Main.m_UserData.m_ContestRewardIndex = 99_999;
        Ranking.CloseWindow();
        Ranking.OpenWindow();
        f.Settle();
        Assert.Equal(203, Ranking.m_RewardItemSlot!.m_pITM!.index);
    }

    [Fact]
    public void The_town_asks_for_the_ranking_on_its_first_opening_only_and_puts_the_leader_on_its_stage()
    {
        var f = new ContestFixture();
        f.Replies["contestranking"] = Ranked(("Yuna", 329, 42), ("Mina", 328, 7));

        f.Game.Click(735);
        f.Settle();
        var stage = Main.m_TownWindow.m_Contest1Dress!;
        Assert.Equal(("Yuna", 329), (stage.m_UserNameLabel!.text, stage.m_CharSlot!.m_CurSetItemTable[1]!.index));
        // The reply reaches the town's stage without opening the ranking window itself.
        Assert.False(f.Game.Shown(ContestRankingWindow.MainPanelID));

        Main.m_TownWindow.ClickTown();
        f.Game.Click(735);
        f.Settle();
        // The filtered list must equal a list of one, so a second request from the second opening
        // would fail here.
        Assert.Equal(["contestranking"], f.Posted().Where(p => p == "contestranking"));
        Assert.True(f.Game.Shown(TownWindow.MainPanelID));
    }
}
