using Npgsql;
using StackExchange.Redis;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Torvela.Server.Tests.ServiceTestFramework", "Torvela.Server.Tests")]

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
        cmd.ExecuteNonQuery();
    }
}

/// <summary>Every test of the class needs the server that <paramref name="variable"/> names; without it, they are skipped saying so.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class NeedsServiceAttribute(string variable) : Attribute
{
    public string Variable { get; } = variable;
}

/// <summary>xunit as usual, but a test of a class whose server is not there is reported skipped, with the reason.</summary>
public sealed class ServiceTestFramework(IMessageSink sink) : XunitTestFramework(sink)
{
    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo)
        => new Discoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Discoverer(IAssemblyInfo assembly, ISourceInformationProvider source, IMessageSink sink)
        : XunitTestFrameworkDiscoverer(assembly, source, sink)
    {
        protected override bool FindTestsForMethod(ITestMethod testMethod, bool includeSourceInformation, IMessageBus messageBus, ITestFrameworkDiscoveryOptions discoveryOptions)
        {
            var missing = testMethod.TestClass.Class.GetCustomAttributes(typeof(NeedsServiceAttribute))
                .Select(a => (string)a.GetConstructorArguments().First())
                .FirstOrDefault(v => string.IsNullOrEmpty(Environment.GetEnvironmentVariable(v)));
            if (missing is null || !testMethod.Method.GetCustomAttributes(typeof(FactAttribute)).Any())
                return base.FindTestsForMethod(testMethod, includeSourceInformation, messageBus, discoveryOptions);
            var skipped = new XunitSkippedDataRowTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(),
                discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod, $"{missing} is not set: ./test starts that server");
            return ReportDiscoveredTestCase(skipped, includeSourceInformation, messageBus);
        }
    }
}

/// <summary>
/// One empty database of a test's own, of either kind, that any number of stores may open at once,
/// as servers sharing it do.
/// </summary>
public sealed class TestDatabase : IDisposable
{
    private readonly string? _folder;

    public TestDatabase(StoreKind kind)
    {
        Kind = kind;
        if (kind == StoreKind.Postgres) Connection = TestServices.FreshPostgresSchema();
        else
        {
            _folder = Directory.CreateTempSubdirectory("torvela-store-").FullName;
            Connection = Path.Combine(_folder, "s.db");
        }
    }

    public StoreKind Kind { get; }

    /// <summary>The SQLite file, or the PostgreSQL connection string.</summary>
    public string Connection { get; }

    public Torvela.Server.Storage.IGameStore Open() => Kind == StoreKind.Postgres
        ? new Torvela.Server.Storage.PostgresGameStore(Connection)
        : new Torvela.Server.Storage.SqliteGameStore(Connection);

    public void Dispose()
    {
        if (Kind == StoreKind.Postgres) TestServices.DropPostgresSchema(Connection);
        else try { Directory.Delete(_folder!, recursive: true); } catch (IOException) { }
    }
}
