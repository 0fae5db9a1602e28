using Npgsql;
using StackExchange.Redis;

namespace Torvela.Server.Tests;

/// <summary>
/// The PostgreSQL and Redis that ./test starts for the tests, named by environment variables:
/// TORVELA_TEST_POSTGRES (a connection string) and TORVELA_TEST_REDIS (HOST:PORT).
/// </summary>
public static class TestServices
{
    public const string PostgresVariable = "TORVELA_TEST_POSTGRES", RedisVariable = "TORVELA_TEST_REDIS";

    public static string? Postgres => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } v ? v : null;

    public static string? Redis => Environment.GetEnvironmentVariable(RedisVariable) is { Length: > 0 } v ? v : null;

    private static readonly Lazy<ConnectionMultiplexer> SharedRedis = new(() =>
        ConnectionMultiplexer.Connect(Redis ?? throw new InvalidOperationException(RedisVariable + " is not set")));

    /// <summary>One connection for every test: each keeps to keys of its own (<see cref="FreshRedisPrefix"/>).</summary>
    public static IConnectionMultiplexer RedisConnection => SharedRedis.Value;

    public static string FreshRedisPrefix() => "test-" + Guid.NewGuid().ToString("N") + ":";

    /// <summary>
    /// A connection string to an empty schema of its own on the test server, so each test starts
    /// from nothing without the cost of a database of its own.
    /// </summary>
    public static string FreshPostgresSchema()
    {
        var server = Postgres ?? throw new InvalidOperationException(PostgresVariable + " is not set");
        var schema = "t_" + Guid.NewGuid().ToString("N");
        using (var c = new NpgsqlConnection(server))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema};", c);
            cmd.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(server) { SearchPath = schema }.ToString();
    }

    /// <summary>Drops a schema made by <see cref="FreshPostgresSchema"/>.</summary>
    public static void DropPostgresSchema(string connectionString)
    {
        var schema = new NpgsqlConnectionStringBuilder(connectionString).SearchPath;
        if (string.IsNullOrEmpty(schema) || !schema.StartsWith("t_", StringComparison.Ordinal)) return;
        using var c = new NpgsqlConnection(Postgres);
        c.Open();
        using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE;", c);
        // The database's own background work (an analyze of the tables a test just filled) may
        // hold one of the many tables the drop takes in turn.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                cmd.ExecuteNonQuery();
                return;
            }
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.DeadlockDetected && attempt < 5)
            {
            }
        }
    }
}
