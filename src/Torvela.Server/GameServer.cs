using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Torvela.Server.Guards;
using Torvela.Server.Presence;
using Torvela.Server.Rules;
using Torvela.Server.Storage;

namespace Torvela.Server;

/// <summary>
/// The game server: one POST endpoint at "/" taking the form field "data". The same code runs
/// stand-alone and inside the game's own process.
/// </summary>
public sealed class GameServer : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;
    private readonly IGameStore _store;
    private readonly IDisposable? _redis;
    private readonly Outage? _redisOutage;
    private readonly RedisNews? _news;

    /// <summary>The address clients post to.</summary>
    public string Url { get; }

    public GameService Service { get; }

    private GameServer(WebApplication app, IGameStore store, IDisposable? redis, Outage? redisOutage, RedisNews? news, GameService service, string url)
    {
        _news = news;
        _app = app;
        _store = store;
        _redis = redis;
        _redisOutage = redisOutage;
        Service = service;
        Url = url;
    }

    public static async Task<GameServer> StartAsync(GameServerOptions options, CancellationToken cancel = default)
    {
        options.Validate();
        var tables = ServerTables.Load(options.TablesFolder);
        IGameStore store = options.PostgresConnection is { } postgres ? new PostgresGameStore(postgres) : new SqliteGameStore(options.DatabasePath);
        StackExchange.Redis.ConnectionMultiplexer? redis = null;
        Outage? redisOutage = null;
        RedisNews? news = null;
        GameService? service = null;
        try
        {
            IPresence? presence = null;
            IKeyCounts? keyCounts = null;
            if (options.RedisAddress is { } address)
            {
                redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(RedisSettings.Of(address)).ConfigureAwait(false);
                var connected = redis;
                redisOutage = new Outage("Redis", () => connected.GetDatabase().PingAsync(), options.Log);
                presence = new RedisPresence(redis, redisOutage);
                news = await RedisNews.StartAsync(redis, redisOutage, options.Log).ConfigureAwait(false);
                keyCounts = new RedisKeyCounts(redis, redisOutage, options.Clock, news: news);
            }
            service = await GameService.CreateAsync(options, store, tables, presence, keyCounts, news).ConfigureAwait(false);
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
            {
                ApplicationName = typeof(GameServer).Assembly.GetName().Name,
                ContentRootPath = AppContext.BaseDirectory,
                Args = [],
            });
            builder.Logging.ClearProviders();
            builder.WebHost.ConfigureKestrel(k =>
            {
                k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
                k.AddServerHeader = false;
            });
            builder.WebHost.UseUrls(options.Urls);
            var app = builder.Build();
            if (ForwardedFrom.Of(options.TrustedProxies) is { } forwarded) app.UseForwardedHeaders(forwarded);
            app.MapPost("/", (HttpContext http) => Answer(http, service, options.MaxBodyBytes));
            await app.StartAsync(cancel).ConfigureAwait(false);
            var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new GameServer(app, store, redis, redisOutage, news, service, url.TrimEnd('/') + "/");
        }
        catch
        {
            service?.Dispose();
            news?.Dispose();
            redisOutage?.Dispose();
            redis?.Dispose();
            store.Dispose();
            throw;
        }
    }

    private static async Task Answer(HttpContext http, GameService service, int maxBody)
    {
        if (http.Request.ContentLength > maxBody)
        {
            await HttpWire.TooLarge(http).ConfigureAwait(false);
            return;
        }
        string? data;
        try
        {
            data = await HttpWire.ReadDataAsync(http.Request.BodyReader, http.RequestAborted).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            await HttpWire.TooLarge(http).ConfigureAwait(false);
            return;
        }
        using var reply = await service.AnswerAsync(data, http.Connection.RemoteIpAddress).ConfigureAwait(false);
        if (reply.Text is { } text) await HttpWire.Plain(http, reply.Status, text).ConfigureAwait(false);
        else await HttpWire.Base64Async(http, reply).ConfigureAwait(false);
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        Service.Dispose();
        _news?.Dispose();
        _redisOutage?.Dispose();
        _redis?.Dispose();
        _store.Dispose();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
