/*
 * Checks the town's presence, meaning who is seen, where, in what order and for how long, at two
 * levels. ReportMyPosTests sends whole "reportmypos" requests through a ServerFixture and reads
 * the reply's records, while PresenceRuleTests calls an IPresence directly. Both are abstract: the
 * sealed classes near the end pick memory or Redis, so both stores must pass the same tests. Time
 * moves only when a test moves it, through the fixture's clock or the time passed with each
 * report. PresenceEntryTests covers the text that an entry keeps of itself.
 */
using System.Globalization;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;
using Torvela.Server.Presence;

namespace Torvela.Server.Tests;

/// <summary>"reportmypos" through the service: signed-in players reporting to one server on the test's clock.</summary>
public abstract class ReportMyPosTests(PresenceKind presence) : IDisposable
{
    /// <summary>
    /// Twenty numbers, one for each slot counted from 0: slot 4 holds 819 and slot 14 holds 731. It
    /// differs from the default costume in slots 7 and 14, so a reply shows which of the two was
    /// used.
    /// </summary>
    private const string Outfit = "0,328,151,-1,819,1,-1,-1,-1,-1,-1,-1,-1,321,731,-1,-1,-1,-1,-1";
    private readonly ServerFixture _server = new(presence: presence);

    public void Dispose()
    {
        _server.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The account's id and its current login key, as the login reply gave them. The same id, read
    /// as a number, is the LobbyId in the records.
    /// </summary>
    private sealed record Player(string Id, string Key)
    {
        public int Code => int.Parse(Id, CultureInfo.InvariantCulture);
    }

    private Player SignIn(string googleId, string nick = "Mina")
    {
        var f = _server.LoginFields(googleId, nick);
        return new Player(f[1], f[4]);
    }

    /// <summary>
    /// Left to its defaults, this is a valid report from stage 0 with nothing said. The id field
    /// can be set apart from UserID, and extra fields added, to try what a sender might claim about
    /// itself.
    /// </summary>
    private string Report(Player p, string? x, string? y, string? costume = Outfit, string? stage = "0", string? chat = "", string? id = null, params (string, string?)[] extra)
        => _server.Send([("select", "reportmypos"), ("UserID", p.Id), ("UserIDLoginKey", p.Id), ("LoginKey", p.Key), ("id", id ?? p.Id),
            ("LastChatMessage", chat), ("PosX", x), ("PosY", y), ("CostumeIndex", costume), ("StageType", stage), .. extra]);

    /// <summary>
    /// The reply must be a success before its records are read, so a refusal fails here and shows
    /// the reply's text. The list may be empty, as it is for a player who leaves.
    /// </summary>
    private static List<ReportMyPos.Record> Records(string reply)
    {
        Assert.True(ReplyText.TryParse(reply, out var name, out var code, out var payload), reply);
        Assert.Equal(("reportmypos", "1"), (name, code));
        return Replies.Read<ReportMyPos.Record>(ReportMyPos.Request, payload).ToList();
    }

    /// <summary>
    /// Moves the fixture's clock and does not sleep, which lets a test step over the window's edge
    /// by a single millisecond.
    /// </summary>
    private void Wait(double seconds) => _server.Clock.Now = _server.Clock.Now.AddSeconds(seconds);

    /// <summary>
    /// Counts the players of all stages together, at the test's present time.
    /// </summary>
    private int Present() => _server.Service.Presence.CountPresentAsync(_server.Clock.Now).AsTask().GetAwaiter().GetResult();

    [Fact]
    public void The_reply_is_the_players_own_record_in_the_wire_layout_with_the_servers_clock()
    {
        var mina = SignIn("g-1", "Mina");
        // The extra 250 ms give the clock a fraction of a second, so a reply that carried whole
        // seconds only would not match.
        _server.Clock.Now = _server.Clock.Now.AddMilliseconds(250);
        var clock = (_server.Clock.Now - DateTimeOffset.UnixEpoch).TotalSeconds.ToString("R", CultureInfo.InvariantCulture);

        // The empty field after the outfit is the chat, followed by the stage and the clock. Of
        // the two closing zeros, the first is the chat line's number, 0 as nothing was said.
        Assert.Equal($"reportmypos?1&{mina.Id}`Mina`120.5`-20`{Outfit}``0`{clock}`0`0&", Report(mina, "120.5", "-20"));
    }

    /// <summary>
    /// The players sign in and report in an order that is not their distance order, so ids or
    /// arrival cannot give the expected list by chance. From (100, 0) the squared distances are 200
    /// for near, 90,000 for middle and 3,610,000 for far. The one elsewhere stands on the very same
    /// point but on stage 2, and must not appear.
    /// </summary>
    [Fact]
    public void Own_record_comes_first_then_the_others_of_the_stage_nearest_first()
    {
        var me = SignIn("g-me", "Me");
        var far = SignIn("g-far", "Far");
        var near = SignIn("g-near", "Near");
        var middle = SignIn("g-mid", "Mid");
        var elsewhere = SignIn("g-else", "Else");
        Report(far, "2000", "0");
        Report(near, "110", "-10");
        Report(middle, "100", "-300");
        Report(elsewhere, "100", "0", stage: "2");
        Wait(1);

        var records = Records(Report(me, "100", "0"));

        Assert.Equal([me.Code, near.Code, middle.Code, far.Code], records.Select(r => r.LobbyId));
        Assert.Equal(["Me", "Near", "Mid", "Far"], records.Select(r => r.NickName));
        Assert.Equal((110f, -10f), (records[1].X, records[1].Y));
        Assert.All(records, r => Assert.Equal(0, r.Stage));
        // The others reported a second earlier, yet every record has the same time: it is the
        // clock of this reply, not the moment each player was last heard.
        Assert.Single(records.Select(r => r.ServerTime).Distinct());

        // The other stage sees only its own players.
        Assert.Equal([elsewhere.Code], Records(Report(elsewhere, "100", "0", stage: "2")).Select(r => r.LobbyId));
    }

    [Fact]
    public void A_player_counts_for_15_seconds_after_their_last_report()
    {
        var me = SignIn("g-me");
        var other = SignIn("g-other");
        Report(other, "0", "0");

        // The window includes its end: at exactly 15 s the other still counts, and at 15.001 s
        // they do not. The player's own reports at both moments keep them present, so the count is
        // then 1.
        Wait(15);
        Assert.Equal(2, Records(Report(me, "0", "0")).Count);
        Wait(0.001);
        Assert.Single(Records(Report(me, "0", "0")));
        Assert.Equal(1, Present());

        Report(other, "0", "0");
        Assert.Equal(2, Records(Report(me, "0", "0")).Count);
    }

    [Fact]
    public void A_player_who_leaves_the_town_is_gone_from_the_others_next_reply()
    {
        var me = SignIn("g-me");
        var other = SignIn("g-other");
        Report(other, "0", "0");
        Assert.Equal(2, Records(Report(me, "0", "0")).Count);

        // Stage -1 means leaving. It is accepted as a success, but the reply has no records at
        // all, not even the player's own.
        Assert.Empty(Records(Report(other, "0", "0", stage: "-1")));
        Assert.Single(Records(Report(me, "0", "0")));
        Assert.Equal(1, Present());
    }

    /// <summary>
    /// The town runs from -1300 to 3500 across and from -349 to 30 in the other direction, and a
    /// number outside is moved to the nearest edge, not refused. So -1300.5 becomes -1300 and 30.25
    /// becomes 30. Exponents and a leading plus are read as numbers, and 1e300, too large for a
    /// float, still ends at 30.
    /// </summary>
    [Theory]
    [InlineData("0", "0", 0f, 0f)]
    [InlineData("-1300", "-349", -1300f, -349f)]
    [InlineData("3500", "30", 3500f, 30f)]
    [InlineData("-1300.5", "30.25", -1300f, 30f)]
    [InlineData("99999", "-99999", 3500f, -349f)]
    [InlineData("-1e30", "1e300", -1300f, 30f)]
    [InlineData("1E3", "+5", 1000f, 5f)]
    public void Positions_are_kept_inside_the_town(string x, string y, float keptX, float keptY)
    {
        var me = SignIn("g-me");
        // The player's own record is at index 0; in the other player's reply below, index 1 is
        // this player, the only other one present.
        var own = Records(Report(me, x, y))[0];
        Assert.Equal((keptX, keptY), (own.X, own.Y));

        // Others are given the kept position too.
        var other = SignIn("g-other");
        var seen = Records(Report(other, "0", "0"))[1];
        Assert.Equal((keptX, keptY), (seen.X, seen.Y));
    }

    /// <summary>
    /// Unlike a number that is too large, these are refused whole with code 2: text, NaN, infinity,
    /// a decimal comma, a missing or empty value, and a stage that is not a whole number or not a
    /// known one.
    /// </summary>
    [Theory]
    [InlineData("abc", "0", "0")]
    [InlineData("NaN", "0", "0")]
    [InlineData("Infinity", "0", "0")]
    [InlineData("1,5", "0", "0")]
    [InlineData(null, "0", "0")]
    [InlineData("0", "", "0")]
    [InlineData("0", "0", "x")]
    [InlineData("0", "0", "1.5")]
    [InlineData("0", "0", null)]
    [InlineData("0", "0", "3")]
    [InlineData("0", "0", "-2")]
    public void A_position_that_is_not_a_number_or_a_stage_not_of_the_town_is_refused_and_changes_nothing(string? x, string? y, string? stage)
    {
        var me = SignIn("g-me");
        var other = SignIn("g-other");
        Report(me, "40", "-5");

        Assert.Equal("reportmypos?2&", Report(me, x, y, stage: stage));

        // The other player still sees (40, -5) from the report before, so nothing of the refused
        // one was stored.
        var seen = Records(Report(other, "0", "0"))[1];
        Assert.Equal((me.Code, 40f, -5f), (seen.LobbyId, seen.X, seen.Y));
    }

    [Fact]
    public void A_costume_string_of_the_wrong_shape_keeps_the_last_good_one_or_the_default()
    {
        var me = SignIn("g-me");
        const string Default = "0,328,151,-1,819,1,-1,501,-1,-1,-1,-1,-1,321,-1,-1,-1,-1,-1,-1";
        // In turn: too few numbers, 21 of them, one that is no number, one below -1, one too large
        // for an int, and an empty string.
        string[] bad =
        [
            "1,2,3",
            Outfit + ",5",
            Outfit.Replace("731", "x", StringComparison.Ordinal),
            Outfit.Replace("731", "-2", StringComparison.Ordinal),
            Outfit.Replace("731", "99999999999", StringComparison.Ordinal),
            "",
        ];
        // No good costume has been sent yet, so each bad one gives the default; a missing costume
        // does the same.
        foreach (var costume in bad)
            Assert.Equal(Default, Records(Report(me, "0", "0", costume: costume))[0].Costume);
        Assert.Equal(Default, Records(Report(me, "0", "0", costume: null))[0].Costume);

        // A good one in another spelling is passed on in the canonical form, and stays through bad ones.
        Assert.Equal(Outfit, Records(Report(me, "0", "0", costume: Outfit.Replace("731", "+731", StringComparison.Ordinal)))[0].Costume);
        // The same bad strings now leave the last good outfit in place, where before they gave the
        // default.
        foreach (var costume in bad)
            Assert.Equal(Outfit, Records(Report(me, "0", "0", costume: costume))[0].Costume);
    }

    // Slot by slot: what is sent, and what others see. Mina owns item 961 (an effect), nothing else bought.
    [Theory]
    [InlineData(4, "821", "819")]   // the contest's award, not won: the top slot's default
    [InlineData(18, "99999", "-1")] // no such item
    [InlineData(2, "819", "151")]   // a top in the hair slot
    [InlineData(18, "962", "-1")]   // an effect for jewels, not bought
    [InlineData(18, "961", "961")]  // the effect she bought
    [InlineData(14, "731", "731")]  // free to everyone
    [InlineData(14, "-1", "-1")]
    public void Others_see_only_items_the_player_may_wear_in_that_slot(int slot, string sent, string seen)
    {
        var me = SignIn("g-me");
        var other = SignIn("g-other", "Jun");
        // Writes the ownership straight into the table, before the first report. This row is why
        // 961 is shown in slot 18, while 962, which has none, turns into -1.
        _server.Execute("INSERT INTO item_states (account_id, item_index, state) VALUES ($id, 961, 1)", ("$id", (long)me.Code));
        var costume = Outfit.Split(',');
        costume[slot] = sent;
        var expected = Outfit.Split(',');
        expected[slot] = seen;

        // Only one slot differs from an outfit that is otherwise kept as sent, so a refused item
        // must change its own slot and no other. The player's own record shows the corrected
        // costume as well, just as the others see it.
        Assert.Equal(string.Join(',', expected), Records(Report(me, "0", "0", costume: string.Join(',', costume)))[0].Costume);
        Assert.Equal(string.Join(',', expected), Records(Report(other, "0", "0")).Single(r => r.LobbyId == me.Code).Costume);
    }

    /// <summary>
    /// Names and ids are taken from the account, whatever the request claims, and are cleaned on
    /// the way out. The stored name loses the backquote, "&amp;", "?", the newline and the two
    /// bracketed colour marks, which leaves "Importer"; the chat "hi`1&amp;2?3" with its line break
    /// and "!" becomes "hi123!".
    /// </summary>
    [Fact]
    public void Nickname_and_lobby_id_come_from_the_account_and_texts_lose_the_separators()
    {
        var me = SignIn("g-me", "Mina");
        var impostor = SignIn("g-imp", "Imp");
        // A name written before names were cleaned, or by hand.
        _server.Execute("UPDATE accounts SET nickname = 'Im`p&o?r\n[FF0000]te[-]r' WHERE id = $id", ("$id", (long)impostor.Code));

        var reply = Report(impostor, "0", "0", chat: "hi`1&2?3\r\n!", id: me.Id, extra: [("UserNickName", "Mina"), ("NickName", "Mina")]);

        var own = Records(reply)[0];
        Assert.Equal((impostor.Code, "Importer", "hi123!"), (own.LobbyId, own.NickName, own.Chat));
        var seen = Records(Report(me, "0", "0"));
        Assert.Equal([(me.Code, "Mina"), (impostor.Code, "Importer")], seen.Select(r => (r.LobbyId, r.NickName)));
    }

    [Fact]
    public void Fifty_players_reporting_at_once_all_see_one_another()
    {
        // One more player than reports in the crowd: the 51st stays silent until the rest are
        // done, and then sees all 50, which is exactly as many others as a reply may list.
        var players = Enumerable.Range(0, 51).Select(i => SignIn("crowd-" + i, "P" + i)).ToArray();
        var replies = new string[50];
        Parallel.For(0, 50, new ParallelOptions { MaxDegreeOfParallelism = 16 },
            i => replies[i] = Report(players[i], (i * 20).ToString(CultureInfo.InvariantCulture), "0"));

        // While the reports overlap, how many others a reply holds depends on timing. Only what is
        // true at any moment is checked: the player comes first and nobody is listed twice.
        for (var i = 0; i < 50; i++)
        {
            var records = Records(replies[i]);
            Assert.Equal(players[i].Code, records[0].LobbyId);
            Assert.Equal(records.Count - 1, records.Skip(1).Select(r => r.LobbyId).Distinct().Count());
        }
        Assert.Equal(50, Present());
        var last = Records(Report(players[50], "0", "0"));
        Assert.Equal(players.Take(50).Select(p => p.Code).ToHashSet(), last.Skip(1).Select(r => r.LobbyId).ToHashSet());
    }

    [Fact]
    public void A_report_without_the_latest_login_key_is_not_taken()
    {
        var me = SignIn("g-me");
        var other = SignIn("g-other");
        var stale = me with { Key = "12345" };
        Assert.StartsWith("keyerror?", Report(stale, "0", "0"));
        // A single record means that the other player sees only themselves, so the refused report
        // was not stored either.
        Assert.Single(Records(Report(other, "0", "0")));
    }
}

/// <summary>A presence on its own: the nearest-first query against a plain sort of everyone, and the window.</summary>
public abstract class PresenceRuleTests
{
    private static readonly DateTimeOffset Start = new(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Has to give a presence with nobody in it: the tests count everyone present and use small ids
    /// that would otherwise meet again.
    /// </summary>
    protected abstract IPresence Create();

    /// <summary>
    /// The null costume means that none was sent, so the presence keeps the one worn before or
    /// falls back on the default.
    /// </summary>
    private static PresenceReport At(int id, float x, float y, int stage = 0) => new(id, "P" + id, x, y, null, "", stage);

    // The expected answer the slow way: everyone else of the stage still present, by distance, then id.
    private static int[] BruteNearest(Dictionary<int, (float X, float Y, int Stage, DateTimeOffset Seen)> world, int self, DateTimeOffset now, int max)
    {
        // The player must already be in the world, with their newest position. The window's end is
        // included, and equal distances are settled by the lower id, so there is only one right
        // answer.
        var me = world[self];
        return world.Where(p => p.Key != self && p.Value.Stage == me.Stage && now - p.Value.Seen <= TownRules.Window)
            .Select(p => (p.Key, D: Distance(p.Value.X, p.Value.Y, me.X, me.Y)))
            .OrderBy(p => p.D).ThenBy(p => p.Key).Take(max).Select(p => p.Key).ToArray();
    }

    /// <summary>
    /// The squared distance, which sorts the same way as the distance itself and needs no square
    /// root.
    /// </summary>
    private static float Distance(float x1, float y1, float x2, float y2)
    {
        float dx = x1 - x2, dy = y1 - y2;
        return dx * dx + dy * dy;
    }

    [Theory]
    [InlineData(1, 60, false)]     // fewer than the cap beyond it
    [InlineData(2, 2000, false)]   // spread over the town
    [InlineData(3, 2000, true)]    // crowded round two spots, some standing on the same point
    [InlineData(4, 400, false)]
    public async Task The_nearest_50_are_those_a_full_sort_finds_after_moves_stage_changes_and_expiry(int seed, int players, bool crowded)
    {
        // A fixed seed for each case repeats the same moves on each run, so a failure can be
        // reproduced.
        var random = new Random(seed);
        var presence = Create();
        var world = new Dictionary<int, (float X, float Y, int Stage, DateTimeOffset Seen)>();
        var now = Start;
        // When crowded, one draw in four is the spot itself and the others lie within 40 of it.
        // Players who draw the spot for both coordinates stand on one point, which brings the tie
        // by id into play.
        float Coordinate(float min, float max, float spot) => crowded
            ? random.Next(4) == 0 ? spot : spot + (float)(random.NextDouble() * 80 - 40)
            : min + (float)random.NextDouble() * (max - min);

        for (var round = 0; round < 6; round++)
        {
            for (var i = 0; i < players; i++)
            {
                // Rounds are 4 s apart, so a player last heard in round 0 still counts in round 3,
                // at 12 s, and has expired by round 4, at 16 s.
                if (round > 0 && random.Next(3) != 0) continue; // most stand still and age
                var spot = random.Next(2) == 0 ? 0f : 2500f;
                var report = At(i, Coordinate(-1300, 3500, spot), Coordinate(-349, 30, -100), random.Next(5) == 0 ? 1 : 0);
                var view = await presence.ReportAsync(report, now, TownRules.MaxOthers);
                // Stored before the comparison below, because BruteNearest reads the player's own
                // place from the world. The position comes from the report, the time from the
                // round.
                world[i] = (report.X, report.Y, report.Stage, now);
                Assert.Equal(i, view.Self.LobbyId);
                // The full sort goes over all players, so only every 37th report is compared with
                // it.
                if (i % 37 == 0)
                    Assert.Equal(BruteNearest(world, i, now, TownRules.MaxOthers), view.Nearest.Select(e => e.LobbyId).ToArray());
            }
            now = now.AddSeconds(4);
        }
        // By now 24 s have passed, so players last heard in the rounds at 12, 16 and 20 s count,
        // on both stages, and those of 8 s or earlier do not.
        Assert.Equal(world.Count(p => now - p.Value.Seen <= TownRules.Window), await presence.CountPresentAsync(now));
    }

    [Fact]
    public async Task No_more_than_the_cap_are_listed_and_the_nearest_of_them_first()
    {
        var presence = Create();
        // Player i stands at x = 10 * i, so from the origin the ids are already in order of
        // distance, and 1 to 50 are the right answer out of 120.
        for (var i = 1; i <= 120; i++) await presence.ReportAsync(At(i, i * 10, 0), Start, TownRules.MaxOthers);

        var view = await presence.ReportAsync(At(0, 0, 0), Start, TownRules.MaxOthers);

        Assert.Equal(Enumerable.Range(1, 50), view.Nearest.Select(e => e.LobbyId));
        // The limit is the one passed with the call: the same world asked for 5 gives the first
        // five.
        Assert.Equal(Enumerable.Range(1, 5), (await presence.ReportAsync(At(0, 0, 0), Start, 5)).Nearest.Select(e => e.LobbyId));
    }

    // Reports from many threads at once, each player moved by one thread only: every answer must
    // still be a consistent nearest-first list round the reporter's own entry.
    [Fact]
    public async Task Reports_from_many_threads_at_once_each_get_a_consistent_nearest_first_list()
    {
        var presence = Create();
        const int Threads = 8, PlayersEach = 40, Reports = 600;
        await Task.WhenAll(Enumerable.Range(0, Threads).Select(t => Task.Run(async () =>
        {
            var random = new Random(t);
            for (var n = 0; n < Reports; n++)
            {
                // Each thread has 40 ids of its own, thread 2 for instance 80 to 119. No other
                // thread can move the reporter between the report and its answer, which is what
                // lets the own entry be checked exactly.
                var id = t * PlayersEach + random.Next(PlayersEach);
                var report = At(id, random.Next(-200, 200), random.Next(-120, 0), random.Next(8) == 0 ? 1 : 0);
                // Threads reach a given n at different moments, so the times that arrive may run
                // slightly backwards. They all lie within 600 ms, far inside the window, so nobody
                // expires during the test.
                var view = await presence.ReportAsync(report, Start.AddMilliseconds(n), TownRules.MaxOthers);
                var me = view.Self;
                Assert.Equal((id, report.X, report.Y, report.Stage), (me.LobbyId, me.X, me.Y, me.Stage));
                Assert.True(view.Nearest.Count <= TownRules.MaxOthers);
                Assert.All(view.Nearest, e => Assert.Equal(me.Stage, e.Stage));
                Assert.DoesNotContain(view.Nearest, e => e.LobbyId == id);
                Assert.Equal(view.Nearest.Count, view.Nearest.Select(e => e.LobbyId).Distinct().Count());
                // Tuples compare by distance first and then by id, so a list equal to its own
                // sorted copy is nearest first with ties in id order. The distances use the
                // positions in this answer, not where the others have moved since.
                var order = view.Nearest.Select(e => (Distance(e.X, e.Y, me.X, me.Y), e.LobbyId)).ToArray();
                Assert.Equal(order.Order(), order);
            }
        })));
        // An upper bound only: ids are drawn at random, so some of the 320 may never have
        // reported.
        Assert.True(await presence.CountPresentAsync(Start.AddMilliseconds(Reports)) <= Threads * PlayersEach);
    }

    // A line stays with the speaker's reports while it is fresh, so that every listener hears it once;
    // the Hangul name and line check that the kept text comes back whole.
    [Fact]
    public async Task A_chat_line_is_carried_by_the_speakers_reports_while_fresh_and_then_dropped()
    {
        var presence = Create();
        // The line's number is made from the time it was said and travels with the text.
        var said = PresenceReport.LineAt(Start);
        await presence.ReportAsync(new PresenceReport(7, "미나`", 0, 0, null, "안녕 hi", 0, said), Start, 50);
        var listener = await presence.ReportAsync(At(8, 5, 0), Start.AddSeconds(1), 50);
        Assert.Equal(("미나`", "안녕 hi", said), (listener.Nearest[0].NickName, listener.Nearest[0].Chat, listener.Nearest[0].ChatLine));

        // Nothing new is said here, one second before the line is too old, and the earlier text
        // and its number are still carried.
        var kept = await presence.ReportAsync(new PresenceReport(7, "미나`", 1, 0, null, "", 0), Start.AddSeconds(ChatRules.CarrySeconds - 1), 50);
        Assert.Equal(("안녕 hi", said), (kept.Self.Chat, kept.Self.ChatLine));
        // The same words said again get a new number, so a listener can tell a repeated line from
        // one that is merely still being carried.
        var again = PresenceReport.LineAt(Start.AddSeconds(ChatRules.CarrySeconds));
        var next = await presence.ReportAsync(new PresenceReport(7, "미나`", 1, 0, null, "안녕 hi", 0, again), Start.AddSeconds(ChatRules.CarrySeconds), 50);
        Assert.Equal(("안녕 hi", again), (next.Self.Chat, next.Self.ChatLine));

        // One second more than the carry time after the second line, the text is empty and its
        // number is 0, while the name stays.
        var dropped = await presence.ReportAsync(new PresenceReport(7, "미나`", 2, 0, null, "", 0), Start.AddSeconds(2 * ChatRules.CarrySeconds + 1), 50);
        Assert.Equal(("", 0L, "미나`"), (dropped.Self.Chat, dropped.Self.ChatLine, dropped.Self.NickName));
    }

    /// <summary>
    /// The report at 10 s sends no costume and keeps the one worn. The next comes at 26 s, 16 s
    /// later and past the 15 s window, so the old costume is forgotten. At 42 s, another 16 s on,
    /// nobody is left.
    /// </summary>
    [Fact]
    public async Task An_expired_player_coming_back_is_a_newcomer_wearing_the_default()
    {
        var presence = Create();
        const string Worn = "1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1";
        await presence.ReportAsync(At(7, 0, 0) with { Costume = Worn }, Start, 50);
        Assert.Equal(Worn, (await presence.ReportAsync(At(7, 0, 0), Start.AddSeconds(10), 50)).Self.Costume);

        var back = await presence.ReportAsync(At(7, 0, 0), Start.AddSeconds(26), 50);

        Assert.Equal(TownRules.DefaultCostume, back.Self.Costume);
        Assert.Equal(1, await presence.CountPresentAsync(Start.AddSeconds(26)));
        Assert.Equal(0, await presence.CountPresentAsync(Start.AddSeconds(42)));
    }
}

public sealed class ReportMyPosInMemoryTests() : ReportMyPosTests(PresenceKind.Memory);

[NeedsService(TestServices.RedisVariable)]
public sealed class ReportMyPosOnRedisTests() : ReportMyPosTests(PresenceKind.Redis);

public sealed class InMemoryPresenceRuleTests : PresenceRuleTests
{
    protected override IPresence Create() => new InMemoryPresence();
}

[NeedsService(TestServices.RedisVariable)]
public sealed class RedisPresenceRuleTests : PresenceRuleTests, IDisposable
{
    /// <summary>
    /// The presences made by this test. xUnit creates the class anew for each test and disposes it
    /// afterwards, so each one is closed when its test ends.
    /// </summary>
    private readonly List<RedisPresence> _made = new();

