/*
 * Checks the contest ranking window, and the town stage that shows its leader, against replies
 * scripted in the fixture. A test makes its own ContestFixture, then sets user data, server time
 * and the "contestranking" reply, and only then opens the window by button or by OpenWindow. What
 * is asserted before Settle comes from state already held; what is asserted after it includes the
 * server's reply. Ranked and Placed write replies in a shorter and a longer record form, and Rows
 * reads the visible podium back for comparison. The game's state hangs on the static Main, so it
 * has to be set after the fixture has started the game.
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
    /// Builds the three-field record form: name, costume and likes, split by backquotes and ended
    /// by "&amp;". It carries no place and no own-entry mark, so the window cannot tell the
    /// player's standing from it. Without rows the result is just "contestranking?1&amp;".
    /// </summary>
    private static string Ranked(params (string name, int hair, int likes)[] rows)
        => "contestranking?1&" + string.Concat(rows.Select(r => $"{r.name}`{DressingFixture.Costume((1, r.hair))}`{r.likes}&"));

    /// <summary>
    /// Reads only slots that are active, so hidden rows drop out and the count equals the places on
    /// screen. The hair is read at position 1 of the worn set, the same position where Ranked and
    /// Placed put it in the costume.
    /// </summary>
    private static List<(string place, string name, string likes, int hair)> Rows()
        => Ranking.m_RankingSlot.Where(r => r!.gameObject.activeInHierarchy)
            .Select(r => (r!.m_RankingLabel!.text, r.m_UserNameLabel!.text, r.m_LikeCntLabel!.text, r.m_CharSlot!.m_CurSetItemTable[1]!.index)).ToList();

    [Fact]
    public void The_ranking_button_shows_the_places_the_likes_the_outfits_and_the_award()
    {
        var f = new ContestFixture();
        // Set before the click, because the award card is filled from this index when the window
        // opens.
        Main.m_UserData.m_ContestRewardIndex = 203;
        // The second name holds markup on purpose: it must come back letter for letter, with its
        // label in plain text mode, instead of turning bold.
        f.Replies["contestranking"] = Ranked(("Yuna", 329, 42), ("[b]Mina[/b]", 328, 7));

        f.Game.Click(723);
        f.Settle();

        Assert.True(f.Game.Shown(ContestRankingWindow.MainPanelID));
        Assert.Equal([("1", "Yuna", "42", 329), ("2", "[b]Mina[/b]", "7", 328)], Rows());
        Assert.False(f.Game.Shown(1504));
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
        // The fourth record is still held, so the limit of three lies in what is drawn and not in
        // what is read from the reply.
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

        // Result 2 brings no records, so a name seen from here on can only come from the ranking
        // held since the first opening.
        f.Replies["contestranking"] = "contestranking?2&";
        Ranking.OpenWindow();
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
        f.Replies["contestranking"] = Ranked(("A", 329, 3));
        Ranking.OpenWindow();
        f.Settle();

        // The window is still open at this point, and calling OpenWindow again must send a second
        // request, or the changed reply would never be read.
        f.Replies["contestranking"] = reply;
        Ranking.OpenWindow();
        f.Settle();
        Assert.Equal(shown, Rows().Select(r => r.name));
        // Checked apart from the rows because the two can differ: a reply without records empties
        // the podium while the stage still shows A.
        Assert.Equal(stage, Main.m_TownWindow.m_Contest1Dress!.m_UserNameLabel!.text);
        Assert.Equal(messages, Messages().Count);
    }

    [Fact]
    public void An_award_the_item_table_lacks_leaves_the_card_as_it_was()
    {
        var f = new ContestFixture();
        Main.m_UserData.m_ContestRewardIndex = 203;
        // No ranking reply is scripted here, so the server answers with result 2. The card
        // therefore has to be filled without any ranking records.
        Ranking.OpenWindow();
        f.Settle();
        // An index with no item behind it. The lookup finds nothing to show, and the card must
        // keep item 203 instead of going blank or failing.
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
        // The town's request feeds the stage only; the same reply must not bring up the ranking
        // window.
        Assert.False(f.Game.Shown(ContestRankingWindow.MainPanelID));

        Main.m_TownWindow.ClickTown();
        f.Game.Click(735);
        f.Settle();
        // Comparing the filtered posts with a list of one proves a single request over both
        // openings; a second one would make the list longer.
        Assert.Equal(["contestranking"], f.Posted().Where(p => p == "contestranking"));
        Assert.True(f.Game.Shown(TownWindow.MainPanelID));
    }

    /// <summary>
    /// Builds the five-field form, which adds the place and a flag that is 1 on the player's own
    /// record. The place is sent and not counted from the record's position: Mina can be the fourth
    /// record and still be 17th.
    /// </summary>
    private static string Placed(params (string name, int likes, int place, bool mine)[] rows)
        => "contestranking?1&" + string.Concat(rows.Select(r => $"{r.name}`{DressingFixture.Costume((1, 329))}`{r.likes}`{r.place}`{(r.mine ? 1 : 0)}&"));

    // The first reply of a session: what the window says about the round and the player's own
    // entry. place null with the box shown: the box says the player has not entered.
    public static TheoryData<string, int, bool, bool, string?, string?> OwnEntryCases => new()
    {
        // reply, language, nobody-entered notice, own-entry box, place, likes
        { "contestranking?2&", 1, false, false, null, null },                                   // no ranking yet: nothing said
        { Ranked(("A", 329, 3), ("Mina", 328, 2)), 1, false, false, null, null },              // an older server: not known
        { Placed(("A", 3, 1, false), ("Mina", 2, 2, true)), 1, false, true, "2nd", "2" },        // on the podium
        { Placed(("A", 9, 1, false), ("B", 5, 2, false), ("C", 4, 3, false), ("Mina", 1_234, 17, true)), 1, false, true, "17th", "1,234" },
        { Placed(("A", 9, 1, false), ("B", 5, 2, false), ("C", 4, 3, false), ("Mina", 1, 22, true)), 0, false, true, "22위", "1" },
        { Placed(("A", 3, 1, false)), 1, false, true, null, null },                              // not entered this round
        { "contestranking?1&", 1, true, true, null, null },                                     // nobody has entered
        { "contestranking?1&", 0, true, true, null, null },
    };

    [Theory]
    [MemberData(nameof(OwnEntryCases))]
    public void The_ranking_says_where_the_players_entry_stands_and_when_nobody_has_entered(string reply, int language, bool nobody, bool box, string? place, string? likes)
    {
        var f = new ContestFixture();
        // Index 0 selects the Korean texts and 1 the English ones, so the same kind of standing
        // reads "22위" or "2nd".
        Main.m_UserData.m_SelectedLanguageIndex = language;
        f.Replies["contestranking"] = reply;
        f.Game.Click(723);
        f.Settle();

        Assert.Equal(nobody, f.Game.Shown(ContestRankingWindow.EmptyNoticeID));
        Assert.Equal(box, f.Game.Shown(ContestRankingWindow.MyEntryID));
        // A hidden box means the reply did not tell the player's standing, so its labels have
        // nothing to be checked against.
        if (!box) return;
        // Place and likes appear together, and the "not entered" label only in their absence;
        // showing both at once would contradict itself.
        Assert.Equal(place is not null, f.Game.Shown(ContestRankingWindow.MyPlaceLabelID));
        Assert.Equal(place is not null, f.Game.Shown(ContestRankingWindow.MyLikesID));
        Assert.Equal(place is null, f.Game.Shown(ContestRankingWindow.NotEnteredLabelID));
        if (place is null) Assert.Equal(ContestText.NotEntered[language], f.Game.Text(ContestRankingWindow.NotEnteredLabelID));
        else Assert.Equal((place, likes), (f.Game.Text(ContestRankingWindow.MyPlaceLabelID), f.Game.Text(ContestRankingWindow.MyLikeCntLabelID)));
        // The podium shows the leaders only, and the stage the first of them.
        Assert.True(Rows().Count <= 3);
        // With no record there is no first row to compare the stage with.
        if (Rows().Count > 0) Assert.Equal(Rows()[0].name, Main.m_TownWindow.m_Contest1Dress!.m_UserNameLabel!.text);
    }

    [Fact]
    public void Entering_moves_the_player_from_not_entered_to_a_place_and_a_later_reply_without_it_says_not_entered_again()
    {
        var f = new ContestFixture();
        Main.m_UserData.m_SelectedLanguageIndex = 1;
        f.Replies["contestranking"] = Placed(("A", 3, 1, false), ("Mina", 0, 2, true));
        Ranking.OpenWindow();
        f.Settle();
        Assert.Equal("2nd", f.Game.Text(ContestRankingWindow.MyPlaceLabelID));

        // A new round: the entry is gone from the ranking.
        f.Replies["contestranking"] = Placed(("B", 1, 1, false));
        // The window is closed and opened again to make it ask for the ranking once more.
        Ranking.CloseWindow();
        Ranking.OpenWindow();
        f.Settle();
        // A reply that gives places but flags no record as the player's must clear the held entry,
        // or last round's place would stay on screen.
        Assert.Null(Ranking.m_pMyEntry);
        Assert.True(f.Game.Shown(ContestRankingWindow.NotEnteredLabelID));
        Assert.False(f.Game.Shown(ContestRankingWindow.MyPlaceLabelID));
    }

    // When the round ends, from the server's clock and the round length the login reply gave.
    [Theory]
    [InlineData("2026-12-23T10:00:00Z", 7, 1, "This round ends\nMon, Dec 28, 00:00 KST\n[FF7EB6]4d 5h left[-]")]
    [InlineData("2026-12-23T10:00:00Z", 7, 0, "이번 라운드 마감\n12월 28일 (월) 00:00\n[FF7EB6]4일 5시간 남음[-]")]
    [InlineData("2026-12-27T14:00:30Z", 7, 1, "This round ends\nMon, Dec 28, 00:00 KST\n[FF7EB6]1h 0m left[-]")] // minutes rounded up
    [InlineData("2026-12-27T14:59:59Z", 7, 0, "이번 라운드 마감\n12월 28일 (월) 00:00\n[FF7EB6]1분 남음[-]")]
    [InlineData("2026-12-27T15:00:00Z", 7, 1, "This round ends\nMon, Jan 4, 00:00 KST\n[FF7EB6]7d 0h left[-]")]   // the next round
    [InlineData("2026-12-23T14:59:59Z", 1, 1, "This round ends\nThu, Dec 24, 00:00 KST\n[FF7EB6]1m left[-]")]   // daily rounds
    [InlineData("2026-12-23T12:30:00Z", 1, 1, "This round ends\nThu, Dec 24, 00:00 KST\n[FF7EB6]2h 30m left[-]")]
    public void The_ranking_shows_when_the_round_ends_on_the_korean_clock(string now, int days, int language, string text)
    {
        var f = new ContestFixture();
        Main.m_UserData.m_SelectedLanguageIndex = language;
        Main.m_UserData.m_ContestRoundDays = days;
        // The server's clock is held in Unix seconds. 10:00 UTC on Wednesday 23 December is 19:00
        // in Korea, which leaves 4 days 5 hours to Monday 00:00. At 14:00:30 UTC on Sunday 59.5
        // minutes remain; rounded up that is 60, shown as "1h 0m".
        Main.m_ServerTime = System.DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeSeconds();
        Ranking.OpenWindow();
        // Read without Settle, since the label is filled by the opening itself and needs no
        // ranking reply.
        Assert.Equal(text, f.Game.Text(ContestRankingWindow.RoundEndLabelID));
    }

    [Fact]
    public void The_time_left_counts_down_while_the_window_is_open()
    {
        var f = new ContestFixture();
        Main.m_UserData.m_SelectedLanguageIndex = 1;
        // 14:57:30 UTC is 2 minutes 30 seconds before the Korean midnight, which rounds up to 3
        // minutes.
        Main.m_ServerTime = System.DateTimeOffset.Parse("2026-12-27T14:57:30Z", System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeSeconds();
        Ranking.OpenWindow();
        Assert.EndsWith("3m left[-]", f.Game.Text(ContestRankingWindow.RoundEndLabelID), System.StringComparison.Ordinal);
        // After 62 seconds about 1 minute 28 seconds remain, shown as 2. The test does not set the
        // clock again, so the label has to follow the time that passes in the game.
        f.Game.Host.Seconds(62);
        Assert.EndsWith("2m left[-]", f.Game.Text(ContestRankingWindow.RoundEndLabelID), System.StringComparison.Ordinal);
    }
}
