namespace Torvela.Load;

/// <summary>
/// What a run has seen: latencies and the count of answered requests while measuring, and every
/// failure at any time. The soak takes a fresh window each minute with <see cref="TakeWindow"/>.
/// </summary>
public sealed class LoadStats
{
    private LatencyHistogram _latencies = new();
    private long _answered;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, Arrivals> _inTown = new();
    private volatile bool _measuring;

    public ErrorCounts Errors { get; private set; } = new();

    public bool Measuring
    {
        get => _measuring;
        set => _measuring = value;
    }

    public LatencyHistogram Latencies => Volatile.Read(ref _latencies);

    public long Answered => Interlocked.Read(ref _answered);

    public void Answer(long micros)
    {
        if (!_measuring) return;
        Volatile.Read(ref _latencies).Record(micros);
        Interlocked.Increment(ref _answered);
    }

    /// <summary>
    /// How long after a player's first report was answered every later reply must list them:
    /// servers that share their town tell one another within a report period, so a reply from
    /// another server a moment later may not know them yet.
    /// </summary>
    public static readonly TimeSpan ShareLag = TimeSpan.FromSeconds(1);

    /// <summary>Players of this run on the stage whose position report was answered at least <see cref="ShareLag"/> ago, whom every later reply there must count among those present.</summary>
    public long InTown(int stage) => _inTown.TryGetValue(stage, out var a) ? a.Settled() : 0;

    public void Arrive(int stage) => _inTown.GetOrAdd(stage, _ => new Arrivals()).Add();

    // The answer times of first reports, counted once they are older than the lag.
    private sealed class Arrivals
    {
        private readonly Queue<long> _recent = new();
        private long _settled;

        public void Add()
        {
            lock (_recent) _recent.Enqueue(System.Diagnostics.Stopwatch.GetTimestamp());
        }

        public long Settled()
        {
            var before = System.Diagnostics.Stopwatch.GetTimestamp() - (long)(ShareLag.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
            lock (_recent)
            {
                while (_recent.TryPeek(out var at) && at <= before)
                {
                    _recent.Dequeue();
                    _settled++;
                }
                return _settled;
            }
        }
    }

    public void Fail(string kind) => Errors.Add(kind);

    /// <summary>Runs one step of a player; a reply whose records cannot be read is a failure of the server, not the end of the run.</summary>
    public async ValueTask Guard(Func<ValueTask> step)
    {
        try
        {
            await step().ConfigureAwait(false);
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException)
        {
            Fail("damaged reply: " + e.Message);
        }
    }

    /// <summary>The latencies, answered count and failures since the last window, and a fresh start for the next.</summary>
    public (LatencyHistogram latencies, long answered, ErrorCounts errors) TakeWindow()
    {
        var latencies = Interlocked.Exchange(ref _latencies, new LatencyHistogram());
        var answered = Interlocked.Exchange(ref _answered, 0);
        var errors = Errors;
        Errors = new ErrorCounts();
        return (latencies, answered, errors);
    }
}