    protected override IPresence Create()
    {
        // A fresh prefix gives each presence its own keys on the shared Redis, so it starts empty
        // and tests do not see each other's players.
        var presence = new RedisPresence(TestServices.RedisConnection, TestServices.FreshRedisPrefix());
        _made.Add(presence);
        return presence;
    }

    public void Dispose()
    {
        foreach (var p in _made) p.Dispose();
    }
}

public sealed class PresenceEntryTests
{
    // A reply keeps each entry's text with the entry; a copy that moves the player must not list
    // the text of where they were, and listing an entry must not change what it equals.
    [Fact]
    public void A_copy_of_a_listed_entry_lists_its_own_place_and_equality_ignores_what_was_listed()
    {
        var seen = new DateTimeOffset(2027, 1, 1, 0, 0, 0, TimeSpan.Zero);
        var entry = new PresenceEntry(7, "Mina", 10, 20, TownRules.DefaultCostume, "hi", 0, seen);
        // Asks for the text once, so that the entry already holds it when the copies and
        // comparisons below are made.
        var listed = entry.PlaceUtf8();
        // The tail is the chat line's number and a closing 0; with no line said, the number is 0
        // too.
        Assert.Equal("`0`0"u8.ToArray(), entry.TailUtf8());
        Assert.Equal("`1798000000123`0"u8.ToArray(), (entry with { ChatLine = 1798000000123 }).TailUtf8());
        var moved = entry with { X = 30 };
        // A "with" copy takes over the record's fields, so the kept text must not be used for the
        // new place: the copy has to list x as 30, not 10.
        Assert.Equal(ReportMyPos.PlaceUtf8(7, "Mina", 30, 20, TownRules.DefaultCostume, "hi", 0), moved.PlaceUtf8());
        // The very same array comes back, so the text is made once for each entry, and listing the
        // moved copy left the first entry's text alone.
        Assert.Same(listed, entry.PlaceUtf8());
        // One entry has been listed and the other never was; they must still be equal, as must a
        // plain copy.
        Assert.Equal(new PresenceEntry(7, "Mina", 10, 20, TownRules.DefaultCostume, "hi", 0, seen), entry);
        Assert.Equal(entry with { }, entry);
    }
}
