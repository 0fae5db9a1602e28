namespace Torvela.Server.Ops;

/// <summary>
/// Whether the server can serve: the first of its dependencies (the database, then Redis) that
/// does not answer, or none. A load balancer asks every few hundred milliseconds, so one round of
/// tries answers every question for <see cref="Fresh"/>, and the answer comes within a second
/// even while a dependency hangs.
/// </summary>
internal sealed class Health(IReadOnlyList<Dependency> dependencies, TimeProvider clock)
{
    /// <summary>How long one round of tries answers for.</summary>
    public static readonly TimeSpan Fresh = TimeSpan.FromMilliseconds(300);

    /// <summary>How long a try may take before its dependency counts as not answering.</summary>
    public static readonly TimeSpan Wait = TimeSpan.FromMilliseconds(700);

    private readonly Lock _gate = new();
    private Task<string?> _last = Task.FromResult<string?>(null);
    private long _lastAt;
    private bool _tried;

    /// <summary>The name of the first dependency that does not answer ("the database"), or null when all do.</summary>
    public Task<string?> FirstDownAsync()
    {
        // What the requests found is told at once, whatever the last round of tries said.
        foreach (var d in dependencies)
            if (d.IsKnownDown) return Task.FromResult<string?>(d.Name);
        lock (_gate)
        {
            if (_tried && (!_last.IsCompleted || clock.GetElapsedTime(_lastAt) < Fresh)) return _last;
            (_tried, _lastAt) = (true, clock.GetTimestamp());
            return _last = TryAllAsync();
        }
    }

    private async Task<string?> TryAllAsync()
    {
        var answers = await Task.WhenAll(dependencies.Select(d => d.AnswersAsync(Wait, clock))).ConfigureAwait(false);
        var down = Array.IndexOf(answers, false);
        return down < 0 ? null : dependencies[down].Name;
    }
}
