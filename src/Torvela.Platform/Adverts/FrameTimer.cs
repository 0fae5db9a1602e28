using Torvela.Platform.Scene;
using Torvela.Platform.Seams;

namespace Torvela.Platform.Adverts;

/// <summary>
/// The clock of a simulated network. It ticks once a frame through the platform's callback queue
/// while it has something to time, and counts frames at the game's 30 a second, so that scripted
/// and headless runs repeat exactly. What it runs, it runs on the frame loop.
/// </summary>
internal sealed class FrameTimer(CallbackQueue callbacks)
{
    public const int FramesPerSecond = 30;

    private readonly List<(long Due, Action Act)> _due = new();
    private readonly List<(long Due, Action Act)> _ready = new();
    private readonly List<AdvertShowing> _playing = new();
    private long _frame;
    private bool _posted;

    /// <summary>Runs <paramref name="act"/> after that many seconds, and never before the next frame.</summary>
    public void After(double seconds, Action act)
    {
        var frames = Math.Max(1, (long)Math.Ceiling(seconds * FramesPerSecond - 1e-9));
        _due.Add((_frame + frames, act));
        Wake();
    }

    /// <summary>Advances the showing by each frame's time until it closes.</summary>
    public void Play(AdvertShowing showing)
    {
        _playing.Add(showing);
        Wake();
    }

    private void Wake()
    {
        if (_posted) return;
        _posted = true;
        callbacks.Post(Tick);
    }

    private void Tick()
    {
        _posted = false;
        _frame++;
        _playing.RemoveAll(s => s.IsClosed);
        foreach (var showing in _playing.ToArray()) showing.Advance(1.0 / FramesPerSecond);
        // What falls due runs in the order it was asked for; what it asks for waits a frame at least.
        _ready.Clear();
        _ready.AddRange(_due.Where(d => d.Due <= _frame));
        _due.RemoveAll(d => d.Due <= _frame);
        // One failing handler must not swallow the events after it; the queue logs the failure.
        Exception? failed = null;
        foreach (var (_, act) in _ready)
        {
            try { act(); }
            catch (Exception e) { failed ??= e; }
        }
        if (_due.Count > 0 || _playing.Count > 0) Wake();
        if (failed is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failed);
    }
}
