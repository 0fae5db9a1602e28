/*
 * Plays whole contest rounds through text requests to a ContestServer whose clock the tests move.
 * Players join, enter a costume, fetch the entries of others, vote and ask for the ranking. A vote
 * is accepted only for an entry handed to that voter, so a fetch has to come first. Once the clock
 * is past a round's end, the tests send a ranking request or restart the server before they read
 * the awards. Refusals are checked by comparing State() before and after. The store kind comes
 * from the subclasses, so the same rules are tested on each store.
 */
using System.Globalization;
using System.Net;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;
using Torvela.Server.Requests;
using Torvela.Server.Rules;

namespace Torvela.Server.Tests;

/// <summary>The contest on the server: entries, handing-out, votes, the ranking and the awards of ended rounds.</summary>
public abstract class ContestRequestTests(StoreKind store)
{
    /// <summary>
    /// Fails unless the reply parses and has result 1, so callers can compare records straight
    /// away. Some tests call it only for its effect: after a round's end this is the request they
    /// send before looking at awards.
    /// </summary>
    private static List<ContestRanking.Record> Ranking(Player p)
    {
        Assert.True(ReplyText.TryParse(p.Ranking(), out _, out var code, out var payload));
        Assert.Equal("1", code);
        return Replies.Read<ContestRanking.Record>(ContestRanking.Request, payload).ToList();
    }

    [Fact]
    public void Two_players_enter_vote_for_each_other_see_the_ranking_and_win_the_award_after_the_round()
    {
        using var s = new ContestServer(store: store);
        var (mina, jun) = (s.Join("Mina"), s.Join("Jun"));
        Assert.Equal("uploadcontest?1&0&", mina.Enter());
        // The entries need different times. Both end with one like, and the earlier entry then
        // decides that Mina is placed first.
        s.At(ContestServer.Start.AddMinutes(1));
        // The costume is sent with a trailing -1, but is handed out and ranked as Costume(0),
        // without it.
        Assert.Equal("uploadcontest?1&0&", jun.Enter(ContestServer.Costume(0, -1)));

        Assert.Equal($"getcontestcostume?1&{s.EntryOf(jun)}`Jun`{ContestServer.Costume(0)}`{jun.User}&", mina.Fetch());
        Assert.Equal("contestvote?1&0`1001&", mina.Vote(s.EntryOf(jun), jun.User));
        Assert.Equal("contestvote?1&0`1001&", jun.VoteFor(mina));
        // A vote pays the voter one jewel, 1000 to 1001, and the ledger's last line must carry the
        // new balance and name the entry voted for.
        Assert.Equal((1L, 1001L, $"contestvote {s.EntryOf(jun)}"), (mina.Jewels - 1000, s.Server.Store.Ledger(mina.Id)[^1].Balance, s.Server.Store.Ledger(mina.Id)[^1].Reason));

        // Twice, or for oneself: nothing changes.
        var before = s.State();
        Assert.Equal("contestvote?2&", mina.Vote(s.EntryOf(jun), jun.User));
        Assert.Equal("contestvote?2&", mina.Vote(s.EntryOf(mina), mina.User));
        Assert.Equal(before, s.State());

        Assert.Equal([("Mina", ContestServer.Worn, 1), ("Jun", ContestServer.Costume(0), 1)], Ranking(jun).Select(r => (r.NickName, r.Costume, r.Likes)));

        // One second before the end nothing may be awarded, even though a ranking request arrives.
        s.At(ContestServer.RoundEnd.AddSeconds(-1));
        Ranking(mina);
        Assert.Equal((0, 0), (mina.Owns(ContestServer.AwardItem), jun.Owns(ContestServer.AwardItem)));
        // The end second already belongs to the next round, so the same request now finds an empty
        // ranking and the awards given.
        s.At(ContestServer.RoundEnd);
        Assert.Empty(Ranking(mina)); // a new round, with no entry yet
        Assert.Equal((1, 1), (mina.Owns(ContestServer.AwardItem), jun.Owns(ContestServer.AwardItem)));
        // Two entrants fill two places; the third place stays without an award.
        Assert.Equal([(1, mina.Id), (2, jun.Id)], s.Server.Store.ContestAwards().Select(a => (a.Place, a.AccountId)));
    }

