/*
 * Runs a table of named races, each against a database opened as two separate stores. A race's
 * setup runs once through the first store, then its attempts are released together, split between
 * the two stores. The test compares the number of attempts that report success with the number the
 * race allows, then reads the resulting balances, ledger rows or entries, so a write that landed
 * without being reported also shows. The derived classes only choose the database engine.
 */
using Torvela.Server.Storage;

namespace Torvela.Server.Tests;

/// <summary>
/// Two stores on one database, as two servers sharing it, taking the same request many times at
/// once: each rule lets exactly as many through as it would one after the other.
/// </summary>
public abstract class StoreRaceTests(StoreKind kind) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each race, so this is created and disposed once
    /// per race.
    /// </summary>
    private readonly TestDatabase _database = new(kind);

    public void Dispose()
    {
        _database.Dispose();
        GC.SuppressFinalize(this);
    }

    // Setup returns a value the attempts need (an entry's identifier, say); an attempt says whether it went through.
    public sealed record Race(Func<IGameStore, long, Task<long>> Setup, Func<IGameStore, long, long, int, Task<bool>> Attempt, int Tries, int Through, Action<IGameStore, long, long> Check);

    /// <summary>
    /// Setup for races whose attempts need no value; the 0 is passed on and ignored.
    /// </summary>
    private static Task<long> Nothing(IGameStore s, long id) => Task.FromResult(0L);

    /// <summary>
    /// Checks count from the test account's first 1000 jewels and the ledger row that goes with
    /// them. Twenty purchases at 300 each, for example, let 3 through: 1000 - 3 * 300 = 100 jewels,
    /// and 1 + 3 = 4 rows.
    /// </summary>
    private static readonly Dictionary<string, Race> Races = new()
    {
        ["one purchase of an item"] = new(Nothing,
            async (s, id, _, _) => await s.BuyItemAsync(id, 200, 300, 100) is not null, 50, 1,
            (s, id, _) =>
            {
                Assert.Equal(700, s.FindAccount(id)!.Jewels);
                // The whole ledger is compared in order, so a second charge would fail here even
                // if the account's balance still read 700.
                Assert.Equal([1000L, 700L], s.Ledger(id).Select(l => l.Balance));
                Assert.Equal(1, s.ItemStates(id)[200]);
            }),
        ["purchases up to the balance"] = new(Nothing,
            async (s, id, _, i) => await s.BuyItemAsync(id, 300 + i, 300, 100) is not null, 20, 3,
            (s, id, _) => Assert.Equal((100L, 4), (s.FindAccount(id)!.Jewels, s.Ledger(id).Count))),
        ["60 outfits at most"] = new(Nothing,
            async (s, id, _, i) => await s.AddOutfitAsync(id, "c" + i, 100, 60) is not null, 80, 60,
            (s, id, _) => Assert.Equal(60, s.Outfits(id).Count)),
        ["one outfit of one costume"] = new(Nothing,
            async (s, id, _, _) => await s.AddOutfitAsync(id, "same", 100, 60) is not null, 20, 1,
            (s, id, _) => Assert.Single(s.Outfits(id))),
        ["one running job"] = new(Nothing,
            async (s, id, _, _) => await s.StartJobAsync(id, 1, 500, 1, 5) is not null, 20, 1,
            (s, id, _) => Assert.Equal((1, 1), (s.FindAccount(id)!.RunningJob, s.FindAccount(id)!.TodayJobs))),
        ["one claim of a job"] = new(async (s, id) => (await s.StartJobAsync(id, 1, 500, 1, 5))!.Value,
            async (s, id, _, _) => await s.ClaimJobAsync(id, 1, 600, 40, _ => -1, 600) is not null, 20, 1,
            (s, id, _) => Assert.Equal((1040L, 2, 1), (s.FindAccount(id)!.Jewels, s.Ledger(id).Count, s.JobCounts(id)[1]))),
        // All at the same moment: with no spacing only the day's count holds them back (a use timed
        // before the last one is refused, which would make the count depend on the order of arrival).
        ["adverts up to the day's limit"] = new(Nothing,
            async (s, id, _, _) => await s.PayAdvertRewardAsync(id, 25, new AdvertLimit(AdvertLimit.Reward, 1_000_000, 0, 1, 3), 100) is not null, 20, 3,
            (s, id, _) => Assert.Equal((1075L, 4), (s.FindAccount(id)!.Jewels, s.Ledger(id).Count))),
        ["one contest entry a round"] = new(Nothing,
            async (s, id, _, i) => await s.AddContestEntryAsync(id, "Mina", "c" + i, 0, 10, 5) is not null, 20, 1,
            (s, _, _) => Assert.Single(s.ContestLeaders(0, 10))),
        ["one vote a player and entry"] = new(async (s, id) =>
            {
                // The entry belongs to a second account, so the votes under test are for somebody
                // else's entry.
                var entrant = (await s.LoginAsync("entrant", "Jun", "CD", 1000, 9, 1)).Account.Id;
                var entry = (await s.AddContestEntryAsync(entrant, "Jun", "c", 0, 10, 2))!.Value;
                Assert.Single(await s.HandOutContestEntriesAsync(id, 0, n => n, 3));
                return entry;
            },
            async (s, id, entry, _) => await s.VoteContestAsync(id, entry, s.ContestLeaders(0, 1)[0].AccountId, 0, 2, 2, 6) is not null, 20, 1,
            (s, id, _) => Assert.Equal((1, 1002L, 2), (s.ContestLeaders(0, 1)[0].Likes, s.FindAccount(id)!.Jewels, s.Ledger(id).Count))),
        ["one settlement a round"] = new(async (s, id) =>
            {
                // Four accounts enter for three places, so a settlement that ran twice would show
                // as extra or repeated awards.
                await s.AddContestEntryAsync(id, "Mina", "c", 0, 10, 2);
                for (var i = 0; i < 3; i++)
                {
                    var other = (await s.LoginAsync("entrant" + i, "P", "CD", 1000, 9, 1)).Account.Id;
                    await s.AddContestEntryAsync(other, "P", "c", 0, 10, 2);
                }
                return 0;
            },
            async (s, _, _, _) => (await s.SettleContestRoundsAsync(20, 3, 821)).Count > 0, 12, 1,
            (s, id, _) =>
            {
                Assert.Equal([1, 2, 3], s.ContestAwards().Select(a => a.Place));
                Assert.Equal(3, s.ContestAwards().Select(a => a.AccountId).Distinct().Count());
            }),
    };

    /// <summary>
    /// Only the key is passed as test data; the race, which is made of delegates, is looked up
    /// inside the test.
    /// </summary>
    public static TheoryData<string> Names => new(Races.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public async Task Two_servers_at_once_let_through_what_one_would(string name)
    {
        var race = Races[name];
        using var first = _database.Open();
        using var second = _database.Open();
        var id = (await first.LoginAsync("g", "Mina", "AB", 1000, 5, 1)).Account.Id;
        var value = await race.Setup(first, id);

        // Without this option SetResult could run the waiting attempts one after another on its
        // own thread, each up to its first real wait, and the race would be weaker.
        var start = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var attempts = Enumerable.Range(0, race.Tries).Select(i => Task.Run(async () =>
        {
            await start.Task;
            // Even attempts go to the first store and odd ones to the second. The index also lets
            // a race vary its request, as with item 300 + i.
            return await race.Attempt(i % 2 == 0 ? first : second, id, value, i);
        })).ToArray();
        start.SetResult();
        // An attempt that throws fails the test here instead of counting as refused.
        var through = (await Task.WhenAll(attempts)).Count(t => t);

        Assert.Equal(race.Through, through);
        // Read through the second store, although setup went through the first, so the result must
        // be visible across both.
        race.Check(second, id, value);
    }
}

/// <summary>
/// The theory is inherited, so the full table of races runs here too.
/// </summary>
public sealed class SqliteStoreRaceTests() : StoreRaceTests(StoreKind.Sqlite);

[NeedsService(TestServices.PostgresVariable)]
public sealed class PostgresStoreRaceTests() : StoreRaceTests(StoreKind.Postgres);
