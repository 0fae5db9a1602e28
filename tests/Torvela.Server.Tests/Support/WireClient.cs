using System.Net;
using System.Text;
using Torvela.Protocol;

namespace Torvela.Server.Tests.Support;

/// <summary>Posts envelopes to a game server over HTTP as the game does: one form field "data".</summary>
public sealed class WireClient : IDisposable
{
    private readonly HttpClient _http;

    public string Url { get; }
    public string Key { get; }

    public WireClient(string url, string key = ServerFixture.Key, int connections = 8, TimeSpan? timeout = null)
    {
        Url = url;
        Key = key;
        _http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = connections,
            ConnectTimeout = TimeSpan.FromSeconds(5),
        }) { Timeout = timeout ?? TimeSpan.FromSeconds(20) };
    }

    /// <summary>A request dictionary enciphered as an envelope.</summary>
    public static string Seal(string key, IEnumerable<(string Key, string? Value)> fields)
        => WireCipher.Encrypt(WireJson.Write(fields.Select(f => new KeyValuePair<string, string?>(f.Key, f.Value))), key);

    public string Seal(params (string Key, string? Value)[] fields) => Seal(Key, fields);

    /// <summary>Posts a form body as it is and returns the status and the body text.</summary>
    public async Task<(int Status, string Body)> PostFormAsync(string form, CancellationToken cancel = default)
    {
        using var content = new StringContent(form, Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await _http.PostAsync(Url, content, cancel).ConfigureAwait(false);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false));
    }

    /// <summary>Posts one envelope as the field "data".</summary>
    public Task<(int Status, string Body)> PostAsync(string envelope, CancellationToken cancel = default)
        => PostFormAsync("data=" + Uri.EscapeDataString(envelope), cancel);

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
        var record = Wire.Single(reply, "login");
        return new WirePlayer(this, record[1], record[4]);
    }

    /// <summary>The fields of a login, as the game sends it before it has a key.</summary>
    public static (string, string?)[] Login(string googleId, string nickName)
        => [("select", "login"), ("GoogleID", googleId), ("GoogleUserNickName", nickName), ("UserNickName", nickName), ("UserIDLoginKey", null), ("LoginKey", "-1")];

    public void Dispose() => _http.Dispose();
}