    /// <summary>
    /// Sends the costume text as given, which lets the refusal cases use malformed lists or none at
    /// all.
    /// </summary>
    private static string Upload(Player p, string? costume) => p.Send(("select", "uploadcontest"), ("UserNickName", p.Name), ("CostumeIndex", costume));

    // set-up with the voter a and two other players b and c, then the request a sends
    private static readonly Dictionary<string, (Action<ContestServer, Player, Player, Player> Setup, Func<ContestServer, Player, Player, Player, string> Send, string Reply)> RefusalCases = new()
    {
        ["a second entry in the round"] = ((_, a, _, _) => a.Enter(), (_, a, _, _) => a.Enter(ContestServer.Costume(0)), "uploadcontest?2&"),
        ["an entry of 19 slots"] = ((_, _, _, _) => { }, (_, a, _, _) => Upload(a, string.Join(',', Enumerable.Repeat("-1", 19))), "uploadcontest?2&"),
        ["an entry that is no costume"] = ((_, _, _, _) => { }, (_, a, _, _) => Upload(a, "0,328,x"), "uploadcontest?2&"),
        ["an entry without a costume"] = ((_, _, _, _) => { }, (_, a, _, _) => Upload(a, null), "uploadcontest?2&"),
        ["an entry with an item not owned"] = ((_, _, _, _) => { }, (_, a, _, _) => a.Enter(ContestServer.Costume(0, 328, ContestServer.Blouse)), "uploadcontest?2&"),
        ["an entry with an item in another slot"] = ((_, _, _, _) => { }, (_, a, _, _) => a.Enter(ContestServer.Costume(328, 0)), "uploadcontest?2&"),
        ["an entry with an item of no table"] = ((_, _, _, _) => { }, (_, a, _, _) => a.Enter(ContestServer.Costume(0, 9999)), "uploadcontest?2&"),
        ["a vote for one's own entry"] = ((_, a, b, _) => { a.Enter(); b.Enter(); a.Fetch(); }, (s, a, _, _) => a.Vote(s.EntryOf(a), a.User), "contestvote?2&"),
        ["a vote for an entry not handed out"] = ((_, _, b, _) => b.Enter(), (s, a, b, _) => a.Vote(s.EntryOf(b), b.User), "contestvote?2&"),
        ["a vote for an entry handed to another player"] = ((_, _, b, c) => { b.Enter(); c.Fetch(); }, (s, a, b, _) => a.Vote(s.EntryOf(b), b.User), "contestvote?2&"),
        ["a second vote"] = ((s, a, b, _) => { b.Enter(); a.VoteFor(b); a.Fetch(); }, (s, a, b, _) => a.Vote(s.EntryOf(b), b.User), "contestvote?2&"),
        ["a vote naming another entrant"] = ((_, a, b, c) => { b.Enter(); c.Enter(); a.Fetch(); }, (s, a, b, c) => a.Vote(s.EntryOf(b), c.User), "contestvote?2&"),
        ["a vote for no such entry"] = ((_, a, b, _) => { b.Enter(); a.Fetch(); }, (_, a, b, _) => a.Vote("999", b.User), "contestvote?2&"),
        ["a vote whose entry is no number"] = ((_, a, b, _) => { b.Enter(); a.Fetch(); }, (s, a, b, _) => a.Vote(s.EntryOf(b) + " OR 1=1", b.User), "contestvote?2&"),
        ["a vote whose entrant is no number"] = ((_, a, b, _) => { b.Enter(); a.Fetch(); }, (s, a, b, _) => a.Vote(s.EntryOf(b), "-1"), "contestvote?2&"),
        ["a vote without an entry"] = ((_, a, b, _) => { b.Enter(); a.Fetch(); }, (_, a, b, _) => a.Vote(null, b.User), "contestvote?2&"),
        ["a vote for an entry of an ended round"] = ((s, a, b, _) => { b.Enter(); a.Fetch(); s.At(ContestServer.RoundEnd); a.Ranking(); }, (s, a, b, _) => a.Vote(s.EntryOf(b), b.User), "contestvote?2&"),
    };

