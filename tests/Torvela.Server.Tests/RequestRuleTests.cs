/*
 * Checks how the service answers requests by their keys, bans and malformed fields, comparing
 * whole reply texts. The class is abstract and takes a StoreKind, so a subclass decides which
 * database the same tests run on. Each test builds its own ServerFixture, which gives it a fresh
 * database and a clock that moves only when set.
 */
namespace Torvela.Server.Tests;

public abstract class RequestRuleTests(StoreKind store)
{
    /// <summary>
    /// The rows hold functions because ids and keys exist only once the test has logged in. In a
    /// login's fields, index 1 is the user id and index 4 the login key.
    /// </summary>
    public static TheoryData<string, Func<string[], string[], (string? user, string? keyUser, string? key)>> KeyCases => new()
    {
        // what is sent, given the first and the second login's fields
        { "getcharinfo?1&", (a, b) => (b[1], b[1], b[4]) },
        { "keyerror?0&", (a, b) => (b[1], b[1], a[4]) },          // the older login: logged in elsewhere since
        { "keyerror?0&", (a, b) => (b[1], b[1], "12345") },
        { "keyerror?0&", (a, b) => (b[1], b[1], null) },
        { "keyerror?0&", (a, b) => (b[1], "999", b[4]) },         // the key of another user id
        { "keyerror?0&", (a, b) => ("999", "999", b[4]) },        // no such account
        { "error?0&Bad field: UserID.", (a, b) => ("1' OR '1'='1", b[1], b[4]) },
        { "error?0&Bad field: UserID.", (a, b) => ("-1", b[1], b[4]) },
        { "error?0&Bad field: UserID.", (a, b) => ("99999999999999999999", b[1], b[4]) },
        { "error?0&Missing field: UserID.", (a, b) => (null, b[1], b[4]) },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Every_request_but_login_carries_the_keys_of_the_latest_login(string reply, Func<string[], string[], (string? user, string? keyUser, string? key)> send)
    {
        using var s = new ServerFixture(store: store);
        var first = s.LoginFields();
        // Same default Google id, so this logs into the same account again, and the first login's
        // key must stop working.
        var second = s.LoginFields();
        var (user, keyUser, key) = send(first, second);
        // user may be null despite the operator: that row tests the missing field.
        Assert.Equal(reply, s.CharInfo(user!, keyUser, key));
    }

    [Fact]
    public async Task The_profile_request_lists_the_saved_outfits_in_order()
    {
        using var s = new ServerFixture(store: store);
        var f = s.LoginFields();
        var id = long.Parse(f[1]);
        var a = await s.Store.AddOutfitAsync(id, "0,328,151", 1);
        // An empty outfit must still be listed, as its id and a backtick with nothing behind it.
        var b = await s.Store.AddOutfitAsync(id, "", 2);
        await s.Store.AddOutfitAsync(long.Parse(s.LoginFields("g-2")[1]), "1,2", 3); // someone else's
        Assert.Equal($"getcharinfo?1&{a}`0,328,151&{b}`&", s.CharInfo(f[1], f[1], f[4]));
    }

    [Fact]
    public async Task A_banned_account_is_told_how_long_and_a_lifted_ban_lets_it_in()
    {
        using var s = new ServerFixture(store: store);
        var f = s.LoginFields();
        var id = long.Parse(f[1]);
        await s.Store.SetBanAsync(id, s.Clock.Now.AddDays(3).ToUnixTimeSeconds(), "spam");

        Assert.Equal("banuser?0&3 days", s.CharInfo(f[1], f[1], f[4]));
        Assert.Equal("banuser?0&3 days", s.Login());
        // Three days less two days and one hour leaves 23 hours, so the text changes from days to
        // hours.
        s.Clock.Now = s.Clock.Now.AddDays(2).AddHours(1);
        Assert.Equal("banuser?0&23 hours", s.Login());
        // A null end lifts the ban, and the next login succeeds without the clock moving.
        await s.Store.SetBanAsync(id, null, "");
        Assert.StartsWith("login?1&", s.Login());
    }

    [Theory]
    [InlineData(3 * 86400, "3 days")]
    [InlineData(86400 + 1, "2 days")]
    [InlineData(86400, "1 day")]
    [InlineData(7200, "2 hours")]
    [InlineData(3600, "1 hour")]
    [InlineData(59, "1 minute")]
    [InlineData(150, "3 minutes")]
    public void The_time_a_ban_has_left_reads_plainly(long seconds, string text)
    {
        // With now at 1000, the seconds are exactly what is left. Parts round up: 86401 seconds
        // read as 2 days and 150 as 3 minutes.
        Assert.Equal(text, Rules.GameClock.BanLeft(1000 + seconds, 1000));
        // The game reads the same text back to word it in the player's language.
        Assert.True(Protocol.BanLeft.TryRead(text, out var count, out var unit));
        Assert.Equal(text, Protocol.BanLeft.Words(count, unit));
    }

    /// <summary>
    /// A null select and an absent one get the same reply. The last row sends 34 fields, k0 to k32
    /// plus select.
    /// </summary>
    public static TheoryData<(string, string?)[], string> Refused => new()
    {
        { [("select", "nosuch")], "error?0&Unknown request." },
        { [("select", null)], "error?0&Missing field: select." },
        { [("GoogleID", "g")], "error?0&Missing field: select." },
        { [("select", "login")], "error?0&Missing field: GoogleID." },
        { [("select", "login"), ("GoogleID", new string('g', 129))], "error?0&Bad field: GoogleID." },
        { [("select", "login"), ("GoogleID", "g\u0000")], "error?0&Bad field: GoogleID." },
        { [("select", "login"), ("GoogleID", "g"), ("UserNickName", new string('n', 1025))], "error?0&Field too long: UserNickName." },
        { Enumerable.Range(0, 33).Select(i => ("k" + i, (string?)"v")).Prepend(("select", "login")).ToArray(), "error?0&Too many fields." },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_readable_request_that_breaks_a_rule_gets_an_error_and_changes_nothing((string, string?)[] fields, string reply)
    {
        using var s = new ServerFixture(store: store);
        Assert.Equal(reply, s.Send(fields));
        // The database started empty, so finding no account 1 shows that the refused logins
        // created none.
        Assert.Null(s.Store.FindAccount(1));
    }
}
