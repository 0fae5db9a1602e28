using System.Net;
using System.Runtime.CompilerServices;
using System.Text;
using Torvela.Protocol;

namespace Torvela.Wire;

/// <summary>
/// Posts envelopes to a game server over HTTP as the game does (one form field "data") through
/// one pooled HTTP client: for the server's tests and for the load generator.
/// </summary>
public sealed class WireClient : IDisposable
{
    private readonly HttpClient _http;

    public Uri Url { get; }
    public string Key { get; }

    public WireClient(string url, string key, int connections = 8, TimeSpan? timeout = null)
        : this(new Uri(url), key, connections, timeout)
    {
    }

    public WireClient(Uri url, string key, int connections = 8, TimeSpan? timeout = null)
    {
        Url = url;
        Key = key;
        _http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = connections,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
            UseProxy = false,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = TimeSpan.FromSeconds(10),
        })
        {
            // The game's transport gives up after 20 s; a reply later than that is a failure.
            Timeout = timeout ?? TimeSpan.FromSeconds(20),
        };
    }

    /// <summary>A request dictionary enciphered as an envelope.</summary>
    public static string Seal(string key, IEnumerable<(string Key, string? Value)> fields)
        => WireCipher.Encrypt(WireJson.Write(fields.Select(f => new KeyValuePair<string, string?>(f.Key, f.Value))), key);

    public string Seal(params (string Key, string? Value)[] fields) => Seal(Key, fields);

    /// <summary>The form body that carries an envelope.</summary>
    public static string Form(string envelope) => "data=" + Uri.EscapeDataString(envelope);

    // Pooled, so that the load generator's many calls in flight allocate no task each.
    /// <summary>
    /// Posts a form body as it is and returns the status and the body text. Transport faults and
    /// the timeout are thrown as the HTTP client throws them.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    public async ValueTask<(int Status, string Body)> PostFormAsync(string form, CancellationToken cancel = default)
    {
        // The same bytes either way; the ASCII encoder allocates less, and envelopes are ASCII.
        using var content = new StringContent(form, Ascii.IsValid(form) ? Encoding.ASCII : Encoding.UTF8);
        content.Headers.ContentType = new("application/x-www-form-urlencoded");
        using var response = await _http.PostAsync(Url, content, cancel).ConfigureAwait(false);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false));
    }

    /// <summary>Posts one envelope as the field "data".</summary>
    public ValueTask<(int Status, string Body)> PostAsync(string envelope, CancellationToken cancel = default)
        => PostFormAsync(Form(envelope), cancel);

    /// <summary>Posts an envelope that must be answered with 200, and returns the deciphered reply.</summary>
    public async Task<string> SendEnvelopeAsync(string envelope, CancellationToken cancel = default)
    {
        var (status, body) = await PostAsync(envelope, cancel).ConfigureAwait(false);
        if (status != (int)HttpStatusCode.OK) throw new InvalidOperationException($"status {status}: {body}");
        return WireCipher.Decrypt(body, Key);
    }

    public Task<string> SendAsync(params (string Key, string? Value)[] fields) => SendEnvelopeAsync(Seal(fields));

    public async Task<WirePlayer> LoginAsync(string googleId, string nickName, CancellationToken cancel = default)
    {
        var reply = await SendEnvelopeAsync(Seal(Login(googleId, nickName)), cancel).ConfigureAwait(false);
        var record = WireReply.Single(reply, "login");
        return new WirePlayer(this, record[1], record[4]);
    }

    /// <summary>The fields of a login, as the game sends it before it has a key.</summary>
    public static (string, string?)[] Login(string googleId, string nickName)
        => [("select", "login"), ("GoogleID", googleId), ("GoogleUserNickName", nickName), ("UserNickName", nickName), ("UserIDLoginKey", null), ("LoginKey", "-1")];

    public void Dispose() => _http.Dispose();
}