    /// <summary>
    /// Only the names go to xUnit, and the test looks up the delegates by name. Names must
    /// therefore be unique: with this initialiser a repeated name would silently replace the
    /// earlier case.
    /// </summary>
    public static TheoryData<string> Refusals => new(RefusalCases.Keys);

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_entry_or_vote_is_result_2_and_changes_nothing(string why)
    {
        var (setup, send, reply) = RefusalCases[why];
        using var s = new ContestServer(store: store);
        var (a, b, c) = (s.Join(), s.Join(), s.Join());
        // The setup brings about all that the refused request would otherwise need. In "a second
        // vote", for example, the voter fetches again after voting, so that the earlier vote is
        // the reason left for the refusal.
        setup(s, a, b, c);
        // Taken after the setup, whose own entries, fetches and votes do change the state.
        var before = s.State();
        Assert.Equal(reply, send(s, a, b, c));
        Assert.Equal(before, s.State());
    }

    /// <summary>
    /// Korea is nine hours ahead of UTC all year, so Monday 00:00 there is Sunday 15:00 UTC. The
    /// rows sit on either side of that second. The 1969 row needs division that rounds down:
    /// rounding towards zero would give a start later than the moment asked about.
    /// </summary>
    [Theory]
    [InlineData("2026-12-20T14:59:59Z", 7, "2026-12-13T15:00:00Z")]   // Sunday 23:59:59 in Korea: the week before
    [InlineData("2026-12-20T15:00:00Z", 7, "2026-12-20T15:00:00Z")]   // Monday 00:00 in Korea
    [InlineData("2026-12-27T14:59:59Z", 7, "2026-12-20T15:00:00Z")]
    [InlineData("2026-12-23T10:00:00Z", 7, "2026-12-20T15:00:00Z")]
    [InlineData("1969-12-31T00:00:00Z", 7, "1969-12-28T15:00:00Z")]   // before the first counted Monday
    [InlineData("2026-12-23T14:59:59Z", 1, "2026-12-22T15:00:00Z")]   // daily rounds turn at midnight in Korea
    [InlineData("2026-12-23T15:00:00Z", 1, "2026-12-23T15:00:00Z")]
    public void A_round_starts_on_monday_at_midnight_korean_time(string now, int days, string start)
    {
        var round = GameClock.ContestRound(DateTimeOffset.Parse(now, CultureInfo.InvariantCulture), days);
        var expected = DateTimeOffset.Parse(start, CultureInfo.InvariantCulture).ToUnixTimeSeconds();
        // The round is a pair of Unix seconds, and its end is the next round's start: seven days
        // give start + 604800.
        Assert.Equal((expected, expected + days * 86400L), round);
    }

    [Fact]
    public void A_second_entry_is_taken_from_monday_midnight_in_korea_and_the_old_rounds_votes_end_there()
    {
        using var s = new ContestServer(store: store);
        var (a, b) = (s.Join(), s.Join());
        // This is Sunday 23:59:59 in Korea, the last second of the round; the clock's next step is
        // one second on.
        s.At(DateTimeOffset.Parse("2026-12-27T14:59:59Z", CultureInfo.InvariantCulture));
        Assert.Equal("uploadcontest?1&0&", a.Enter());
        var old = s.EntryOf(a);
        // Handing the entry to b now matters for the vote below: that vote is then refused because
        // the round is over, and not because b never received the entry.
        b.Fetch();
        Assert.Equal("uploadcontest?2&", a.Enter());
        s.At(DateTimeOffset.Parse("2026-12-27T15:00:00Z", CultureInfo.InvariantCulture));
        Assert.Equal("getcontestcostume?1&", b.Fetch()); // the old round's entry is not handed out any more
        Assert.Equal("contestvote?2&", b.Vote(old, a.User));
        Assert.Equal("uploadcontest?1&0&", a.Enter());
        // Both of a's entries are stored by now, yet only the one of the new round is handed out.
        Assert.Single(b.Handed());
    }

    /// <summary>
    /// Below four entries all are handed out; from four on the number is cut down to a multiple of
    /// four and capped at 20. So 7 gives 4, 19 gives 16 and 500 gives 20.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]      // fewer than a page: all of them
    [InlineData(4, 4)]
    [InlineData(5, 4)]      // whole pages where there are enough
    [InlineData(7, 4)]
    [InlineData(8, 8)]
    [InlineData(19, 16)]
    [InlineData(20, 20)]
    [InlineData(500, 20)]
    public void A_fetch_hands_out_up_to_20_in_whole_pages(int open, int handed)
        => Assert.Equal(handed, GetContestCostumeRequest.HowMany(open));

