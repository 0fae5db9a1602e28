/*
 * Checks what the server answers and logs when PostgreSQL stops responding or returns an error.
 * The first test puts a TcpRelay between the server and the database, freezes it, times the
 * requests, thaws it and then reads the schema directly. The second breaks the schema under a
 * running ServerFixture and looks at the log.
 */
using System.Globalization;
using Npgsql;

namespace Torvela.Server.Tests;

/// <summary>PostgreSQL behind a relay that freezes, as a stopped process does, and its errors in the log.</summary>
[NeedsService(TestServices.PostgresVariable)]
public sealed class PostgresFaultTests : DependencyFaults
{
    [Fact]
    public async Task With_PostgreSQL_frozen_requests_fail_at_once_and_what_was_acknowledged_stays()
    {
        var schema = TestServices.FreshPostgresSchema();
        try
        {
            var target = new NpgsqlConnectionStringBuilder(schema);
            using var relay = new TcpRelay(target.Host!, target.Port);
            // Only the server goes through the relay; the store opened at the end uses the direct
            // connection, so it reads what the database really holds.
            var relayed = new NpgsqlConnectionStringBuilder(schema) { Host = "127.0.0.1", Port = relay.Port }.ToString();
            await using var server = await GameServer.StartAsync(Options(postgres: relayed));
            var me = await SignIn(server);
            // This purchase is acknowledged before the freeze, so it is the one that must still be
            // there afterwards.
            Assert.StartsWith("buyitem?1&", (await Timed(server, As(me, ("select", "buyitem"), ("BuyItemIndex", "962")))).Reply);

            // A stopped database: connections stay open and nothing answers, for 8 s at most.
            relay.Freeze(TimeSpan.FromSeconds(8));
            foreach (var request in new[] { As(me, ("select", "getcharinfo")), As(me, ("select", "buyitem"), ("BuyItemIndex", "963")), Report(me), As(me, ("select", "getcharinfo")) })
            {
                var (reply, took) = await Timed(server, request);
                Assert.True(took < Answer, $"{request[3].Item2}: {took} {string.Join(" | ", Log)}");
                Assert.StartsWith("error?0&", reply);
            }

            relay.Thaw();
            await Recovers(server, As(me, ("select", "getcharinfo")), "getcharinfo?1&");
            using var store = new Storage.PostgresGameStore(schema);
            var id = long.Parse(me.User, CultureInfo.InvariantCulture);
            // Only 962 is checked, as the purchase of 963 was answered with an error. The ledger's
            // last balance must equal the account's jewels in either case.
            Assert.Equal(1, store.ItemState(id, 962));
            Assert.Equal(store.FindAccount(id)!.Jewels, store.Ledger(id)[^1].Balance);
            Assert.All(Log, l => Assert.DoesNotContain('\n', l));
        }
        finally
        {
            TestServices.DropPostgresSchema(schema);
        }
    }

    [Fact]
    public void A_database_error_of_several_lines_is_logged_on_one()
    {
        using var s = new ServerFixture(store: StoreKind.Postgres);
        var f = s.LoginFields();
        // The login comes first, so the account and its key are good and the request fails only on
        // reaching the missing table.
        s.Execute("DROP TABLE outfits");

        Assert.StartsWith("error?0&", s.CharInfo(f[1], f[1], f[4]));

        var failed = Assert.Single(s.Log, l => l.Contains("failed:", StringComparison.Ordinal));
        Assert.Contains("outfits", failed, StringComparison.Ordinal);
        Assert.All(s.Log, l => Assert.DoesNotContain('\n', l));
    }
}
