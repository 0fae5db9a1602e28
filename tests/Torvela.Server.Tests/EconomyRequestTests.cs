/*
 * Checks part-time jobs, advert rewards and advert items through requests to an EconomyServer,
 * which each test creates for itself with a clock that moves when the test sets it. Tests usually
 * bring the player into some state, send a request, then compare the reply with the ledger, item
 * states and account in the store. Larger groups of cases sit in dictionaries of delegates: a
 * theory receives a case's name and looks up what to set up, what to send and what to expect. The
 * store kind comes from the subclass.
 */
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;

namespace Torvela.Server.Tests;

/// <summary>Part-time jobs, advert rewards and advert items on the server's clock.</summary>
public abstract class EconomyRequestTests(StoreKind store)
{
    private static long Unix(DateTimeOffset t) => t.ToUnixTimeSeconds();

    [Fact]
    public void A_job_runs_on_the_servers_clock_and_pays_once_when_claimed()
    {
        using var e = new EconomyServer(store: store);
        // Job 1 has a NeedMin of 1, so it ends 60 seconds after the start.
        var end = Unix(EconomyServer.Start) + 60;
        Assert.Equal($"startalba?1&0`1`{end}`1&", e.StartJob("1"));
        var login = e.LoginAgain();
        // Fields 9, 10 and 13 of the login are the running job, its end and the number of jobs
        // started today.
        Assert.Equal(("1", end.ToString(), "1"), (login[9], login[10], login[13]));

        e.Wait(60);
        // The last three fields are the balance (1000 + 50), the pay and the reward item, where -1
        // means none.
        Assert.Equal("endalba?1&0`1`1`1050`50`-1&", e.ClaimJob("1"));
        var paid = e.Server.Store.Ledger(e.Id)[^1];
        Assert.Equal((50L, 1050L, "endalba 1"), (paid.Delta, paid.Balance, paid.Reason));
        login = e.LoginAgain();
        // Claiming clears the running job and its end, but today's count stays at 1.
        Assert.Equal(("-1", "0", "1"), (login[9], login[10], login[13]));
        Assert.Equal("1,0,0,0", login[8]);
    }

    [Fact]
    public void An_advert_reward_pays_the_set_jewels_with_a_ledger_row()
    {
        using var e = new EconomyServer(store: store);
        // The fixture sets AdvertRewardJewels to 25, so the balance goes from 1000 to 1025.
        Assert.Equal("adsreward?1&25`1025&", e.Reward());
        var paid = e.Server.Store.Ledger(e.Id)[^1];
        Assert.Equal((25L, 1025L, "adsreward"), (paid.Delta, paid.Balance, paid.Reason));
    }

    [Fact]
    public void An_advert_item_is_owned_for_nothing()
    {
        using var e = new EconomyServer(store: store);
        // The table prices this item at 80, yet the balance in the reply is still 1000.
        Assert.Equal($"buyitem?1&{EconomyServer.FirstAdvertItem}`1000&", e.UnlockNext());
        Assert.Equal(1, e.Server.Store.ItemStates(e.Id)[EconomyServer.FirstAdvertItem]);
        Assert.Equal(1000, e.Jewels);
    }