    /// <summary>
    /// Follows one viewer over two fetches of 20 from 30 entries, which forces the second fetch to
    /// repeat some of the first.
    /// </summary>
    [Fact]
    public void Every_entry_gets_its_share_of_views_never_the_players_own_and_never_one_voted_for()
    {
        using var s = new ContestServer(store: store);
        // The viewer enters too, so that there is an own entry which the fetches must leave out.
        var viewer = s.Join();
        viewer.Enter();
        var entrants = Enumerable.Range(0, 30).Select(_ => s.Join()).ToList();
        foreach (var e in entrants) Assert.Equal("uploadcontest?1&0&", e.Enter());

        var first = viewer.Handed();
        var second = viewer.Handed();
        Assert.Equal((20, 20), (first.Count, second.Count));
        Assert.Equal(20, first.Distinct().Count());
        // The ten left out of the first fetch come first in the second, before any shown once.
        var left = entrants.Select(e => e.User).Except(first.Select(h => h.Entrant)).ToHashSet();
        Assert.Equal(10, left.Count);
        // The order within the ten is random, so they are compared as sets.
        Assert.Equal(left, second.Take(10).Select(h => h.Entrant).ToHashSet());
        Assert.DoesNotContain(viewer.User, first.Concat(second).Select(h => h.Entrant));

        // Shown counts stay within one of each other.
        var shown = entrants.Select(e => first.Concat(second).Count(h => h.Entrant == e.User)).ToList();
        // Two fetches make 40 showings of 30 entries, so ten entries are shown twice and twenty
        // once.
        Assert.InRange(shown.Max() - shown.Min(), 0, 1);

        Assert.Equal("contestvote?1&0`1001&", viewer.Vote(second[0].Entry, second[0].Entrant));
        // Without the vote this entry would come round again within five fetches of 20 from 30, so
        // its absence shows that voted entries are dropped.
        for (var i = 0; i < 5; i++) Assert.DoesNotContain(second[0], viewer.Handed());
    }

    // Each entry's identifier and the number of players it was handed to.
    private static string Exposure(ContestServer s) => s.Server.Rows(null, "SELECT id, shown FROM contest_entries ORDER BY id");

    /// <summary>
    /// Checks that the count behind the hand-out order grows per player and not per fetch.
    /// Otherwise an entrant could push the others' counts up by fetching over and over, and have
    /// the own entry shown first as the one least seen.
    /// </summary>
    [Fact]
    public void An_entrant_who_fetches_sixty_times_moves_no_entry_and_gets_no_place_on_every_first_page()
    {
        using var s = new ContestServer(store: store);
        var entrants = Enumerable.Range(0, 30).Select(_ => s.Join()).ToList();
        foreach (var e in entrants) Assert.Equal("uploadcontest?1&0&", e.Enter());
        var cheat = entrants[0];
        // There are 29 other entries and a fetch gives 20, with the unseen ones first, so two
        // fetches cover them all.
        cheat.Handed();
        cheat.Handed(); // every other entry has been handed to the entrant once by now
        var seen = Exposure(s);
        for (var i = 0; i < 58; i++) cheat.Handed();
        // Read before the other players fetch, since their fetches do raise the counts.
        var afterFetches = Exposure(s);

        // Counts how many of twelve other players find the entry among the first four they are
        // handed.
        var firstPages = entrants.Skip(1).Take(12).Count(v => v.Handed().Take(GameRules.ContestPageSize).Any(h => h.Entrant == cheat.User));
        // A fair share is 12 x 4 / 29, about 1.7. The entrant having seen the others (and never
        // their own) leaves their entry one player behind until it is handed out once more:
        // about 2.8 of 12 on average, and 8 or more about once in ten thousand runs.
        Assert.InRange(firstPages, 0, 7);
        Assert.Equal(seen, afterFetches);
    }

