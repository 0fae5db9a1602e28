/*
 * Runs the buy, save and delete requests against a real server whose small item tables are written
 * to a temporary folder first. A derived class picks the store, so the same expectations hold for
 * each one it is given. xUnit builds a new instance per test case, so each starts with a fresh
 * server and one new account holding 1000 jewels. Replies are compared as exact text, then the
 * store is read to confirm what was kept.
 */
using Torvela.Protocol;

namespace Torvela.Server.Tests;

/// <summary>Buying, saving and deleting outfits, on tables of the test's own.</summary>
public abstract class DressingRequestTests : IDisposable
{
    private readonly string _tables = Directory.CreateTempSubdirectory("torvela-tables-").FullName;
    private readonly ServerFixture _server;
    private readonly string _user, _loginKey;

    /// <summary>
    /// The tables must be on disk before the fixture is created, because the server is pointed at
    /// their folder. An item's Category matches a CategoryIndex in CAT, whose own index is the
    /// costume slot: 321 has category 14, so it belongs in slot 13.
    /// </summary>
    protected DressingRequestTests(StoreKind store)
    {
        void Table(string name, params string[] lines) => File.WriteAllText(Path.Combine(_tables, name + ".txt"), string.Concat(lines.Select(l => l + "\r\n")));
        Table("CAT", "index|Name|Back|Front|isShow|CategoryIndex", "0|Body|t|f|0|1", "1|Hair|t|f|1|2", "2|Top|t|f|1|3", "13|Background|t|f|1|14");
        // The Buy column sets how an item is obtained, and the tests rely on these values: 0 is
        // free, 1 costs jewels, 2 is a job reward, 3 the contest reward and 100 always owned. Item
        // 201 costs 1001, one jewel more than a new account has.
        Table("ITM3", "index|Category|Name|Icon|Res|Buy|Show|Price|Point|Sub|Store",
            "0|1|Body|i|r|0|0|0|0|0|0",
            "328|2|Bob|i|r|0|1|0|5|0|0",
            "151|3|Tee|i|r|0|1|0|5|0|0",
            "321|14|Room|i|r|0|1|0|0|0|0",
            "200|3|Blouse|i|r|1|1|300|40|0|0",
            "201|3|Knit|i|r|1|1|1001|50|0|0",
            "202|3|Job shirt|i|r|2|1|0|20|0|0",
            "203|3|Contest shirt|i|r|3|1|0|20|0|0",
            "204|3|Advert shirt|i|r|4|1|80|20|0|0",
            "205|2|Crown hair|i|r|100|1|0|9|0|0");
        Table("ALB", "index|a|b|c|d|NeedMin|Jewels|Open|e|f|g|h|i|j|Reward", "1|a|b|c|d|10|50|0|e|f|g|100|i|j|202");
        _server = new ServerFixture(o => o.TablesFolder = _tables, store);
        var fields = _server.LoginFields();
        (_user, _loginKey) = (fields[1], fields[4]);
    }