    /// <summary>
    /// Each setup leaves one reason to refuse. Waits of 20 seconds exceed the 15 that must lie
    /// between adverts, so there the day's number or ownership refuses; 14.999 falls just short of
    /// it. Waits of 61 seconds outlast the one-minute job, so a refused claim is not an early one.
    /// Job 3 needs 15 points and a new player has 14.
    /// </summary>
    private static readonly Dictionary<string, (Action<EconomyServer> Setup, Func<EconomyServer, string> Send, string Reply)> RefusalCases = new()
    {
        ["no such job"] = (_ => { }, e => e.StartJob("99"), "startalba?2&"),
        ["a job index that is no number"] = (_ => { }, e => e.StartJob("1 OR 1=1"), "startalba?2&"),
        ["no job index"] = (_ => { }, e => e.StartJob(null), "startalba?2&"),
        ["another job runs"] = (e => e.StartJob("1"), e => e.StartJob("4"), "startalba?2&"),
        ["the same job runs"] = (e => e.StartJob("1"), e => e.StartJob("1"), "startalba?2&"),
        ["a finished job is not claimed yet"] = (e => { e.StartJob("1"); e.Wait(61); }, e => e.StartJob("4"), "startalba?2&"),
        ["too few points"] = (_ => { }, e => e.StartJob("3"), "startalba?2&"),
        ["a claim with no job"] = (_ => { }, e => e.ClaimJob("1"), "endalba?2&"),
        ["a claim half way"] = (e => { e.StartJob("1"); e.Wait(30); }, e => e.ClaimJob("1"), "endalba?2&"),
        ["a claim with a second left"] = (e => { e.StartJob("1"); e.Wait(59); }, e => e.ClaimJob("1"), "endalba?2&"),
        ["a claim of a job that is not the running one"] = (e => { e.StartJob("1"); e.Wait(61); }, e => e.ClaimJob("4"), "endalba?2&"),
        ["a second claim"] = (e => { e.StartJob("1"); e.Wait(61); e.ClaimJob("1"); }, e => e.ClaimJob("1"), "endalba?2&"),
        ["a claim that names no job"] = (e => { e.StartJob("1"); e.Wait(61); }, e => e.ClaimJob("x"), "endalba?2&"),
        ["a reward within an advert's length"] = (e => { e.Reward(); e.Wait(14.999); }, e => e.Reward(), "adsreward?2&"),
        ["a reward beyond the day's number"] = (e => { for (var i = 0; i < 3; i++) { e.Reward(); e.Wait(20); } }, e => e.Reward(), "adsreward?2&"),
        ["an advert item within an advert's length"] = (e => { e.UnlockNext(); e.Wait(14.999); }, e => e.UnlockNext(), "buyitem?2&"),
        ["an advert item beyond the day's number"] = (e => { for (var i = 0; i < 2; i++) { e.UnlockNext(); e.Wait(20); } }, e => e.UnlockNext(), "buyitem?2&"),
        ["an advert item owned already"] = (e => { e.Buy(EconomyServer.FirstAdvertItem); e.Wait(20); }, e => e.Buy(EconomyServer.FirstAdvertItem), "buyitem?2&"),
    };

    /// <summary>
    /// Passes names because xUnit can serialise and display strings, which it cannot do with
    /// delegates.
    /// </summary>
    public static TheoryData<string> Refusals => new(RefusalCases.Keys);

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_request_is_result_2_and_changes_nothing(string why)
    {
        var (setup, send, reply) = RefusalCases[why];
        using var e = new EconomyServer(store: store);
        setup(e);
        // Taken after the setup, so that only the refused request is measured. The text includes
        // the advert times and counts, so a refused try must not lengthen the wait or use up the
        // day's number.
        var before = e.State();
        Assert.Equal(reply, send(e));
        Assert.Equal(before, e.State());
    }

    [Theory]
    [InlineData(-1.0, false)]
    [InlineData(-0.9, true)]    // the game already shows it finished: less than a whole second left
    [InlineData(0.0, true)]
    [InlineData(3600.0, true)]
    public void A_job_may_be_claimed_once_the_games_countdown_reaches_zero(double afterEnd, bool paid)
    {
        using var e = new EconomyServer(store: store);
        e.StartJob("1");
        // With -0.9 the clock stands at 59.1 seconds: 0.9 are left, which counts as zero whole
        // seconds. With -1.0 a full second is left and the claim is refused.
        e.Wait(60 + afterEnd);
        // The shared countdown rule and the server's answer must agree, or the game would offer a
        // claim that the server refuses.
        Assert.Equal(paid, GameRules.JobSecondsLeft(Unix(EconomyServer.Start) + 60, e.Server.Clock.Now.ToUnixTimeMilliseconds() / 1000.0) <= 0);
        Assert.Equal(paid, e.ClaimJob("1").StartsWith("endalba?1&", StringComparison.Ordinal));
    }