    // the voter's setting, when the voter's account was made (seconds from the round's start), and whether the vote adds a like
    [Theory]
    [InlineData(1, -1, true)]                // made before the round began
    [InlineData(1, 0, false)]                // made as it began: an account of this round
    [InlineData(1, 100_000, false)]
    [InlineData(2, -1, false)]               // two rounds: made in the round before is not enough
    [InlineData(2, -7 * 86400 - 1, true)]
    [InlineData(0, 100_000, true)]           // every vote counts
    public void A_vote_adds_a_like_only_from_an_established_account_and_looks_the_same_either_way(int rounds, long madeFromStart, bool counts)
    {
        // With CountedVoterRounds at 1 the voter's account must be older than the current round,
        // at 2 older than the round before it, and at 0 age does not matter.
        using var s = new ContestServer(o => o.CountedVoterRounds = rounds, store);
        var (entrant, voter) = (s.Join(), s.Join());
        // Sets the account's age relative to the round's start. For two rounds the last refused
        // moment is covered by -1, while -604801 lies one second before the start of the previous
        // seven-day round.
        s.MadeAt(voter, GameClock.ContestRound(ContestServer.Start, 7).Start + madeFromStart);
        entrant.Enter();
        Assert.Equal("contestvote?1&0`1001&", voter.VoteFor(entrant));
        // The voter is paid the jewel even when no like is added, so neither reply nor balance
        // tells whether the vote counted.
        Assert.Equal(1001, voter.Jewels);
        Assert.Equal(counts ? 1 : 0, Ranking(entrant).Single().Likes);
        Assert.Equal("contestvote?2&", voter.Vote(s.EntryOf(entrant), entrant.User)); // once, counted or not
    }

    /// <summary>
    /// The farmer enters first and would win any tie on likes. Finishing behind three entries with
    /// one like each therefore shows that none of the farmed votes counted.
    /// </summary>
    [Fact]
    public void Accounts_farmed_from_ten_addresses_of_one_network_are_few_and_their_votes_win_nothing()
    {
        using var s = new ContestServer(store: store);
        // The fan joins in the ordinary way, and these votes do count: they give the three honest
        // entrants their single likes.
        var (farmer, fan) = (s.Join("Farmer"), s.Join("Fan"));
        farmer.Enter();
        var honest = new[] { "Mina", "Jun", "Kim" }.Select(n => s.Join(n)).ToList();
        foreach (var h in honest)
        {
            h.Enter();
            fan.VoteFor(h);
        }

        // Tries 200 sign-ups spread over the addresses .1 to .10, twenty from each. OfType drops
        // the refused ones, which come back as null.
        var farmed = Enumerable.Range(0, 200)
            .Select(i => s.JoinNew("farm" + i.ToString(CultureInfo.InvariantCulture), IPAddress.Parse($"198.51.100.{1 + i % 10}")))
            .OfType<Player>().ToList();
        // At least one account must get through, or the votes below would test nothing. The upper
        // bound is the default limit for a whole network.
        Assert.InRange(farmed.Count, 1, new GameServerOptions().NewAccountsPerNetwork);
        // Each vote is answered and paid as any vote is.
        foreach (var p in farmed) Assert.Equal("contestvote?1&0`1001&", p.VoteFor(farmer));

        Assert.Equal([("Mina", 1), ("Jun", 1), ("Kim", 1)], Ranking(fan).Select(r => (r.NickName, r.Likes)));
        s.At(ContestServer.RoundEnd);
        Ranking(fan);
        // With one like each, the places follow the order of entry.
        Assert.Equal(honest.Select(h => h.Id), s.Server.Store.ContestAwards().Select(a => a.AccountId));
        Assert.Equal(0, farmer.Owns(ContestServer.AwardItem));
    }

    [Fact]
    public void Entries_shown_equally_come_in_random_order()
    {
        using var s = new ContestServer(store: store);
        var viewer = s.Join();
        // Eight entries are two whole pages, so each fetch hands out all of them and their counts
        // stay equal. The order is then left to chance alone.
        foreach (var e in Enumerable.Range(0, 8).Select(_ => s.Join())) e.Enter();
        var orders = Enumerable.Range(0, 10).Select(_ => string.Join(' ', viewer.Handed().Select(h => h.Entry))).ToList();
        Assert.All(orders, o => Assert.Equal(8, o.Split(' ').Length));
        // Eight entries can stand in 40320 orders, so ten equal results from an even shuffle are
        // practically impossible.
        Assert.True(orders.Distinct().Count() > 1, "ten fetches of eight equally shown entries came in one order");
    }

