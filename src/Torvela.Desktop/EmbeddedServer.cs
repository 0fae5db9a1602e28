using Torvela.Platform.Scene;
using Torvela.Platform.Seams;
using Torvela.Server;

namespace Torvela.Desktop;

/// <summary>
/// The game server inside the game's own process, answered without a socket: the game's posts go
/// straight to the game service as the HTTP endpoint would hand them over, so no web host is ever
/// loaded. Disposing it stops the server; posts after that fail as an unreachable server does.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    /// <summary>What the game is given as the server's address; posts elsewhere are refused.</summary>
    public const string Address = "embedded:";

    private readonly GameBackend _backend;
    private readonly int _maxBodyBytes;
    private readonly TimeSpan _timeout;
    private readonly Lock _gate = new();
    private int _pending;
    private bool _stopped;

    public EmbeddedServer(GameBackend backend, int maxBodyBytes, TimeSpan? timeout = null)
    {
        _backend = backend;
        _maxBodyBytes = maxBodyBytes;
        _timeout = timeout ?? TimeSpan.FromSeconds(20);
    }

    public GameService Service => _backend.Service;

    /// <summary>The HTTP seam that posts to this server, its replies delivered through <paramref name="callbacks"/>.</summary>
    public IHttp Http(CallbackQueue callbacks) => new EmbeddedHttp(this, callbacks);

    internal int Pending => Volatile.Read(ref _pending);

    internal TimeSpan Timeout => _timeout;

    internal HttpRequest Post(string url, IReadOnlyList<KeyValuePair<string, string>> form, CallbackQueue callbacks)
    {
        var request = new HttpRequest(url, form);
        lock (_gate)
        {
            if (_stopped || url != Address)
            {
                callbacks.Post(() => request.Fail("cannot connect"));
                return request;
            }
            _pending++;
        }
        _ = Task.Run(() => AnswerAsync(request, callbacks));
        return request;
    }

    private async Task AnswerAsync(HttpRequest request, CallbackQueue callbacks)
    {
        try
        {
            // The same refusal the HTTP endpoint gives a body above the limit, before anything is read.
            var reply = FormLength(request.Form) > _maxBodyBytes
                ? GameService.TooLarge
                : await _backend.Service.HandleAsync(DataField(request.Form), System.Net.IPAddress.Loopback).AsTask().WaitAsync(_timeout).ConfigureAwait(false);
            callbacks.Post(() => request.Complete(reply.Status, reply.Body));
        }
        catch (Exception e)
        {
            var why = e is TimeoutException ? "timed out" : e.Message;
            callbacks.Post(() => request.Fail(why));
        }
        finally
        {
            // Counted down only once the completion is queued, as the network seam does.
            Interlocked.Decrement(ref _pending);
        }
    }

    // The endpoint reads the one field named "data"; a form with none, or with two, is unreadable.
    private static string? DataField(IReadOnlyList<KeyValuePair<string, string>> form)
    {
        string? data = null;
        var count = 0;
        foreach (var (key, value) in form)
        {
            if (key != "data") continue;
            data = value;
            count++;
        }
        return count == 1 ? data : null;
    }

    /// <summary>The bytes of the form's URL-encoded body, as the network seam would send it.</summary>
    public static long FormLength(IReadOnlyList<KeyValuePair<string, string>> form)
    {
        long length = Math.Max(0, form.Count - 1); // the "&" between fields
        foreach (var (key, value) in form) length += Escaped(key) + 1 + Escaped(value);
        return length;
    }

    private static int Escaped(string text) => Uri.EscapeDataString(text).Replace("%20", "+", StringComparison.Ordinal).Length;

    /// <summary>Refuses new posts, lets those out finish (within the time-out), then stops the server.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopped) return;
            _stopped = true;
        }
        SpinWait.SpinUntil(() => Pending == 0, _timeout);
        _backend.Dispose();
    }
}