    /// <summary>
    /// The 14 points are 0 for Body, 5 for Bob and 9 for Crown hair. Item 200 adds 40 when its
    /// state is 1, giving 54; with state 2 the sum stays 14. Item 202 adds 20, giving 34.
    /// </summary>
    [Theory]
    [InlineData("", "2", true)]         // the free and always-owned items make exactly the 14 points needed
    [InlineData("", "3", false)]        // 15 needed
    [InlineData("200:1", "3", true)]
    [InlineData("200:2", "3", false)]   // only a mark of exactly 1 counts
    [InlineData("202:1", "3", true)]    // a job item counts once owned
    public async Task The_points_that_open_a_job_are_counted_on_the_server(string states, string job, bool starts)
    {
        using var e = new EconomyServer(store: store);
        // An empty text yields no pairs, so the player keeps just the free and always-owned items.
        foreach (var pair in states.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = pair.Split(':');
            await e.Server.Store.SetItemStateAsync(e.Id, int.Parse(p[0]), int.Parse(p[1]));
        }
        Assert.Equal(starts, e.StartJob(job).StartsWith("startalba?1&", StringComparison.Ordinal));
    }

    /// <summary>
    /// The fixture sets JobRewardEvery to 3. Job 1 hands out 202 at its third completion and
    /// nothing at the sixth, because the player owns it by then.
    /// </summary>
    [Theory]
    [InlineData("1", "", new[] { -1, -1, 202, -1, -1, -1 })]   // every third completion, while not owned
    [InlineData("1", "202", new[] { -1, -1, -1, -1, -1, -1 })] // owned already
    [InlineData("4", "", new[] { -1, -1, -1, -1, -1, -1 })]    // its item is the contest's, not a job's
    public async Task A_jobs_reward_item_is_handed_out_by_the_completion_count(string job, string owned, int[] items)
    {
        using var e = new EconomyServer(store: store);
        if (owned.Length > 0) await e.Server.Store.SetItemStateAsync(e.Id, int.Parse(owned), 1);
        var handed = new List<int>();
        for (var i = 1; i <= items.Length; i++)
        {
            e.StartJob(job);
            e.Wait(60);
            var record = Assert.Single(Replies.Read<EndAlba.Record>(EndAlba.Request, Payload(e.ClaimJob(job))));
            Assert.Equal(i, record.Count);
            handed.Add(record.RewardItem);
        }
        Assert.Equal(items, handed);
        var states = e.Server.Store.ItemStates(e.Id);
        // Item 202 must be marked 1 if it was owned beforehand or handed out in the loop, and must
        // not be otherwise.
        Assert.Equal(owned == "202" || items.Contains(202), states.GetValueOrDefault(202) == 1);
        Assert.False(states.ContainsKey(203));
    }

    /// <summary>
    /// Fails with the whole reply as its message unless the result is 1, then returns the part that
    /// holds the records.
    /// </summary>
    private static string Payload(string reply)
    {
        Assert.True(ReplyText.TryParse(reply, out _, out var code, out var payload), reply);
        Assert.Equal("1", code);
        return payload;
    }

    // what is taken, how many a day, how far apart
    private static readonly Dictionary<string, (Func<EconomyServer, string> Take, int PerDay, double Apart)> DailyLimitCases = new()
    {
        ["job"] = (e => { if (e.Server.Store.FindAccount(e.Id)!.RunningJob != -1) e.ClaimJob("1"); return e.StartJob("1"); }, GameRules.DailyJobLimit, 61),
        ["reward"] = (e => e.Reward(), 3, 15),
        ["advert item"] = (e => e.UnlockNext(), 2, 15),
    };

    public static TheoryData<string> DailyLimits => new(DailyLimitCases.Keys);

