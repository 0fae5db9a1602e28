using System.Collections;
using Torvela.Platform.Scene;

namespace Torvela.Platform.Tasks;

/// <summary>
/// A routine written as a C# iterator that runs in steps across frames. It belongs to an object:
/// it stops when that object is destroyed or leaves the active hierarchy. An exception inside it
/// ends this task alone; what it changed before stays.
/// </summary>
public sealed class FrameTask : IFrameWait
{
    private readonly Stack<IEnumerator> _stack = new();

    internal object? Waiting;
    internal double ResumeAt;
    internal bool AtEndOfFrame;
    internal int OwnerDeactivations;
    internal long ParkedFrame;

    public GameObject Owner { get; }
    public string Name { get; }
    public bool IsDone { get; private set; }

    /// <summary>The exception that ended the task, if one did.</summary>
    public Exception? Failure { get; private set; }

    bool IFrameWait.KeepWaiting => !IsDone;

    internal FrameTask(GameObject owner, IEnumerator routine, string name)
    {
        Owner = owner;
        Name = name;
        _stack.Push(routine);
    }

    internal void Stop() => IsDone = true;

    /// <summary>Runs the task until its next wait. Returns false once it has ended.</summary>
    internal bool Step(TaskRunner runner)
    {
        while (!IsDone)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Failure = e;
                IsDone = true;
                runner.Log.Error($"task {Name} of '{Owner.Name}' failed: {e.GetType().Name}: {e.Message}");
                return false;
            }
            if (IsDone) return false;
            if (!more)
            {
                _stack.Pop();
                if (_stack.Count == 0) { IsDone = true; return false; }
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested) { _stack.Push(nested); continue; }
            runner.Park(this, yielded);
            return true;
        }
        return false;
    }

    public override string ToString() => $"{Name} on {Owner.Name}";
}
