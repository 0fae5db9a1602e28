using Torvela.Platform.Scene;
using Torvela.Platform.Seams;

namespace Torvela.Platform.Adverts;

/// <summary>
/// The clock of a simulated network. It ticks once a frame through the platform's callback queue
/// while it has something to time, and counts frames at the game's 30 a second, so that scripted
/// and headless runs repeat exactly. What it runs, it runs on the frame loop.
/// </summary>
internal sealed class FrameTimer
{
    public const int FramesPerSecond = 30;

    private readonly CallbackQueue _callbacks;
    private readonly Action _tick;
    private readonly List<(long Due, Action Act)> _due = new();
    private readonly List<Action> _ready = new();
    private readonly List<AdvertShowing> _playing = new();
    private long _frame;
    private bool _posted;

    public FrameTimer(CallbackQueue callbacks)
    {
        _callbacks = callbacks;
        _tick = Tick; // one delegate for every frame: a network may tick for as long as it retries
    }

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
        _callbacks.Post(_tick);
    }

    private void Tick()
    {
        _posted = false;
        _frame++;
        for (var i = _playing.Count - 1; i >= 0; i--)
            if (_playing[i].IsClosed) _playing.RemoveAt(i);
        // A showing that ends may ask for more; it is taken up below or on a later frame.
        for (var i = 0; i < _playing.Count; i++) _playing[i].Advance(1.0 / FramesPerSecond);
        // What falls due runs in the order it was asked for; what it asks for waits a frame at least.
        _ready.Clear();
        var kept = 0;
        for (var i = 0; i < _due.Count; i++)
        {
            if (_due[i].Due <= _frame) _ready.Add(_due[i].Act);
            else _due[kept++] = _due[i];
        }
        _due.RemoveRange(kept, _due.Count - kept);
        // One failing handler must not swallow the events after it; the queue logs the failure.
        Exception? failed = null;
        foreach (var act in _ready)
        {
            try { act(); }
            catch (Exception e) { failed ??= e; }
        }
        _ready.Clear();
        if (_due.Count > 0 || _playing.Count > 0) Wake();
        if (failed is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failed);
    }
}