    public void Dispose()
    {
        // The server stops before the folder it was given is deleted. A failed delete is not
        // swallowed here, so it would fail the test.
        _server.Dispose();
        Directory.Delete(_tables, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Adds the credentials but not UserID, which each caller has to pass itself.
    /// </summary>
    private string Send(params (string key, string? value)[] fields)
        => _server.Send([("UserIDLoginKey", _user), ("LoginKey", _loginKey), .. fields]);

    private string Buy(string item) => Send(("select", "buyitem"), ("UserID", _user), ("BuyItemIndex", item));

    /// <summary>
    /// Read from the store and not from a reply, so assertions on it check the balance that was
    /// actually kept.
    /// </summary>
    private long Jewels => _server.Store.FindAccount(long.Parse(_user))!.Jewels;

    [Fact]
    public void A_jewel_item_is_bought_once_at_the_tables_price()
    {
        Assert.Equal("buyitem?1&200`700&", Buy("200"));
        Assert.Equal(700, Jewels);
        Assert.Equal(1, _server.Store.ItemStates(long.Parse(_user))[200]);
        var ledger = _server.Store.Ledger(long.Parse(_user));
        // The newest ledger entry must record both the change and its result: 1000 - 300 = 700.
        Assert.Equal((-300, 700L), (ledger[^1].Delta, ledger[^1].Balance));

        Assert.Equal("buyitem?2&", Buy("200")); // owned already
        Assert.Equal(700, Jewels);
    }

    [Theory]
    [InlineData("201")]    // dearer than the balance
    [InlineData("202")]    // a job reward
    [InlineData("203")]    // the contest reward
    [InlineData("205")]    // always owned
    [InlineData("328")]    // free
    [InlineData("99999")]  // no such item
    [InlineData("-1")]
    [InlineData("1 OR 1=1")]
    [InlineData(null)]
    public void Anything_but_an_affordable_jewel_item_is_refused_without_change(string? item)
    {
        // Counted beforehand because the ledger need not be empty after login; only growth would
        // show that a refused purchase left a trace.
        var ledger = _server.Store.Ledger(long.Parse(_user)).Count;
        Assert.Equal("buyitem?2&", Buy(item!));
        Assert.Equal(1000, Jewels);
        Assert.Equal(ledger, _server.Store.Ledger(long.Parse(_user)).Count);
    }

    [Fact]
    public void Fifty_identical_purchases_at_once_charge_once()
    {
        var replies = new string[50];
        // Each iteration writes only its own array element, so the replies need no lock. Up to 16
        // purchases overlap; one may charge 300, and the other 49 must find the item already
        // owned.
        Parallel.For(0, 50, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i => replies[i] = Buy("200"));
        Assert.Single(replies, r => r == "buyitem?1&200`700&");
        Assert.Equal(49, replies.Count(r => r == "buyitem?2&"));
        Assert.Equal(700, Jewels);
        Assert.Single(_server.Store.Ledger(long.Parse(_user)), e => e.Delta == -300);
    }

    private static string Costume(params (int slot, int item)[] items)
    {
        // A costume is 20 comma-separated item numbers, one per slot, with -1 for an empty slot.
        var c = Enumerable.Repeat(-1, 20).ToArray();
        foreach (var (slot, item) in items) c[slot] = item;
        return string.Join(',', c);
    }

    private string Save(string costume) => Send(("select", "savecostume"), ("UserID", _user), ("CostumeIndex", costume));

    [Fact]
    public void An_outfit_of_owned_items_in_their_slots_is_saved_listed_and_deleted()
    {
        // The blouse must be bought first, as a costume may hold only owned items; the other three
        // are free or come with the account.
        Buy("200");
        var costume = Costume((0, 0), (1, 328), (2, 200), (13, 321));
        var saved = Save(costume);
        Assert.True(ReplyText.TryParse(saved, out _, out var code, out var payload), saved);
        Assert.Equal("1", code);
        var f = ReplyText.Fields(Assert.Single(ReplyText.Records(payload)));
        // The saved record carries the new outfit's id in field 1 and echoes the costume in field
        // 2; that id is what the listing and the delete request use below.
        Assert.Equal(("0", costume), (f[0], f[2]));
        var id = f[1];
        Assert.Equal($"getcharinfo?1&{id}`{costume}&", _server.CharInfo(_user, _user, _loginKey));

        Assert.Equal($"deletecostume?1&0`{id}&", Send(("select", "deletecostume"), ("UserID", _user), ("DeleteCostumeIndex", id)));
        Assert.Equal("getcharinfo?1&", _server.CharInfo(_user, _user, _loginKey));
    }

    /// <summary>
    /// Each row breaks one rule. Item 200 is in its proper slot but was never bought, while 151 is
    /// free and fails only because a top belongs in slot 2. The last row shows that -1 is the only
    /// negative number accepted.
    /// </summary>
    [Theory]
    [InlineData("1,2,3")]                                   // not 20 slots
    [InlineData("-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1")]
    [InlineData("x,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1")]
    [InlineData("-1,-1,200,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1")] // not owned
    [InlineData("-1,151,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1")] // a top in the hair slot
    [InlineData("-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,77")]  // no such item
    [InlineData("-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-5")]
    public void A_costume_that_breaks_a_rule_is_not_saved(string costume)
    {
        Assert.Equal("savecostume?2&", Save(costume));
        Assert.Empty(_server.Store.Outfits(long.Parse(_user)));
    }

    [Fact]
    public async Task No_more_than_60_outfits_are_kept()
    {
        var id = long.Parse(_user);
        // Written straight to the store, which skips the costume checks, with distinct texts. Two
        // real saves then bring 58 to the limit of 60, and the third is refused although its
        // costume is valid and new.
        for (var i = 0; i < 58; i++) await _server.Store.AddOutfitAsync(id, $"kept {i}", 0);
        Assert.StartsWith("savecostume?1&", Save(Costume((1, 328))));
        Assert.StartsWith("savecostume?1&", Save(Costume((1, 205))));
        Assert.Equal("savecostume?2&", Save(Costume((2, 151))));
        Assert.Equal(60, _server.Store.Outfits(id).Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task One_save_sent_ten_times_keeps_one_outfit(bool atOnce)
    {
        var costume = Costume((1, 328), (2, 151));
        // Save blocks, so Task.Run is what lets the ten overlap. In the other branch ToArray runs
        // them one after another, and the outcome must be the same: one saved, nine refused as
        // duplicates.
        var replies = atOnce
            ? await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => Task.Run(() => Save(costume))))
            : Enumerable.Range(0, 10).Select(_ => Save(costume)).ToArray();
        Assert.Single(replies, r => r.StartsWith("savecostume?1&", StringComparison.Ordinal));
        Assert.Equal(9, replies.Count(r => r == "savecostume?2&"));
        Assert.Single(_server.Store.Outfits(long.Parse(_user)));
        // The same items in another arrangement is another outfit.
        Assert.StartsWith("savecostume?1&", Save(Costume((1, 328))));
    }

    [Fact]
    public async Task Only_the_players_own_outfit_is_deleted()
    {
        var other = _server.LoginFields("g-2", "Other");
        // This id really exists, so its refusal proves that ownership is checked. The other values
        // cover an unknown id, text that is no number and a negative number.
        var theirs = await _server.Store.AddOutfitAsync(long.Parse(other[1]), Costume((1, 328)), 0);
        foreach (var id in new[] { theirs.ToString(), "999", "abc", "-3" })
            Assert.Equal("deletecostume?2&", Send(("select", "deletecostume"), ("UserID", _user), ("DeleteCostumeIndex", id)));
        Assert.Single(_server.Store.Outfits(long.Parse(other[1])));
    }
}
