using System.Collections.Concurrent;

namespace Torvela.Platform.Scene;

/// <summary>
/// Platform callbacks (HTTP completion, sign-in answers, advert events) may arrive on any thread;
/// they are queued here and run on the frame loop at the start of the next frame.
/// </summary>
public sealed class CallbackQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action callback) => _queue.Enqueue(callback);

    public bool IsEmpty => _queue.IsEmpty;

    internal void Drain(Logging.Logger log)
    {
        // Only what was queued before the drain started: a callback that posts again runs next frame.
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var cb); i++)
        {
            try { cb(); }
            catch (Exception e) { log.Error($"platform callback failed: {e}"); }
        }
    }
}
