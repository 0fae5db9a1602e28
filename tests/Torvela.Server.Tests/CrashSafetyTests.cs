using Microsoft.Data.Sqlite;
using Npgsql;
using Torvela.Server.Tests.Support;
using Xunit.Abstractions;

namespace Torvela.Server.Tests;

/// <summary>
/// A stand-alone server on a fresh SQLite database, written to by several clients at once and
/// killed (SIGKILL) at a random moment, again and again (see <see cref="CrashStorm"/>).
/// </summary>
public sealed class CrashSafetyTests(ITestOutputHelper output)
{
    [Fact]
    public async Task Every_acknowledged_write_survives_a_kill_and_the_ledger_adds_up()
    {
        var folder = Directory.CreateTempSubdirectory("torvela-crash-").FullName;
        try
        {
            await CrashStorm.RunAsync(new SqliteCrashStore(Path.Combine(folder, "game.db")), folder, output);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}

/// <summary>
/// Two stand-alone servers sharing a fresh PostgreSQL database and one Redis, clients spread over
/// both, one of them killed (SIGKILL) at a random moment while the other carries on, the victim
/// alternating (see <see cref="CrashStorm"/>).
/// </summary>
[NeedsService(TestServices.PostgresVariable), NeedsService(TestServices.RedisVariable)]
public sealed class TwoServerCrashSafetyTests(ITestOutputHelper output)
{
    // A Redis database no other test uses, emptied first: the servers keep their usual key names.
    private const int RedisDatabase = 2;

    [Fact]
    public async Task Every_acknowledged_write_survives_killing_either_server_and_the_ledger_adds_up()
    {
        var folder = Directory.CreateTempSubdirectory("torvela-crash-").FullName;
        var server = new NpgsqlConnectionStringBuilder(TestServices.Postgres);
        var database = "torvela_crash_" + Guid.NewGuid().ToString("N");
        using (var c = new NpgsqlConnection(server.ConnectionString))
        {
            c.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE {database};", c);
            create.ExecuteNonQuery();
        }
        var connection = new NpgsqlConnectionStringBuilder(server.ConnectionString) { Database = database }.ConnectionString;
        try
        {
            using (var admin = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(TestServices.Redis + ",allowAdmin=true"))
                await admin.GetServer(TestServices.Redis!).FlushDatabaseAsync(RedisDatabase);
            var redis = $"{TestServices.Redis},defaultDatabase={RedisDatabase}";
            await CrashStorm.RunAsync(new PostgresCrashStore(connection, redis), folder, output);
        }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            using (var c = new NpgsqlConnection(server.ConnectionString))
            {
                c.Open();
                using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {database} WITH (FORCE);", c);
                drop.ExecuteNonQuery();
            }
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
