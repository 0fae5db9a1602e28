using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Torvela.Server;

/// <summary>
/// The game server: one POST endpoint at "/" taking the form field "data". The same code runs
/// stand-alone and inside the game's own process.
/// </summary>
public sealed class GameServer : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;
    private readonly GameBackend _backend;

    /// <summary>The address clients post to.</summary>
    public string Url { get; }

    public GameService Service => _backend.Service;

    private GameServer(WebApplication app, GameBackend backend, string url)
    {
        _app = app;
        _backend = backend;
        Url = url;
    }

    public static async Task<GameServer> StartAsync(GameServerOptions options, CancellationToken cancel = default)
    {
        var backend = await GameBackend.StartAsync(options).ConfigureAwait(false);
        try
        {
            var service = backend.Service;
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
            return new GameServer(app, backend, url.TrimEnd('/') + "/");
        }
        catch
        {
            backend.Dispose();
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
        _backend.Dispose();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
