using Torvela.Server.Rules;
using Torvela.Server.Storage;

namespace Torvela.Server;

/// <summary>
/// The game service with its tables, storage and town, and no transport: the HTTP server answers
/// through it, and so does the game's own process, which needs no socket to reach itself.
/// </summary>
public sealed class GameBackend : IAsyncDisposable, IDisposable
{
    private readonly IGameStore _store;
    private readonly RedisTown? _redis;

    public GameService Service { get; }

    /// <summary>Whether Redis is known down; null for a server that names none.</summary>
    internal Outage? RedisOutage => _redis?.Outage;

    private GameBackend(IGameStore store, RedisTown? redis, GameService service)
    {
        _store = store;
        _redis = redis;
        Service = service;
    }

    /// <summary>Opens the store (and Redis when named) and settles what is due before the first answer.</summary>
    public static async Task<GameBackend> StartAsync(GameServerOptions options, CancellationToken cancel = default)
    {
        options.Validate();
        var tables = ServerTables.Load(options.TablesFolder);
        if (options.PostgresConnection is not null) PostgresGameStore.ReserveThreadsForReads();
        IGameStore store = options.PostgresConnection is { } postgres ? new PostgresGameStore(postgres) : new SqliteGameStore(options.DatabasePath);
        RedisTown? redis = null;
        try
        {
            // Redis's client is loaded only for a server that names one, never by the game's own.
            if (options.RedisAddress is { } address) redis = await RedisTown.ConnectAsync(address, options, cancel).ConfigureAwait(false);
            var service = await GameService.CreateAsync(options, store, tables, redis?.Presence, redis?.KeyCounts, redis?.News).ConfigureAwait(false);
            return new GameBackend(store, redis, service);
        }
        catch
        {
            if (redis is not null) await redis.DisposeAsync().ConfigureAwait(false);
            store.Dispose();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        Service.Dispose();
        if (_redis is not null) await _redis.DisposeAsync().ConfigureAwait(false);
        _store.Dispose();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
