using System.Diagnostics;
using System.Globalization;

namespace Torvela.Server.Tests;

/// <summary>
/// The login check of every request after the account's login key or ban changed, once a read
/// has put the account in the cache: through this service, through the store, and from another
/// connection to the database (as the ban command writes while the server runs).
/// </summary>
public abstract class LoginCacheTests(StoreKind store)
{
    private static readonly (string, string?)[][] Requests =
    [
        [("select", "getcharinfo")],
        [("select", "reportmypos"), ("PosX", "0"), ("PosY", "0"), ("StageType", "0"), ("LastChatMessage", ""), ("CostumeIndex", "")],
        [("select", "getcontestcostume")],
        [("select", "contestranking")],
        [("select", "buyitem"), ("BuyItemIndex", "19")],
        [("select", "endalba"), ("AlbaIndex", "1")],
        [("select", "contestvote"), ("voteid", "1"), ("voteUserID", "1")],
        [("select", "savecostume"), ("CostumeIndex", "0")],
    ];

    public static TheoryData<string, int> Cases()
    {
        var cases = new TheoryData<string, int>();
        foreach (var change in new[] { "login again", "ban", "ban from outside" })
            for (var i = 0; i < Requests.Length; i++) cases.Add(change, i);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_cached_account_never_lets_an_older_key_or_a_banned_player_in(string change, int request)
    {
        using var s = new ServerFixture(store: store);
        var f = s.LoginFields();
        var (user, key) = (f[1], f[4]);
        var id = long.Parse(user, CultureInfo.InvariantCulture);
        string Send(string k) => s.Send([("UserID", user), ("UserIDLoginKey", user), ("LoginKey", k), .. Requests[request]]);
        // On SQLite the cache is vouched for once the first poll of the store has answered.
        if (store == StoreKind.Sqlite) await Until(() => s.Service.Logins.IsTrusted);
        Assert.StartsWith("getcharinfo?1&", s.CharInfo(user, user, key));
        Assert.Equal(store == StoreKind.Sqlite ? 1 : 0, s.Service.Logins.Count);

        switch (change)
        {
            case "login again":
                var newer = s.LoginFields()[4];
                Assert.StartsWith("keyerror?", Send(key));
                Assert.StartsWith("getcharinfo?1&", s.CharInfo(user, user, newer));
                return;
            case "ban":
                await s.Store.SetBanAsync(id, long.MaxValue, "spam");
                Assert.StartsWith("banuser?0&", Send(key));
                return;
            default:
                s.Execute("UPDATE accounts SET banned_until = $u WHERE id = $id", ("$u", long.MaxValue), ("$id", id));
                // Seen within LoginCache.Fresh of the commit (by this request and by a cached read), with room for a slow machine.
                var watch = Stopwatch.StartNew();
                foreach (var ask in new Func<string>[] { () => Send(key), () => s.CharInfo(user, user, key) })
                {
                    string reply;
                    while (!(reply = ask()).StartsWith("banuser?0&", StringComparison.Ordinal))
                    {
                        Assert.True(watch.Elapsed < LoginCache.Fresh * 2, $"still answered after {watch.Elapsed}: {reply}");
                        await Task.Delay(20);
                    }
                }
                return;
        }
    }

    private static async Task Until(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "never came true");
            await Task.Delay(10);
        }
    }
}
