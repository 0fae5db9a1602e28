using System.Globalization;
using Npgsql;
using Torvela.Protocol;
using Torvela.Server;
using Torvela.Server.Presence;
using Torvela.Server.Rules;
using Torvela.Server.Storage;

namespace Torvela.Server.Tests;

/// <summary>A game service on a fresh database (in a temporary folder, or a fresh schema), on a clock the test sets.</summary>
public sealed class ServerFixture : IDisposable
{
    public const string Key = "0123456789abcdef0123456789abcdef";

    private readonly string _folder = Directory.CreateTempSubdirectory("torvela-server-").FullName;
    private readonly string? _postgres;
    private readonly string? _redisPrefix;

    public ManualClock Clock { get; } = new(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
    public List<string> Log { get; } = new();
    public GameServerOptions Options { get; }
    public IGameStore Store { get; private set; }
    public GameService Service { get; private set; }
    public StoreKind Kind { get; }
    public string DatabasePath => Path.Combine(_folder, "game.db");

    public ServerFixture(Action<GameServerOptions>? configure = null, StoreKind store = StoreKind.Sqlite, PresenceKind presence = PresenceKind.Memory)
    {
        Kind = store;
        try
        {
            if (store == StoreKind.Postgres) _postgres = TestServices.FreshPostgresSchema();
        }
        catch
        {
            Directory.Delete(_folder, recursive: true);
            throw;
        }
        if (presence == PresenceKind.Redis) _redisPrefix = TestServices.FreshRedisPrefix();
        Options = new GameServerOptions { Key = Key, DatabasePath = DatabasePath, PostgresConnection = _postgres, Clock = Clock, Log = l => { lock (Log) Log.Add(l); } };
        configure?.Invoke(Options);
        Store = OpenStore();
        Service = GameService.CreateAsync(Options, Store, ServerTables.Load(Options.TablesFolder), OpenPresence(), OpenCounts()).GetAwaiter().GetResult();
    }

    /// <summary>Stops the service and starts a new one on the same database, as a server restart does.</summary>
    public void Restart(Action<GameServerOptions>? configure = null)
    {
        Service.Dispose();
        Store.Dispose();
        configure?.Invoke(Options);
        Store = OpenStore();
        Service = GameService.CreateAsync(Options, Store, ServerTables.Load(Options.TablesFolder), OpenPresence(), OpenCounts()).GetAwaiter().GetResult();
    }

    private IGameStore OpenStore() => _postgres is not null ? new PostgresGameStore(_postgres) : new SqliteGameStore(Options.DatabasePath);

    // A restarted service keeps the shared presence, as a server does that restarts beside others.
    private IPresence OpenPresence()
    {
        if (_redisPrefix is null) return new InMemoryPresence();
        _shared?.Dispose();
        _shared = new RedisPresence(TestServices.RedisConnection, _redisPrefix);
        Assert.True(_shared.Filled.Wait(TimeSpan.FromSeconds(10)), "the shared town was never read");
        return _shared;
    }

    private RedisPresence? _shared;

    // Beside a shared presence, the counts (chat lines, wrong keys) are shared too, as servers keep them.
    private Guards.RedisKeyCounts? OpenCounts() => _redisPrefix is null ? null
        : new Guards.RedisKeyCounts(TestServices.RedisConnection, _redisOutage ??= new Outage("Redis", () => TestServices.RedisConnection.GetDatabase().PingAsync(), Options.Log), Clock, _redisPrefix + "keys:");

    private Outage? _redisOutage;

    /// <summary>Sends a request dictionary and returns the deciphered reply text.</summary>
    public string Send(params (string key, string? value)[] fields) => SendAsync(fields).GetAwaiter().GetResult();

    /// <summary>Sends a request dictionary without waiting for the answer.</summary>
    public Task<string> SendAsync(params (string key, string? value)[] fields) => SendFromAsync(null, fields);

    /// <summary>Sends a request dictionary as from <paramref name="client"/> (null: from inside the server's process).</summary>
    public async Task<string> SendFromAsync(System.Net.IPAddress? client, params (string key, string? value)[] fields)
    {
        var reply = await Service.HandleAsync(WireCipher.Encrypt(WireJson.Write(fields.Select(f => new KeyValuePair<string, string?>(f.key, f.value))), Key), client).ConfigureAwait(false);
        Assert.Equal(200, reply.Status);
        return WireCipher.Decrypt(reply.Body, Key);
    }

    /// <summary>
    /// Holds the store's writer inside a commit until the handle is disposed: writes queue behind
    /// it, while reads and refusals must still answer.
    /// </summary>
    public IDisposable HoldWriter() => new WriterHold(Store as SqliteGameStore ?? throw new InvalidOperationException("only the SQLite store has one writer to hold"));

    private sealed class WriterHold : IDisposable
    {
        private readonly ManualResetEventSlim _held = new(), _release = new();
        private readonly Task _blocked;

        public WriterHold(SqliteGameStore store)
        {
            store.Writer.BeforeCommit = () =>
            {
                _held.Set();
                _release.Wait();
            };
            _blocked = store.SetBanAsync(-1, null, "");
            Assert.True(_held.Wait(TimeSpan.FromSeconds(10)), "the writer never took the holding write");
            store.Writer.BeforeCommit = null;
        }

        public void Dispose()
        {
            _release.Set();
            Assert.True(_blocked.Wait(TimeSpan.FromSeconds(10)));
        }
    }

    public string Login(string googleId = "g-1", string? nick = "Mina", string? googleNick = "G", System.Net.IPAddress? client = null)
        => SendFromAsync(client, ("select", "login"), ("GoogleID", googleId), ("GoogleUserNickName", googleNick), ("UserNickName", nick), ("UserIDLoginKey", null), ("LoginKey", "-1"))
            .GetAwaiter().GetResult();

    /// <summary>The fifteen fields of a successful login reply.</summary>
    public string[] LoginFields(string googleId = "g-1", string? nick = "Mina", string? googleNick = "G")
    {
        var reply = Login(googleId, nick, googleNick);
        Assert.True(ReplyText.TryParse(reply, out var name, out var code, out var payload), reply);
        Assert.Equal(("login", "1"), (name, code));
        var record = Assert.Single(ReplyText.Records(payload));
        return ReplyText.Fields(record);
    }

    public string CharInfo(string userId, string? keyUser, string? loginKey)
        => Send(("select", "getcharinfo"), ("UserID", userId), ("UserIDLoginKey", keyUser), ("LoginKey", loginKey));

    public void Dispose()
    {
        Service.Dispose();
        Store.Dispose();
        _redisOutage?.Dispose();
        _shared?.Dispose();
        if (_postgres is not null) TestServices.DropPostgresSchema(_postgres);
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The rows each query finds in the database, as one text to compare before and after a
    /// request: rows joined by ";", queries by " | ". <paramref name="id"/> fills "$id".
    /// </summary>
    public string Rows(long? id, params string[] queries)
    {
        (string, object)[] args = id is null ? [] : [("$id", id.Value)];
        return string.Join(" | ", queries.Select(sql => string.Join(';', Query(sql, args).Select(row =>
            string.Join(',', row.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture)))))));
    }

