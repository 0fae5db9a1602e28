using Microsoft.Data.Sqlite;
using Torvela.Server.Storage;

namespace Torvela.Server.Tests;

public class StorageTests
{
    private static string TempDb() => Path.Combine(Directory.CreateTempSubdirectory("torvela-store-").FullName, "s.db");

    private static object? Scalar(string db, string sql)
    {
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    [Fact]
    public void A_new_database_gets_the_schema_in_wal_mode_and_keeps_its_data_when_reopened()
    {
        var db = TempDb();
        long id;
        using (var store = new SqliteGameStore(db))
            id = store.Login("g", "Mina", "AB", 1000, 5, 100).Account.Id;
        using (var store = new SqliteGameStore(db))
        {
            var again = store.Login("g", "ignored", "CD", 1000, 6, 200);
            Assert.False(again.Created);
            Assert.Equal((id, "Mina", "AB", 6), (again.Account.Id, again.Account.NickName, again.Account.SecurityCode, again.Account.LoginKey));
        }
        Assert.Equal("wal", Scalar(db, "PRAGMA journal_mode;"));
        Assert.Equal((long)SqliteGameStore.SchemaVersion, Scalar(db, "PRAGMA user_version;"));
    }

    [Fact]
    public void A_database_from_a_newer_server_is_refused()
    {
        var db = TempDb();
        Scalar(db, "PRAGMA user_version = 99;");
        var e = Assert.Throws<InvalidOperationException>(() => new SqliteGameStore(db));
        Assert.Contains("99", e.Message);
    }

    [Theory]
    [InlineData(-400, true, 600)]
    [InlineData(-1000, true, 0)]
    [InlineData(-1001, false, 1000)]   // never below zero, and then no ledger row
    [InlineData(250, true, 1250)]
    public void Every_balance_change_is_one_transaction_with_its_ledger_row(long delta, bool done, long balance)
    {
        using var store = new SqliteGameStore(TempDb());
        var id = store.Login("g", "Mina", "AB", 1000, 5, 100).Account.Id;

        Assert.Equal(done, store.AdjustJewels(id, delta, "test", 300));

        Assert.Equal(balance, store.FindAccount(id)!.Jewels);
        var ledger = store.Ledger(id);
        Assert.Equal(done ? 2 : 1, ledger.Count);
        Assert.Equal(balance, ledger[^1].Balance);
        Assert.Equal(ledger.Sum(l => l.Delta), balance);
    }

    [Fact]
    public void Texts_that_look_like_sql_are_stored_as_they_stand()
    {
        using var store = new SqliteGameStore(TempDb());
        const string id = "x'); DROP TABLE accounts; --";
        var a = store.Login(id, "Robert'); --", "AB", 1000, 5, 100).Account;
        Assert.Equal(id, store.FindAccount(a.Id)!.GoogleId);
        Assert.Equal(a.Id, store.Login(id, "n", "AB", 1000, 6, 100).Account.Id);
    }

    [Fact]
    public async Task Concurrent_first_logins_of_one_player_make_one_account()
    {
        using var store = new SqliteGameStore(TempDb());
        var ids = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => Task.Run(() => store.Login("same", "n", "AB", 1000, i + 1, 100).Account.Id)));
        Assert.Single(ids.Distinct());
        Assert.Single(store.Ledger(ids[0]));
    }
}
