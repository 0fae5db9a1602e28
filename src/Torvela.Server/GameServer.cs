using System.Buffers;
using System.Buffers.Text;
using System.IO.Pipelines;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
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

    /// <summary>The address clients post to.</summary>
    public string Url { get; }

    public GameService Service { get; }

    private GameServer(WebApplication app, IGameStore store, IDisposable? redis, GameService service, string url)
    {
        _app = app;
        _store = store;
        _redis = redis;
        Service = service;
        Url = url;
    }

    public static async Task<GameServer> StartAsync(GameServerOptions options, CancellationToken cancel = default)
    {
        var tables = ServerTables.Load(options.TablesFolder);
        IGameStore store = options.PostgresConnection is { } postgres ? new PostgresGameStore(postgres) : new SqliteGameStore(options.DatabasePath);
        StackExchange.Redis.ConnectionMultiplexer? redis = null;
        GameService? service = null;
        try
        {
            IPresence? presence = null;
            if (options.RedisAddress is { } address)
            {
                redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(address).ConfigureAwait(false);
                presence = new RedisPresence(redis);
            }
            service = new GameService(options, store, tables, presence);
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
            app.MapPost("/", (HttpContext http) => Answer(http, service, options.MaxBodyBytes));
            await app.StartAsync(cancel).ConfigureAwait(false);
            var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new GameServer(app, store, redis, service, url.TrimEnd('/') + "/");
        }
        catch
        {
            service?.Dispose();
            redis?.Dispose();
            store.Dispose();
            throw;
        }
    }

    private static async Task Answer(HttpContext http, GameService service, int maxBody)
    {
        if (http.Request.ContentLength > maxBody)
        {
            await TooLarge(http).ConfigureAwait(false);
            return;
        }
        string? data;
        try
        {
            data = await ReadDataAsync(http.Request.BodyReader, http.RequestAborted).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            await TooLarge(http).ConfigureAwait(false);
            return;
        }
        using var reply = await service.AnswerAsync(data, http.Connection.RemoteIpAddress).ConfigureAwait(false);
        if (reply.Text is { } text) await Plain(http, reply.Status, text).ConfigureAwait(false);
        else await Base64Async(http, reply).ConfigureAwait(false);
    }

    // The body whole, then the form field "data" (null unless it is the one field of that name).
    private static async Task<string?> ReadDataAsync(PipeReader body, CancellationToken cancel)
    {
        while (true)
        {
            var read = await body.ReadAsync(cancel).ConfigureAwait(false);
            if (read.IsCompleted || read.IsCanceled)
            {
                try
                {
                    return DataField(read.Buffer);
                }
                finally
                {
                    body.AdvanceTo(read.Buffer.End);
                }
            }
            body.AdvanceTo(read.Buffer.Start, read.Buffer.End);
        }
    }

    private static string? DataField(ReadOnlySequence<byte> buffer)
    {
        var length = checked((int)buffer.Length);
        var rented = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            buffer.CopyTo(rented);
            var bytes = rented.AsSpan(0, length);
            if (TryPlainData(bytes, out var data)) return data;
            // Anything else is read as text and as a form in full, so that every unusual body
            // (a byte-order mark, other fields, other escapes) is taken exactly as it always was.
            using var reader = new StreamReader(new MemoryStream(rented, 0, length, writable: false), System.Text.Encoding.UTF8);
            var form = QueryHelpers.ParseNullableQuery(reader.ReadToEnd());
            // Everything that is not exactly one "data" field is as unreadable as a bad envelope.
            return form is not null && form.TryGetValue("data", out var values) && values.Count == 1 ? values[0] : null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static readonly SearchValues<byte> PlainBase64 = SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789"u8);

    // What every client sends: "data=" and form-escaped Base64, whose only escapes are "+", "/"
    // and "=". Such a body is one field, and decoding it here gives what the form reader gives.
    // The escapes are undone in place, in the caller's own copy of the body.
    private static bool TryPlainData(Span<byte> body, out string data)
    {
        data = "";
        if (!body.StartsWith("data="u8)) return false;
        var value = body["data=".Length..];
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] != (byte)'%') { if (!PlainBase64.Contains(value[i])) return false; }
            else if (i + 2 >= value.Length || Unescape(value[i + 1], value[i + 2]) == 0) return false;
            else i += 2;
        }
        // Checked whole before anything is undone, so a body given back to the form reader is as it came.
        var length = 0;
        for (var i = 0; i < value.Length; i++, length++)
        {
            if (value[i] != (byte)'%') value[length] = value[i];
            else
            {
                value[length] = Unescape(value[i + 1], value[i + 2]);
                i += 2;
            }
        }
        data = System.Text.Encoding.ASCII.GetString(value[..length]);
        return true;
    }

    // "%2B", "%2F" and "%3D" in either case; any other escape gives 0 and leaves the body to the form reader.
    private static byte Unescape(byte high, byte low) => (high, low | 0x20) switch
    {
        ((byte)'2', 'b') => (byte)'+',
        ((byte)'2', 'f') => (byte)'/',
        ((byte)'3', 'd') => (byte)'=',
        _ => 0,
    };

    // The reply's cipher text as Base64, encoded straight into the response in pieces of whole
    // 3-byte groups, instead of as a string that is then encoded again.
    private static async Task Base64Async(HttpContext http, EncipheredReply reply)
    {
        http.Response.StatusCode = reply.Status;
        http.Response.ContentType = "text/plain; charset=utf-8";
        var length = reply.Cipher.Length;
        http.Response.ContentLength = (length + 2) / 3 * 4;
        var writer = http.Response.BodyWriter;
        var done = 0;
        while (done < length)
        {
            done += Encode(writer, reply.Cipher[done..]);
        }
        await writer.FlushAsync().ConfigureAwait(false);
    }

    private static int Encode(PipeWriter writer, ReadOnlySpan<byte> rest)
    {
        var span = writer.GetSpan(Math.Min(4096, (rest.Length + 2) / 3 * 4));
        var take = Math.Min(rest.Length, span.Length / 4 * 3);
        var status = Base64.EncodeToUtf8(rest[..take], span, out var consumed, out var written, isFinalBlock: take == rest.Length);
        if (status != OperationStatus.Done) throw new InvalidOperationException("the reply's Base64 did not fit its buffer");
        writer.Advance(written);
        return consumed;
    }

    // The rest of the body stays unread, so the connection cannot carry another request: the
    // client is told so, and Kestrel closes it after the answer instead of trying to skip the rest.
    private static Task TooLarge(HttpContext http)
    {
        http.Response.Headers.Connection = "close";
        return Plain(http, StatusCodes.Status413PayloadTooLarge, "Payload Too Large");
    }

    private static Task Plain(HttpContext http, int status, string text)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "text/plain; charset=utf-8";
        // With its length known the answer goes out in one piece instead of chunked.
        http.Response.ContentLength = System.Text.Encoding.UTF8.GetByteCount(text);
        return http.Response.WriteAsync(text);
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        Service.Dispose();
        _redis?.Dispose();
        _store.Dispose();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
