/*
 * Checks that the server settles refusals and reads without needing the store's writer. HoldWriter
 * parks one write inside its commit, and while it is parked the tests send requests that must
 * still be answered and must leave the stored state as it was. A last test sends a purchase that
 * does write, and expects it to wait until the hold is disposed. Whatever a case needs stored has
 * to be written before the hold begins, since a write made during it would queue.
 */
using Torvela.Protocol;

namespace Torvela.Server.Tests;

/// <summary>
/// A request that will be refused is refused from what the reads show: with the writer held in a
/// commit, refusals and reads still answer at once.
/// </summary>
public class RefusalWithoutWriterTests
{
    /// <summary>
    /// Bounds each wait, so a request stuck behind the writer ends in a TimeoutException instead of
    /// hanging the run.
    /// </summary>
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(5);

    private static readonly string Worn = ContestServer.Costume(0, 328);

    // what comes before (writer free), the request (writer held), the refusal
    private static readonly Dictionary<string, (Action<EconomyServer> Before, Func<EconomyServer, string> Request, string Refusal)> EconomyCases = new()
    {
        ["a purchase beyond the balance"] = (e => e.Server.Store.AdjustJewelsAsync(e.Id, -800, "spent", 0).Wait(), e => e.Buy(200), "buyitem?2&"),
        ["an item owned already"] = (e => e.Buy(200), e => e.Buy(200), "buyitem?2&"),
        ["an advert item owned already"] = (e => e.Buy(EconomyServer.FirstAdvertItem), e => { e.Wait(15); return e.Buy(EconomyServer.FirstAdvertItem); }, "buyitem?2&"),
        ["an advert item too soon"] = (e => e.UnlockNext(), e => e.UnlockNext(), "buyitem?2&"),
        ["an advert item beyond the day's count"] = (e => { e.UnlockNext(); e.Wait(15); e.UnlockNext(); e.Wait(15); }, e => e.UnlockNext(), "buyitem?2&"),
        ["an advert reward too soon"] = (e => e.Reward(), e => e.Reward(), "adsreward?2&"),
        ["a job while one runs"] = (e => e.StartJob("1"), e => e.StartJob("4"), "startalba?2&"),
        ["a job beyond the day's count"] = (e =>
        {
            // Each pass claims its job before the next one starts, waiting 61 where the too-early
            // case waits only 30. No job is left running, so the refusal comes from the day's
            // count and not from a job in progress.
            for (var i = 0; i < GameRules.DailyJobLimit; i++) { e.StartJob("1"); e.Wait(61); e.ClaimJob("1"); }
        }, e => e.StartJob("1"), "startalba?2&"),
        ["a claim with no job"] = (_ => { }, e => e.ClaimJob("1"), "endalba?2&"),
        ["a claim too early"] = (e => e.StartJob("1"), e => { e.Wait(30); return e.ClaimJob("1"); }, "endalba?2&"),
        ["a claim of another job"] = (e => e.StartJob("1"), e => { e.Wait(61); return e.ClaimJob("4"); }, "endalba?2&"),
        ["an outfit kept already"] = (e => e.Send(("select", "savecostume"), ("UserID", e.User), ("CostumeIndex", Worn)),
            e => e.Send(("select", "savecostume"), ("UserID", e.User), ("CostumeIndex", Worn)), "savecostume?2&"),
        ["a sixty-first outfit"] = (e =>
        {
            // Distinct texts written straight to the store fill the limit. None of them equals
            // Worn, so the save is refused for the count and not as a duplicate.
            for (var i = 0; i < GameRules.MaxSavedOutfits; i++) e.Server.Store.AddOutfitAsync(e.Id, $"kept {i}", 0).Wait();
        }, e => e.Send(("select", "savecostume"), ("UserID", e.User), ("CostumeIndex", Worn)), "savecostume?2&"),
        ["a banned player's login"] = (e => e.Server.Store.SetBanAsync(e.Id, long.MaxValue, "spam").Wait(), e => e.Server.Login(), "banuser?0&permanently"),
        ["a delete of an outfit not kept"] = (_ => { }, e => e.Send(("select", "deletecostume"), ("UserID", e.User), ("DeleteCostumeIndex", "77")), "deletecostume?2&"),
    };

    /// <summary>
    /// Only the names are theory data: delegates cannot be serialised, so the test looks its case
    /// up by name.
    /// </summary>
    public static TheoryData<string> Economy => new(EconomyCases.Keys);

    [Theory]
    [MemberData(nameof(Economy))]
    public async Task A_refusal_answers_while_the_writer_is_held(string why)
    {
        var (before, request, refusal) = EconomyCases[why];
        using var e = new EconomyServer();
        before(e);
        // Taken after the set-up and before the hold, so the comparison at the end covers the
        // refused request alone.
        var state = e.State();
        // Declared outside the hold so that the assertions run once the writer is free again. The
        // request blocks its thread, hence Task.Run; on a timeout the using still releases the
        // writer.
        string reply;
        using (e.Server.HoldWriter())
            reply = await Task.Run(() => request(e)).WaitAsync(Soon);
        Assert.Equal(refusal, reply);
        Assert.Equal(state, e.State());
    }

    [Fact]
    public async Task Contest_refusals_and_reads_answer_while_the_writer_is_held()
    {
        using var s = new ContestServer();
        var (a, b) = (s.Join(), s.Join());
        Assert.StartsWith("uploadcontest?1&", a.Enter(), StringComparison.Ordinal);
        var entry = s.EntryOf(a);
        var state = s.State();
        using (s.Server.HoldWriter())
        {
            var replies = await Task.Run(() => new[]
            {
                a.Enter(),                               // a second entry in the round
                b.Vote(entry, a.User),                   // never handed to b
                a.Vote(entry, a.User),                   // one's own
                a.Ranking(),
                a.Send(("select", "getcharinfo")),
                a.Send(("select", "reportmypos"), ("PosX", "10"), ("PosY", "20"), ("StageType", "0"), ("CostumeIndex", Worn), ("LastChatMessage", "")),
            }).WaitAsync(Soon);
            // The replies keep the order of the array above: the three refusals come first, then
            // the ranking, the profile and the position report.
            Assert.Equal(["uploadcontest?2&", "contestvote?2&", "contestvote?2&"], replies[..3]);
            Assert.StartsWith($"contestranking?1&{a.Name}`", replies[3], StringComparison.Ordinal);
            Assert.Equal("getcharinfo?1&", replies[4]);
            Assert.StartsWith("reportmypos?1&", replies[5], StringComparison.Ordinal);
        }
        Assert.Equal(state, s.State());
    }

    [Fact]
    public async Task A_request_that_writes_waits_for_the_writer_and_then_lands()
    {
        using var e = new EconomyServer();
        Task<string> buy;
        using (e.Server.HoldWriter())
        {
            buy = Task.Run(() => e.Buy(200));
            await Task.Delay(200);
            // A refusal would have been back well within the 200 ms; a purchase that has to write
            // cannot finish while the commit is parked.
            Assert.False(buy.IsCompleted);
        }
        Assert.Equal("buyitem?1&200`700&", await buy.WaitAsync(Soon));
    }
}