    /// <summary>
    /// The rows give the likes in order of entry, the podium as indexes into them, the asker's
    /// index and the asker's place. For likes 1, 2, 2, 3 the podium is 3, 1, 2: the three likes
    /// first, then the two equal entries by time. Entry 0 is left, and as the asker's own it comes
    /// fourth.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0 }, new[] { 0, 1, 2 }, 3, 4)]           // no likes: the earliest entries; the asker's is 4th
    [InlineData(new[] { 1, 2, 2, 3 }, new[] { 3, 1, 2 }, 0, 4)]           // a tie: the earlier entry first
    [InlineData(new[] { 2, 0, 2, 2 }, new[] { 0, 2, 3 }, 1, 4)]
    [InlineData(new[] { 0, 1 }, new[] { 1, 0 }, 0, 2)]                    // the asker's entry on the podium is marked there
    [InlineData(new[] { 0, 2, 0, 1 }, new[] { 1, 3, 0 }, 2, 4)]           // behind an equal that entered earlier
    public void The_ranking_is_the_top_three_by_likes_the_earlier_entry_first_among_equals_then_the_askers_own_place(int[] likes, int[] order, int asker, int askerPlace)
    {
        using var s = new ContestServer(store: store);
        var entrants = likes.Select(_ => s.Join()).ToList();
        foreach (var e in entrants) e.Enter();
        // As many voters join as the highest like count. Voter v votes for each entry with more
        // than v likes, so nobody votes twice for one entry: with 1, 2, 2, 3 the first voter votes
        // four times and the third once.
        var voters = Enumerable.Range(0, likes.Max()).Select(_ => s.Join()).ToList();
        for (var i = 0; i < entrants.Count; i++)
            for (var v = 0; v < likes[i]; v++)
                Assert.StartsWith("contestvote?1&", voters[v].VoteFor(entrants[i]), StringComparison.Ordinal);
        var expected = order.Select((i, k) => (entrants[i].Name, likes[i], (int?)(k + 1), i == asker)).ToList();
        // An asker outside the podium adds a row of their own; one on the podium is only marked
        // there, so the list stays at three or fewer.
        if (!order.Contains(asker)) expected.Add((entrants[asker].Name, likes[asker], askerPlace, true));
        Assert.Equal(expected, Ranking(entrants[asker]).Select(r => (r.NickName, r.Likes, r.Place, r.Mine)));
        Assert.Equal(askerPlace, Ranking(entrants[asker]).Single(r => r.Mine).Place);
        // One who has not entered sees the podium alone, nothing marked.
        Assert.Equal(order.Select((i, k) => (entrants[i].Name, (int?)(k + 1), false)), Ranking(s.Join()).Select(r => (r.NickName, r.Place, r.Mine)));
    }

    // the player, the entrant and who sends what, fifty times at once
    private static readonly Dictionary<string, (Action<ContestServer, Player, Player> Setup, Func<ContestServer, Player, Player, string> Send)> AtOnceCases = new()
    {
        ["votes for one entry"] = ((_, a, b) => { b.Enter(); a.Fetch(); }, (s, a, b) => a.Vote(s.EntryOf(b), b.User)),
        ["entries of one player"] = ((_, _, _) => { }, (_, a, _) => a.Enter()),
    };

    public static TheoryData<string> AtOnce => new(AtOnceCases.Keys);