    [Theory]
    [MemberData(nameof(DailyLimits))]
    public void Each_days_limit_ends_at_midnight_korean_time(string kind)
    {
        // For jobs, take first claims the job that the previous call left running. Without that,
        // the running job would cause the refusal instead of the day's limit.
        var (take, perDay, apart) = DailyLimitCases[kind];
        using var e = new EconomyServer(store: store);
        // Taken and Refused each send a real request, so every call can use up one of the day's
        // number.
        bool Taken() => take(e).Contains("?1&", StringComparison.Ordinal);
        bool Refused() => take(e).EndsWith("?2&", StringComparison.Ordinal);
        for (var i = 0; i < perDay; i++)
        {
            Assert.True(Taken(), $"{kind} {i + 1}");
            e.Wait(apart);
        }
        Assert.True(Refused(), kind);
        // The clock starts at 10:00 UTC, so the waits above must add up to less than five hours,
        // or this would turn it back.
        e.Server.Clock.Now = DateTimeOffset.Parse("2026-12-23T14:59:59.999Z");   // a moment before midnight in Korea
        Assert.True(Refused(), kind);
        e.Server.Clock.Now = DateTimeOffset.Parse("2026-12-23T15:00:00Z");
        Assert.True(Taken(), kind);
    }

    [Fact]
    public void The_days_job_count_starts_again_at_one_in_the_reply_and_at_login()
    {
        using var e = new EconomyServer(store: store);
        e.StartJob("1");
        // The job started yesterday is claimed today. That claim does not count towards the new
        // day, so the next start is number 1.
        e.Server.Clock.Now = DateTimeOffset.Parse("2026-12-23T15:00:00Z");
        e.ClaimJob("1");
        var end = Unix(e.Server.Clock.Now) + 60;
        Assert.Equal($"startalba?1&0`1`{end}`1&", e.StartJob("1"));
        Assert.Equal("1", e.LoginAgain()[13]);
    }

    // what is sent, and what it leaves: jewels paid, advert items owned, the running job, completions of job 1
    private static readonly Dictionary<string, (Action<EconomyServer> Setup, Func<EconomyServer, string> Send, (long Paid, int Unlocked, int Running, int Completed) Expected)> AtOnceCases = new()
    {
        ["claims of one job"] = (e => { e.StartJob("1"); e.Wait(60); }, e => e.ClaimJob("1"), (50, 0, -1, 1)),
        ["starts of one job"] = (_ => { }, e => e.StartJob("1"), (0, 0, 1, 0)),
        ["advert rewards"] = (_ => { }, e => e.Reward(), (25, 0, -1, 0)),
        ["unlocks of advert items"] = (_ => { }, e => e.UnlockNext(), (0, 1, -1, 0)),
    };

    public static TheoryData<string> AtOnce => new(AtOnceCases.Keys);

    [Theory]
    [MemberData(nameof(AtOnce))]
    public async Task Fifty_at_once_take_effect_once(string what)
    {
        var (setup, send, expected) = AtOnceCases[what];
        using var e = new EconomyServer(store: store);
        setup(e);
        var before = e.Jewels;
        var replies = new string[50];
        // Parallel.For blocks its caller, so it runs in a task that can be given a time limit: a
        // deadlock then fails the test after 60 seconds instead of hanging it.
        await Task.Run(() => Parallel.For(0, 50, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i => replies[i] = send(e)))
            .WaitAsync(TimeSpan.FromSeconds(60));

        // The clock stands still during the run. Each unlock asks for a different item, so there
        // the gap between adverts refuses the other 49, not ownership.
        Assert.Single(replies, r => r.Contains("?1&", StringComparison.Ordinal));
        Assert.Equal(49, replies.Count(r => r.EndsWith("?2&", StringComparison.Ordinal)));
        var ledger = e.Server.Store.Ledger(e.Id).Skip(1).ToList(); // after the starting jewels
        Assert.Equal(expected.Paid, e.Jewels - before);
        // A case that pays nothing must leave no ledger row at all, not a row of zero.
        Assert.Equal(expected.Paid == 0 ? [] : [expected.Paid], ledger.Select(l => l.Delta));
        Assert.Equal(expected.Unlocked, e.Server.Store.ItemStates(e.Id).Keys.Count(k => k >= EconomyServer.FirstAdvertItem));
        Assert.Equal(expected.Running, e.Server.Store.FindAccount(e.Id)!.RunningJob);
        // A job never completed may have no entry, which reads as 0 here.
        Assert.Equal(expected.Completed, e.Server.Store.JobCounts(e.Id).GetValueOrDefault(1));
    }
}
