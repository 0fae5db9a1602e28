using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Torvela.Server.Tests;

/// <summary>
/// A signed-in player on a service with small tables of the test's own: free and always-owned
/// items worth 14 points, a jewel item worth 40, job items, a contest item and many advert items,
/// and four one-to-ten-minute jobs.
/// </summary>
public sealed class EconomyServer : IDisposable
{
    public const int AdvertItems = 60, FirstAdvertItem = 300;

    /// <summary>The clock the fixture starts at: 19:00 on 23 December in Korea.</summary>
    public static readonly DateTimeOffset Start = new(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);

    private readonly string _tables = Directory.CreateTempSubdirectory("torvela-tables-").FullName;
    private int _advertItemsAsked;

    public ServerFixture Server { get; }
    public string User { get; }
    public string LoginKey { get; private set; }
    public long Id => long.Parse(User, CultureInfo.InvariantCulture);

    public EconomyServer(Action<GameServerOptions>? configure = null, StoreKind store = StoreKind.Sqlite)
    {
        void Table(string name, IEnumerable<string> lines) => File.WriteAllText(Path.Combine(_tables, name + ".txt"), string.Concat(lines.Select(l => l + "\r\n")));
        Table("CAT", ["index|Name|Back|Front|isShow|CategoryIndex", "0|Body|t|f|0|1", "1|Hair|t|f|1|2", "2|Top|t|f|1|3"]);
        Table("ITM3", [
            "index|Category|Name|Icon|Res|Buy|Show|Price|Point|Sub|Store",
            "0|1|Body|i|r|0|0|0|0|0|0",
            "328|2|Bob|i|r|0|1|0|5|0|0",
            "205|2|Crown hair|i|r|100|1|0|9|0|0",
            "200|3|Blouse|i|r|1|1|300|40|0|0",
            "202|3|Job shirt|i|r|2|1|0|20|0|0",
            "206|2|Job hair|i|r|2|1|0|20|0|0",
            "203|3|Contest shirt|i|r|3|1|0|20|0|0",
            .. Enumerable.Range(FirstAdvertItem, AdvertItems).Select(i => $"{i}|3|Advert shirt|i|r|4|1|80|15|0|0"),
        ]);
        Table("ALB", [
            "index|a|b|c|d|NeedMin|Jewels|Open|e|f|g|h|i|j|Reward",
            "1|a|b|c|d|1|50|0|e|f|g|100|i|j|202",
            "2|a|b|c|d|10|80|14|e|f|g|100|i|j|206",
            "3|a|b|c|d|1|30|15|e|f|g|100|i|j|202",
            "4|a|b|c|d|1|10|0|e|f|g|100|i|j|203",
        ]);
        Server = new ServerFixture(o =>
        {
            o.TablesFolder = _tables;
            o.AdvertRewardJewels = 25;
            o.AdvertSeconds = 15;
            o.AdvertRewardsPerDay = 3;
            o.AdvertItemsPerDay = 2;
            o.JobRewardEvery = 3;
            configure?.Invoke(o);
        }, store);
        Server.Clock.Now = Start;
        var fields = Server.LoginFields();
        (User, LoginKey) = (fields[1], fields[4]);
    }

    /// <summary>Signs in again (as the game does at its next start) and returns the profile's fields.</summary>
    public string[] LoginAgain()
    {
        var fields = Server.LoginFields();
        LoginKey = fields[4];
        return fields;
    }

    public string Send(params (string key, string? value)[] fields)
        => Server.Send([("UserIDLoginKey", User), ("LoginKey", LoginKey), .. fields]);

    public string StartJob(string? job) => Send(("select", "startalba"), ("UserID", User), ("AlbaIndex", job));
    public string ClaimJob(string? job) => Send(("select", "endalba"), ("UserID", User), ("AlbaIndex", job));
    public string Reward() => Send(("select", "adsreward"), ("UserID", User));
    public string Buy(int item) => Send(("select", "buyitem"), ("UserID", User), ("BuyItemIndex", item.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Takes the next advert item not asked for yet (also from several threads at once).</summary>
    public string UnlockNext() => Buy(FirstAdvertItem + Interlocked.Increment(ref _advertItemsAsked) - 1);

    public void Wait(double seconds) => Server.Clock.Now = Server.Clock.Now.AddSeconds(seconds);

    public long Jewels => Server.Store.FindAccount(Id)!.Jewels;

    /// <summary>Everything the player's requests can change, as one text to compare.</summary>
    public string State()
        => Server.Rows(Id,
            "SELECT jewels, running_job, job_end, today_jobs, today_jobs_day FROM accounts WHERE id = $id",
            "SELECT delta, balance, reason FROM ledger WHERE account_id = $id ORDER BY id",
            "SELECT item_index, state FROM item_states WHERE account_id = $id ORDER BY item_index",
            "SELECT job_index, count FROM job_counts WHERE account_id = $id ORDER BY job_index",
            "SELECT kind, last_at_ms, day, day_count FROM advert_uses WHERE account_id = $id ORDER BY kind");

    public void Dispose()
    {
        Server.Dispose();
        try { Directory.Delete(_tables, recursive: true); } catch (IOException) { }
    }
}
