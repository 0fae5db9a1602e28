using Torvela.Protocol;
using Torvela.Server;
using Torvela.Server.Rules;
using Torvela.Server.Storage;

namespace Torvela.Server.Tests;

/// <summary>A game service on a fresh database in a temporary folder, on a clock the test sets.</summary>
public sealed class ServerFixture : IDisposable
{
    public const string Key = "0123456789abcdef0123456789abcdef";

    private readonly string _folder = Directory.CreateTempSubdirectory("torvela-server-").FullName;

    public ManualClock Clock { get; } = new(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
    public List<string> Log { get; } = new();
    public GameServerOptions Options { get; }
    public SqliteGameStore Store { get; private set; }
    public GameService Service { get; private set; }
    public string DatabasePath => Path.Combine(_folder, "game.db");

    public ServerFixture(Action<GameServerOptions>? configure = null)
    {
        Options = new GameServerOptions { Key = Key, DatabasePath = DatabasePath, Clock = Clock, Log = l => { lock (Log) Log.Add(l); } };
        configure?.Invoke(Options);
        Store = new SqliteGameStore(Options.DatabasePath);
        Service = new GameService(Options, Store, ServerTables.Load(Options.TablesFolder));
    }

    /// <summary>Stops the service and starts a new one on the same database, as a server restart does.</summary>
    public void Restart(Action<GameServerOptions>? configure = null)
    {
        Store.Dispose();
        configure?.Invoke(Options);
        Store = new SqliteGameStore(Options.DatabasePath);
        Service = new GameService(Options, Store, ServerTables.Load(Options.TablesFolder));
    }

    /// <summary>Sends a request dictionary and returns the deciphered reply text.</summary>
    public string Send(params (string key, string? value)[] fields) => SendAsync(fields).GetAwaiter().GetResult();

    /// <summary>Sends a request dictionary without waiting for the answer.</summary>
    public async Task<string> SendAsync(params (string key, string? value)[] fields)
    {
        var reply = await Service.HandleAsync(WireCipher.Encrypt(WireJson.Write(fields.Select(f => new KeyValuePair<string, string?>(f.key, f.value))), Key)).ConfigureAwait(false);
        Assert.Equal(200, reply.Status);
        return WireCipher.Decrypt(reply.Body, Key);
    }

    public string Login(string googleId = "g-1", string? nick = "Mina", string? googleNick = "G")
        => Send(("select", "login"), ("GoogleID", googleId), ("GoogleUserNickName", googleNick), ("UserNickName", nick), ("UserIDLoginKey", null), ("LoginKey", "-1"));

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
        Store.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The rows each query finds in the database, as one text to compare before and after a
    /// request: rows joined by ";", queries by " | ". <paramref name="id"/> fills "$id".
    /// </summary>
    public string Rows(long? id, params string[] queries)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        c.Open();
        return string.Join(" | ", queries.Select(sql =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            if (id is not null) cmd.Parameters.AddWithValue("$id", id.Value);
            using var r = cmd.ExecuteReader();
            var rows = new List<string>();
            while (r.Read())
                rows.Add(string.Join(',', Enumerable.Range(0, r.FieldCount).Select(i => Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
            return string.Join(';', rows);
        }));
    }

}

/// <summary>A clock that moves only when told.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;
}
