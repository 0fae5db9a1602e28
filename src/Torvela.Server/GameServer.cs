using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using OpenTelemetry.Metrics;
using Torvela.Server.Metrics;
using Torvela.Server.Ops;

namespace Torvela.Server;

/// <summary>
/// The game server: one POST endpoint at "/" taking the form field "data". The same code runs
/// stand-alone and inside the game's own process.
/// </summary>
public sealed class GameServer : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;
    private readonly WebApplication? _ops;
    private readonly IDisposable? _town;
    private readonly GameBackend _backend;

    /// <summary>The address clients post to.</summary>
    public string Url { get; }

    /// <summary>The addresses of the listener that answers only health and metrics; empty without one.</summary>
    public IReadOnlyList<string> OpsUrls { get; }

    public GameService Service => _backend.Service;

    private GameServer(WebApplication app, WebApplication? ops, IDisposable? town, GameBackend backend, string url)
    {
        _app = app;
        _ops = ops;
        _town = town;
        OpsUrls = ops is null ? [] : Addresses(ops).Select(a => a.TrimEnd('/')).ToList();
        _backend = backend;
        Url = url;
    }

    public static async Task<GameServer> StartAsync(GameServerOptions options, CancellationToken cancel = default)
    {
        var backend = await GameBackend.StartAsync(options, cancel).ConfigureAwait(false);
        WebApplication? app = null, ops = null;
        IDisposable? town = null;
        try
        {
            var service = backend.Service;
            var health = new Health(backend.RedisOutage is not { } redisOutage ? [new(service.StoreOutage)] : [new(service.StoreOutage), new(redisOutage)], options.Clock);
            // The metrics are gathered only for a server that shows them.
            var measured = options.OpsUrls is not null || options.OpsOnGamePort;
            app = Web(options.Urls, k => k.Limits.MaxRequestBodySize = options.MaxBodyBytes, measured ? MetricsExport.Add : null);
            if (ForwardedFrom.Of(options.TrustedProxies) is { } forwarded) app.UseForwardedHeaders(forwarded);
            app.MapPost("/", (HttpContext http) => Answer(http, service, options.MaxBodyBytes));
            var metrics = measured ? app.Services.GetRequiredService<MeterProvider>() : null;
            if (options.OpsOnGamePort) OpsEndpoints.Map(app, health, metrics!);
            if (measured) town = ServerMetrics.ShowTown(service.Presence, options.Clock);
            await app.StartAsync(cancel).ConfigureAwait(false);
            // Started once the game's port listens, so a load balancer never finds it healthy before.
            if (options.OpsUrls is { } opsUrls)
            {
                // Nothing is posted to it: a request with a body is refused before it is read.
                ops = Web(opsUrls, k => k.Limits.MaxRequestBodySize = 0, null);
                OpsEndpoints.Map(ops, health, metrics!);
                await ops.StartAsync(cancel).ConfigureAwait(false);
            }
            return new GameServer(app, ops, town, backend, Addresses(app).First().TrimEnd('/') + "/");
        }
        catch
        {
            town?.Dispose();
            if (ops is not null) await EndAsync(ops).ConfigureAwait(false);
            if (app is not null) await EndAsync(app).ConfigureAwait(false);
            await backend.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    // A Kestrel host of its own, without logging or a server header.
    private static WebApplication Web(string urls, Action<Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions> limits, Action<IServiceCollection>? services)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(GameServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            Args = [],
        });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            limits(k);
            k.AddServerHeader = false;
        });
        builder.WebHost.UseUrls(urls);
        services?.Invoke(builder.Services);
        return builder.Build();
    }

    // The addresses a started host is bound to, with the ports that port 0 took.
    private static ICollection<string> Addresses(WebApplication app) => app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;

    private static async Task Answer(HttpContext http, GameService service, int maxBody)
    {
        // A missing Content-Length is null, which compares as false, so such a request goes on to
        // the read below.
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
        // The reply may hold a rented buffer, so it must stay undisposed until the response is
        // written.
        using var reply = await service.AnswerAsync(data, http.Connection.RemoteIpAddress).ConfigureAwait(false);
        if (reply.Text is { } text) await HttpWire.Plain(http, reply.Status, text).ConfigureAwait(false);
        else await HttpWire.Base64Async(http, reply).ConfigureAwait(false);
    }

    private static async Task EndAsync(WebApplication host)
    {
        await host.StopAsync().ConfigureAwait(false);
        await host.DisposeAsync().ConfigureAwait(false);
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        // The ops listener reads the game host's metrics, so it stops first.
        _town?.Dispose();
        if (_ops is not null) await EndAsync(_ops).ConfigureAwait(false);
        await EndAsync(_app).ConfigureAwait(false);
        await _backend.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Blocks the calling thread until the asynchronous shutdown ends.
    /// </summary>
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