    /// <summary>
    /// Sends one request fifty times in parallel and expects the store to let a single one through,
    /// for votes as well as for entries.
    /// </summary>
    [Theory]
    [MemberData(nameof(AtOnce))]
    public async Task Fifty_at_once_count_once(string what)
    {
        var (setup, send) = AtOnceCases[what];
        using var s = new ContestServer(store: store);
        var (a, b) = (s.Join(), s.Join());
        // The voter's fetch happens once, before the race, so that all fifty votes are for an
        // entry already handed out.
        setup(s, a, b);
        var replies = new string[50];
        // Parallel.For blocks its caller, so it runs in a task, and a deadlock in the store then
        // ends as a timeout after 60 seconds instead of hanging the run.
        await Task.Run(() => Parallel.For(0, 50, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i => replies[i] = send(s, a, b)))
            .WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Single(replies, r => r.Contains("?1&", StringComparison.Ordinal));
        // The other 49 must be plain refusals; an error caused by the collision would not end in
        // result 2.
        Assert.Equal(49, replies.Count(r => r.EndsWith("?2&", StringComparison.Ordinal)));
        // The limit of 100 is above the fifty attempts, so surplus entries would show up here.
        var entries = s.Server.Store.ContestLeaders(GameClock.ContestRound(ContestServer.Start, 7).Start, 100);
        var ledger = s.Server.Store.Ledger(a.Id).Skip(1).ToList(); // after the starting jewels
        if (what.StartsWith("votes", StringComparison.Ordinal))
        {
            Assert.Equal(1, Assert.Single(entries).Likes);
            // The ledger is checked beside the balance, so a payment booked twice would be seen
            // too.
            Assert.Equal([1L], ledger.Select(l => l.Delta));
            Assert.Equal(1001, a.Jewels);
        }
        else
        {
            Assert.Equal(a.Id, Assert.Single(entries).AccountId);
            // Entering pays nothing, so the player's ledger must hold no more than its first line.
            Assert.Empty(ledger);
        }
    }

    [Fact]
    public async Task A_rounds_award_is_handed_out_once_also_when_the_server_was_down_at_its_end()
    {
        using var s = new ContestServer(store: store);
        var players = Enumerable.Range(0, 5).Select(_ => s.Join()).ToList();
        foreach (var p in players) p.Enter();
        // Likes 4, 3, 2, 1, 0: the first three win.
        for (var i = 0; i < 4; i++)
            foreach (var voter in players.Where(p => p != players[i]).Take(4 - i))
                Assert.StartsWith("contestvote?1&", voter.VoteFor(players[i]), StringComparison.Ordinal);
        Assert.Equal([4, 3, 2], Ranking(players[0]).Select(r => r.Likes));
        // The third winner already owns the prize. The award is still recorded with its place, but
        // Granted is false and the player keeps a single item.
        await s.Server.Store.SetItemStateAsync(players[2].Id, ContestServer.AwardItem, 1); // won an earlier round

        // Down over the round's end, up a day later: settled at start, before any request.
        s.At(ContestServer.RoundEnd.AddDays(1));
        // No request is sent between this restart and the reading of the awards, so only the start
        // itself can have settled the round.
        s.Server.Restart();
        var awards = s.Server.Store.ContestAwards();
        Assert.Equal([(1, players[0].Id, true), (2, players[1].Id, true), (3, players[2].Id, false)],
            awards.Select(a => (a.Place, a.AccountId, a.Granted)));
        Assert.All(awards, a => Assert.Equal(ContestServer.AwardItem, a.ItemIndex));
        // The count is 1 for the third player as well, so the item owned before was not doubled.
        Assert.Equal([1, 1, 1, 0, 0], players.Select(p => p.Owns(ContestServer.AwardItem)));

        // From here on nothing may change: neither later requests, nor another day, nor a second
        // restart may award the round again.
        var settled = s.State();
        Ranking(players[3]);
        s.At(ContestServer.RoundEnd.AddDays(2));
        Ranking(players[3]);
        s.Server.Restart();
        Assert.Equal(settled, s.State());
    }

    [Fact]
    public void With_no_contest_item_the_awards_wait_until_the_server_has_one()
    {
        // The blouse exists but is not a contest item. The server then holds the awards back
        // instead of giving out a wrong item.
        using var s = new ContestServer(o => o.ContestRewardIndex = ContestServer.Blouse, store);
        var (a, b) = (s.Join(), s.Join());
        a.Enter();
        b.VoteFor(a);
        s.At(ContestServer.RoundEnd);
        Ranking(a);
        // No award may be recorded either, because a recorded round would count as settled and the
        // winner would get nothing later.
        Assert.Empty(s.Server.Store.ContestAwards());
        Assert.Equal(0, a.Owns(ContestServer.Blouse));

        // The restart brings a proper prize, and the waiting round is settled at once, without a
        // request. The round had one entrant, so there is one award.
        s.Server.Restart(o => o.ContestRewardIndex = ContestServer.AwardItem);
        Assert.Equal([(1, a.Id)], s.Server.Store.ContestAwards().Select(x => (x.Place, x.AccountId)));
        Assert.Equal(1, a.Owns(ContestServer.AwardItem));
    }
}
