using Torvela.Platform.Scene;
using Torvela.Platform.Seams;

namespace Torvela.Platform.Io;

/// <summary>
/// HTTP through the base library's client. The request runs off the frame loop; its completion is
/// posted back to the loop, never run on the network thread.
/// </summary>
public sealed class NetHttp(CallbackQueue callbacks, TimeSpan? timeout = null) : IHttp, IDisposable
{
    private readonly HttpClient _client = new() { Timeout = timeout ?? TimeSpan.FromSeconds(20) };
    private int _pending;

    public int Pending => Volatile.Read(ref _pending);

    public void AwaitPending() => SpinWait.SpinUntil(() => Pending == 0, _client.Timeout + TimeSpan.FromSeconds(1));

    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        var request = new HttpRequest(url, form);
        Interlocked.Increment(ref _pending);
        _ = SendAsync(request);
        return request;
    }

    private async Task SendAsync(HttpRequest request)
    {
        try
        {
            using var content = new FormUrlEncodedContent(request.Form);
            using var response = await _client.PostAsync(request.Url, content).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            var status = (int)response.StatusCode;
            callbacks.Post(() => request.Complete(status, body));
        }
        catch (Exception e)
        {
            var why = e is TaskCanceledException ? "timed out" : e.Message;
            callbacks.Post(() => request.Fail(why));
        }
        finally
        {
            // Counted down only once the completion is queued, so a waiter that sees none
            // pending finds the reply on the loop's queue.
            Interlocked.Decrement(ref _pending);
        }
    }

    public void Dispose() => _client.Dispose();
}
