using System.Globalization;

namespace Torvela.Server;

/// <summary>
/// Log lines written off the request's thread: <see cref="Write"/> only queues the line, and one
/// thread writes what is queued and flushes once per batch. When the queue is full a line is
/// counted instead of kept, and "N log lines dropped" takes its place in the output as soon as
/// there is room, so a gap is never silent.
/// </summary>
public sealed class BackgroundLog : IDisposable
{
    public const int DefaultCapacity = 16384;

    private readonly TextWriter _out;
    private readonly int _capacity;
    private readonly object _gate = new();
    private readonly Thread _thread;
    private Queue<string> _queue = new(), _spare = new();
    private long _dropped;
    private bool _asleep, _closed;

    // Under load the writer takes a batch this often by itself, so a request never pays for
    // waking it; only a writer gone to sleep on an idle log is woken.
    private const int NapMilliseconds = 2;

    public BackgroundLog(TextWriter output, int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _out = output;
        _capacity = capacity;
        _thread = new Thread(Run) { IsBackground = true, Name = "log writer" };
        _thread.Start();
    }

    /// <summary>Queues one line; never waits for the output.</summary>
    public void Write(string line)
    {
        lock (_gate)
        {
            if (_closed) return;
            if (_queue.Count >= _capacity)
            {
                _dropped++;
                return;
            }
            if (_dropped > 0) _queue.Enqueue(Dropped());
            _queue.Enqueue(line);
            if (_asleep) Monitor.Pulse(_gate);
        }
    }

    // Called under the lock: the notice of the lines counted since the last one.
    private string Dropped()
    {
        var n = _dropped;
        _dropped = 0;
        return n.ToString(CultureInfo.InvariantCulture) + (n == 1 ? " log line dropped" : " log lines dropped");
    }

    private void Run()
    {
        while (true)
        {
            Queue<string> batch;
            bool last;
            lock (_gate)
            {
                var napped = false;
                while (_queue.Count == 0 && _dropped == 0 && !_closed)
                {
                    // A nap first; a log that stayed empty through it is slept on until a line comes.
                    _asleep = napped;
                    if (napped) Monitor.Wait(_gate);
                    else Monitor.Wait(_gate, NapMilliseconds);
                    _asleep = false;
                    napped = true;
                }
                if (_queue.Count == 0 && _dropped > 0) _queue.Enqueue(Dropped());
                batch = _queue;
                _queue = _spare;
                _spare = batch;
                last = _closed;
            }
            try
            {
                foreach (var line in batch) _out.WriteLine(line);
                _out.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // The output is gone (a closed pipe, say): the server goes on without its log.
            }
            batch.Clear();
            if (!last) Thread.Sleep(NapMilliseconds);
            if (last)
            {
                lock (_gate)
                    if (_queue.Count == 0 && _dropped == 0) return;
            }
        }
    }

    /// <summary>Writes out what is queued, then stops; lines written after this are not kept.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            Monitor.Pulse(_gate);
        }
        _thread.Join();
    }
}
