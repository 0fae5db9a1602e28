using System.Collections;
using Torvela.Platform.Logging;
using Torvela.Platform.Scene;

namespace Torvela.Platform.Tasks;

/// <summary>Runs the scene's frame tasks: once a frame in the task phase, and again at the end of the frame.</summary>
public sealed class TaskRunner
{
    // Two lists each, swapped every pass, so the steady path allocates nothing.
    private List<FrameTask> _running = new(), _runningBatch = new();
    private List<FrameTask> _endOfFrame = new(), _endOfFrameBatch = new();
    private readonly FrameClock _clock;

    internal Logger Log { get; }

    internal TaskRunner(FrameClock clock, Logger log)
    {
        _clock = clock;
        Log = log;
    }

    public int Count => _running.Count + _endOfFrame.Count;

    /// <summary>
    /// Starts a task on <paramref name="owner"/> and runs it at once up to its first wait. An owner
    /// outside the active hierarchy cannot run tasks: the task ends at once and a line is logged.
    /// </summary>
    public FrameTask Start(GameObject owner, IEnumerator routine, string? name = null)
    {
        var task = new FrameTask(owner, routine, name ?? routine.GetType().Name) { OwnerDeactivations = owner.DeactivationCount };
        if (!owner.activeInHierarchy || owner.IsDestroyed)
        {
            Log.Error($"task {task.Name} not started: '{owner.Name}' is inactive");
            task.Stop();
            return task;
        }
        task.Step(this);
        return task;
    }

    internal void Park(FrameTask task, object? wait)
    {
        task.Waiting = wait;
        task.AtEndOfFrame = false;
        task.ParkedFrame = _clock.frameCount;
        switch (wait)
        {
            case WaitSeconds s:
                task.ResumeAt = _clock.time + s.Seconds;
                _running.Add(task);
                break;
            case not null when ReferenceEquals(wait, Wait.EndOfFrame):
                task.AtEndOfFrame = true;
                // Yielded during the end-of-frame pass: resume at the next frame's end.
                _endOfFrame.Add(task);
                break;
            default:
                _running.Add(task);
                break;
        }
    }

    /// <summary>The task phase: resumes every task whose wait is over.</summary>
    internal void RunFrame()
    {
        if (_running.Count == 0) return;
        // Tasks parked during this pass land in the fresh list and wait for the next frame.
        var batch = _running;
        (_running, _runningBatch) = (_runningBatch, _running);
        foreach (var task in batch)
        {
            if (task.IsDone) continue;
            if (!Alive(task)) { task.Stop(); continue; }
            if (StillWaiting(task)) { _running.Add(task); continue; }
            task.Waiting = null;
            task.Step(this);
        }
        batch.Clear();
    }

    /// <summary>The end-of-frame pass; a task that waits for the end of frame again resumes at the next one.</summary>
    internal void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        var batch = _endOfFrame;
        (_endOfFrame, _endOfFrameBatch) = (_endOfFrameBatch, _endOfFrame);
        foreach (var task in batch)
        {
            if (task.IsDone) continue;
            if (!Alive(task)) { task.Stop(); continue; }
            task.Waiting = null;
            task.Step(this);
        }
        batch.Clear();
    }

    private bool StillWaiting(FrameTask task) => task.Waiting switch
    {
        WaitSeconds => _clock.time < task.ResumeAt - 1e-9,
        IFrameWait w => w.KeepWaiting,
        // "Next frame" means a later frame than the one the task parked in.
        _ => task.ParkedFrame == _clock.frameCount,
    };

    private static bool Alive(FrameTask task)
        => !task.Owner.IsDestroyed && task.Owner.activeInHierarchy && task.Owner.DeactivationCount == task.OwnerDeactivations;

    /// <summary>Ends every task owned by <paramref name="owner"/>.</summary>
    public void StopAll(GameObject owner)
    {
        foreach (var t in _running) if (t.Owner == owner) t.Stop();
        foreach (var t in _endOfFrame) if (t.Owner == owner) t.Stop();
    }

}
