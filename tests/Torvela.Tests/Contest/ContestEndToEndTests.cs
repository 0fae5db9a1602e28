using Torvela.Contest;
using Torvela.Core;
using Torvela.Platform.Ui;
using Torvela.Protocol.Catalogue;
using Torvela.Tests.Support;

namespace Torvela.Tests.Contest;

/// <summary>
/// Two players on one real server, each a client the test drives in turn (one game per process at
/// a time): both enter, each votes for the other, the ranking shows both, and the award arrives
/// once the round has ended on the server's clock.
/// </summary>
public sealed class ContestEndToEndTests
{
    private const int Box = 400, OK = 403, Yes = 401, VoteBtn = 722, RankingBtn = 723, EntryBtn = 724, VotingWindow = 1600;

    // A Wednesday, so the round runs until next Monday 00:00 Korean time (Sunday 15:00 UTC).
    private readonly TestClock _clock = new() { Now = new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero) };

    private static TestGame SignIn(LoopbackServer loopback, string id, string name) => loopback.EnterDressingRoom(id, name);

    // Answers every message on screen with OK, letting the network answer what they start.
    private static List<string> Dismiss(TestGame game)
    {
        var seen = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            LoopbackServer.RunUntil(game, () => !Main.m_PHPServerLayer.isSending(), 5);
            game.Host.Frames(2);
            if (!game.Shown(Box)) break;
            seen.Add(Main.m_MessageBoxManager.m_CurWindowInfo!.exp);
            game.Click(game.Shown(OK) ? OK : Yes);
        }
        return seen;
    }

    private static void Enter(TestGame game)
    {
        game.Click(EntryBtn);
        game.Host.Frame();
        game.Click(Yes);
        var texts = Dismiss(game);
        Assert.Contains(ErrorList.GetErrorText(105), texts);
    }

    // Opens the voting window and votes for its first entry; returns that entrant's name.
    private static string VoteForFirst(TestGame game)
    {
        game.Click(VoteBtn);
        Assert.True(LoopbackServer.RunUntil(game, () => game.Shown(VotingWindow) || game.Shown(Box)));
        game.Host.Frame();
        Assert.True(game.Shown(VotingWindow), "no entry to vote on");
        var entry = Main.m_ContestWindow.m_ContestList[0];
        var heart = UI_IDManager.FindObject(1610)!.FindChild("Vote")!.GetComponent<Widget>()!;
        game.Host.Tap(heart);
        Assert.True(LoopbackServer.RunUntil(game, () => !Main.m_PHPServerLayer.isSending()));
        game.Host.Frame();
        Assert.False(game.Shown(VotingWindow)); // one entry: the last vote closes the window
        return entry.m_UserName!;
    }

    private static List<(string name, int likes)> Ranking(TestGame game)
    {
        game.Click(RankingBtn);
        Assert.True(LoopbackServer.RunUntil(game, () => !Main.m_PHPServerLayer.isSending()));
        game.Host.Frame();
        return Main.m_ContestRankingWindow.m_RankingList.Select(d => (d.m_UserName!, d.m_iLikeCnt)).ToList();
    }

    // A vote sent by hand, as a client that does not follow the rules would: its reply's result.
    private static string VoteByHand(TestGame game, int entry, string entrant)
    {
        string? result = null;
        Main.m_ContestWindow.StartTask(Main.m_PHPServerLayer.SendRequest(ContestVote.Request,
            () => [Main.m_UserData.m_ID, Request.Number(entry), entrant], Main.m_ContestWindow.RES_contestvote, r => result = r), "vote by hand");
        Assert.True(LoopbackServer.RunUntil(game, () => result is not null));
        Dismiss(game);
        return result!;
    }

    [Fact]
    public void Two_players_enter_vote_for_each_other_see_the_ranking_and_both_get_the_award_after_the_round()
    {
        using var loopback = new LoopbackServer(configure: o => o.Clock = _clock);
        var award = new Torvela.Server.GameServerOptions().ContestRewardIndex;
        // Both played in the round before, so their votes in this one add likes.
        var today = _clock.Now;
        _clock.Now = today.AddDays(-7);
        SignIn(loopback, "player-alice", "Alice");
        SignIn(loopback, "player-bob", "Bob");
        _clock.Now = today;

        var alice = SignIn(loopback, "player-alice", "Alice");
        Enter(alice);
        var aliceId = Main.m_UserData.m_ID!;

        var bob = SignIn(loopback, "player-bob", "Bob");
        Enter(bob);
        var bobJewels = Main.m_UserData.m_HaveJewel;
        Assert.Equal("Alice", VoteForFirst(bob));
        Assert.True(Main.m_UserData.m_HaveJewel > bobJewels); // a counted vote pays the voter
        // A second vote for the same entry, and a vote for his own entry, change nothing.
        var aliceEntry = Main.m_ContestWindow.m_ContestList[0].m_id;
        Assert.Equal("2", VoteByHand(bob, aliceEntry, aliceId));

        alice = SignIn(loopback, "player-alice", "Alice");
        Assert.Equal("Bob", VoteForFirst(alice));
        Assert.Equal([("Alice", 1), ("Bob", 1)], Ranking(alice).OrderBy(r => r.name).ToList());
        var ownEntry = aliceEntry;
        Assert.Equal("2", VoteByHand(alice, ownEntry, aliceId));
        Assert.Equal([("Alice", 1), ("Bob", 1)], Ranking(alice).OrderBy(r => r.name).ToList());
        Assert.Equal(0, Main.m_GameTableManager.FindItem(award)!.m_isBuy);

        // The round ends at Monday 00:00 Korean time; the next login finds the award owned.
        _clock.Now = new DateTimeOffset(2026, 12, 27, 15, 0, 1, TimeSpan.Zero);
        SignIn(loopback, "player-alice", "Alice");
        Assert.Equal(1, Main.m_GameTableManager.FindItem(award)!.m_isBuy);
        SignIn(loopback, "player-bob", "Bob");
        Assert.Equal(1, Main.m_GameTableManager.FindItem(award)!.m_isBuy);
    }

    [Fact]
    public void The_ranking_tells_each_player_their_own_place_and_the_end_of_the_servers_round()
    {
        using var loopback = new LoopbackServer(configure: o => { o.Clock = _clock; o.ContestRoundDays = 1; });
        foreach (var name in new[] { "Alice", "Bob", "Cara", "Dan" })
        {
            Enter(SignIn(loopback, "player-" + name, name));
            _clock.Now = _clock.Now.AddMinutes(1);
        }

        (string? place, string? likes, bool notEntered, string? ends) Standing(TestGame game)
        {
            Ranking(game);
            return (game.Shown(ContestRankingWindow.MyPlaceLabelID) ? game.Text(ContestRankingWindow.MyPlaceLabelID) : null,
                game.Shown(ContestRankingWindow.MyLikesID) ? game.Text(ContestRankingWindow.MyLikeCntLabelID) : null,
                game.Shown(ContestRankingWindow.NotEnteredLabelID), game.Text(ContestRankingWindow.RoundEndLabelID));
        }

        // Daily rounds from the login reply: Wednesday 19:04 in Korea ends at Thursday 00:00.
        const string Ends = "이번 라운드 마감\n12월 24일 (목) 00:00\n[FF7EB6]4시간 56분 남음[-]";
        var dan = SignIn(loopback, "player-Dan", "Dan");
        Assert.Equal(("4위", "0", false, Ends), Standing(dan));
        Assert.Equal(["Alice", "Bob", "Cara"], Main.m_ContestRankingWindow.m_RankingSlot.Select(r => r!.m_UserNameLabel!.text));

        var alice = SignIn(loopback, "player-Alice", "Alice");
        Assert.Equal(("1위", "0", false, Ends), Standing(alice));

        var eve = SignIn(loopback, "player-Eve", "Eve");
        Assert.Equal(((string?)null, (string?)null, true, Ends), Standing(eve));
    }
}
