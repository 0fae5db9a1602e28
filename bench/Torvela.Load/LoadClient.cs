using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;
using Torvela.Wire;

namespace Torvela.Load;

/// <summary>
/// The generator's calls over one shared wire client: times each round trip and checks that the
/// reply deciphers and is the one expected. Against the bare endpoint every reply is its fixed
/// small one, so only the cipher is checked, except its fixed town reply, which is read and
/// checked as the game server's is.
/// </summary>
public sealed class LoadClient : IDisposable
{
    public const string BareReplyName = "bare";

    private readonly WireClient _wire;

    public bool Bare { get; }
    public LoadStats Stats { get; }

    public LoadClient(Uri url, string key, int connections, bool bare, LoadStats stats)
    {
        _wire = new WireClient(url, key, connections);
        Bare = bare;
        Stats = stats;
    }

    /// <summary>The request with the player's login keys appended, as JSON.</summary>
    public static string Json(Request request, Player player, params string?[] values)
    {
        var dic = request.Build(values);
        dic.Add(RequestKeys.UserIDLoginKey, player.UserId.Length == 0 ? null : player.UserId);
        dic.Add(RequestKeys.LoginKey, player.LoginKey);
        return WireJson.Write(dic);
    }

    /// <summary>
    /// Sends one request and returns the records of its reply when the result code is one of
    /// <paramref name="expected"/>. Anything else is counted as a failure and gives null, as does
    /// every reply of the bare endpoint (there is nothing to read in it).
    /// </summary>
    public ValueTask<(string code, string[] records)?> CallAsync(Request request, string json, params string[] expected)
        => CallAsync(request, json, null, expected);

    /// <summary>
    /// As <see cref="CallAsync(Request, string, string[])"/>, and the records must pass
    /// <paramref name="check"/> too (null when they are right, else the kind of failure).
    /// </summary>
    public async ValueTask<(string code, string[] records)?> CallAsync(Request request, string json, Func<string[], string?>? check, params string[] expected)
    {
        var form = WireClient.Form(WireCipher.Encrypt(json, _wire.Key));
        var started = Stopwatch.GetTimestamp();
        int status;
        string text;
        try
        {
            (status, text) = await _wire.PostFormAsync(form).ConfigureAwait(false);
        }
        catch (TaskCanceledException)
        {
            Stats.Fail("timeout");
            return null;
        }
        catch (HttpRequestException e)
        {
            Stats.Fail("transport: " + (e.InnerException is SocketException s ? s.SocketErrorCode.ToString() : e.HttpRequestError.ToString()));
            return null;
        }
        catch (IOException e)
        {
            Stats.Fail("transport: " + (e.InnerException is SocketException s ? s.SocketErrorCode.ToString() : "connection lost"));
            return null;
        }
        if (status != (int)HttpStatusCode.OK)
        {
            Stats.Fail($"http {status}");
            return null;
        }
        var micros = (long)Stopwatch.GetElapsedTime(started).TotalMicroseconds;

        if (!WireCipher.TryDecrypt(text, _wire.Key, out var plain)) return Failed("undecipherable reply");
        if (!ReplyText.TryParse(plain, out var name, out var code, out var payload)) return Failed("unreadable reply");
        if (Bare && name != request.Name)
        {
            if (name != BareReplyName) return Failed($"{name} from the bare endpoint");
            Stats.Answer(micros);
            return null;
        }
        if (name == Replies.Error) return Failed("error: " + payload);
        if (Replies.AnswersAnyRequest(name)) return Failed(name);
        if (name != request.Name) return Failed($"{name} answering {request.Name}");
        if (Array.IndexOf(expected, code) < 0) return Failed($"{name}?{code}");
        var records = ReplyText.Records(payload);
        if (check?.Invoke(records) is { } wrong) return Failed(wrong);
        Stats.Answer(micros);
        return (code, records);
    }

    private (string, string[])? Failed(string kind)
    {
        Stats.Fail(kind);
        return null;
    }

    public void Dispose() => _wire.Dispose();
}
