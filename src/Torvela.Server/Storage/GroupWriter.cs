using System.Threading.Channels;

namespace Torvela.Server.Storage;

/// <summary>
/// The one writer of a store. Requests queue their writes; one thread takes every write waiting,
/// runs them in one transaction, each in a savepoint of its own, commits once and only then
/// answers them. A write that refuses rolls back its own savepoint and a write that throws fails
/// alone; a commit that fails fails the whole group, so nothing is acknowledged that is not on disk.
/// </summary>
internal sealed class GroupWriter : IDisposable
{
    /// <summary>The most writes one commit takes, so a long queue still gets answered in steps.</summary>
    public const int MaxGroup = 512;

    private readonly SqliteLink _link;
    private readonly Channel<Work> _queue = Channel.CreateUnbounded<Work>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Thread _thread;

    /// <summary>Runs on the writer's thread after a group's writes and before its commit; a throw fails the commit.</summary>
    internal Action? BeforeCommit { get; set; }

    /// <summary>Runs on the writer's thread after a group's commit and before its writes are answered.</summary>
    internal Action? AfterCommit { get; set; }

    /// <summary>How many commits were made: groups, not writes.</summary>
    internal long Commits { get; private set; }

    public GroupWriter(SqliteLink link)
    {
        _link = link;
        _thread = new Thread(Run) { IsBackground = true, Name = "store writer" };
        _thread.Start();
    }

    /// <summary>
    /// Queues <paramref name="work"/>; the task ends once it is committed. When
    /// <paramref name="keep"/> says no to the result, whatever the work changed is rolled back.
    /// <paramref name="ended"/> runs on the writer's thread once the work is committed (true, with
    /// its result) or came to nothing (false), before the task ends.
    /// </summary>
    public Task<T> Enqueue<T>(Func<SqliteLink, T> work, Func<T, bool>? keep = null, Action<bool, T>? ended = null)
    {
        var item = new Work<T>(work, keep, ended);
        if (!_queue.Writer.TryWrite(item))
        {
            ended?.Invoke(false, default!);
            throw new ObjectDisposedException(GetType().FullName);
        }
        return item.Task;
    }

    private void Run()
    {
        var reader = _queue.Reader;
        var group = new List<Work>(MaxGroup);
        while (true)
        {
            while (group.Count < MaxGroup && reader.TryRead(out var next)) group.Add(next);
            if (group.Count == 0)
            {
                var wait = reader.WaitToReadAsync();
                if (!(wait.IsCompleted ? wait.Result : wait.AsTask().GetAwaiter().GetResult())) return;
                continue;
            }
            Commit(group);
            group.Clear();
        }
    }

    private void Commit(List<Work> group)
    {
        try
        {
            _link.Control("BEGIN IMMEDIATE;");
            foreach (var work in group)
            {
                _link.Control("SAVEPOINT w;");
                try
                {
                    if (!work.Run(_link))
                    {
                        work.RolledBack = true;
                        _link.Control("ROLLBACK TO w;");
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    work.Failed = e;
                    // SQLite may have ended the whole transaction by itself: then the others' writes are gone too.
                    if (!_link.InTransaction) throw;
                    _link.Control("ROLLBACK TO w;");
                }
                _link.Control("RELEASE w;");
            }
            BeforeCommit?.Invoke();
            _link.Control("COMMIT;");
            Commits++;
            Metrics.ServerMetrics.GroupCommitted(group.Count);
            AfterCommit?.Invoke();
        }
        catch (Exception e)
        {
            try
            {
                if (_link.InTransaction) _link.Control("ROLLBACK;");
            }
            catch (Exception)
            {
                // The next group's BEGIN finds out whether the connection still works; the writer goes on.
            }
            foreach (var work in group) work.Fail(work.Failed ?? e);
            return;
        }
        foreach (var work in group)
        {
            if (work.Failed is { } failed) work.Fail(failed);
            else work.Complete();
        }
    }

    /// <summary>Answers what is queued, then stops the thread.</summary>
    public void Dispose()
    {
        _queue.Writer.TryComplete();
        if (Thread.CurrentThread != _thread) _thread.Join();
    }

    private abstract class Work
    {
        public Exception? Failed { get; set; }

        public bool RolledBack { get; set; }

        /// <summary>Runs the write; false when its changes are to be rolled back.</summary>
        public abstract bool Run(SqliteLink link);

        public abstract void Complete();

        public abstract void Fail(Exception e);
    }

    private sealed class Work<T>(Func<SqliteLink, T> work, Func<T, bool>? keep, Action<bool, T>? ended) : Work
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _result = default!;

        public Task<T> Task => _done.Task;

        public override bool Run(SqliteLink link)
        {
            _result = work(link);
            return keep is null || keep(_result);
        }

        public override void Complete()
        {
            End(!RolledBack);
            _done.TrySetResult(_result);
        }

        public override void Fail(Exception e)
        {
            End(false);
            _done.TrySetException(e);
        }

        // A throw here must not leave the write unanswered: its commit stands whatever the callback does.
        private void End(bool committed)
        {
            try
            {
                ended?.Invoke(committed, _result);
            }
            catch (Exception) when (ended is not null)
            {
            }
        }
    }
}
