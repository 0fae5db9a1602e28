namespace Torvela.Server.Ops;

/// <summary>
/// One dependency as the health check sees it: down while its outage says so, and otherwise
/// tried, with a short wait. A try that hangs is not tried again until it ends, so a dependency
/// that does not answer holds one thread at most, however often the check is asked.
/// </summary>
internal sealed class Dependency(Outage outage)
{
    private Task _try = Task.CompletedTask;

    public string Name => outage.Name;

    /// <summary>Known down by the requests that met it: no try is needed to say so.</summary>
    public bool IsKnownDown => outage.IsDown;

    /// <summary>Whether it answers within <paramref name="wait"/>.</summary>
    public async Task<bool> AnswersAsync(TimeSpan wait, TimeProvider clock)
    {
        if (outage.IsDown || !_try.IsCompleted) return false;
        var attempt = _try = Task.Run(outage.TryAsync);
        try
        {
            await attempt.WaitAsync(wait, clock).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Out of reach, refused or too slow: either way the server cannot serve with it.
            return false;
        }
    }
}