    /// <summary>Runs a statement on the database as it stands (to set up what no request writes); names such as "$id" take the values.</summary>
    public int Execute(string sql, params (string Name, object Value)[] args)
    {
        var (c, cmd) = Command(sql, args);
        using (c)
        using (cmd)
            return cmd.ExecuteNonQuery();
    }

    /// <summary>The rows a query finds, each as its values.</summary>
    public List<object?[]> Query(string sql, params (string Name, object Value)[] args)
    {
        var rows = new List<object?[]>();
        var (c, cmd) = Command(sql, args);
        using (c)
        using (cmd)
        using (var r = cmd.ExecuteReader())
            while (r.Read()) rows.Add(Enumerable.Range(0, r.FieldCount).Select(i => r.IsDBNull(i) ? null : r.GetValue(i)).ToArray());
        return rows;
    }

    // A statement on a connection of its own to whichever database the store uses. SQLite's
    // "$name" is PostgreSQL's "@name" here; the statements are otherwise the same.
    private (System.Data.Common.DbConnection, System.Data.Common.DbCommand) Command(string sql, (string Name, object Value)[] args)
    {
        System.Data.Common.DbConnection c = _postgres is null
            ? new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DatabasePath};Pooling=False")
            : new NpgsqlConnection(_postgres);
        c.Open();
        var cmd = c.CreateCommand();
        if (_postgres is not null)
            foreach (var (name, _) in args) sql = sql.Replace(name, "@" + name[1..], StringComparison.Ordinal);
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var parameter = cmd.CreateParameter();
            parameter.ParameterName = _postgres is null ? name : name[1..];
            parameter.Value = value;
            cmd.Parameters.Add(parameter);
        }
        return (c, cmd);
    }
}

/// <summary>A clock that moves only when told.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;

    // Elapsed time moves with the date, so the server's rate limits refill as the test sets it.
    public override long GetTimestamp() => Now.UtcTicks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
}
