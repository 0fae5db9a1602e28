using System.Net.Sockets;
using Npgsql;
using StackExchange.Redis;

namespace Torvela.Server;

/// <summary>
/// A dependency (the database, Redis) that may stop answering. After a fault that says it is out
/// of reach it is known down: what needs it is refused at once instead of waiting on it, while a
/// probe in the background tries it at once and then every half second; the first probe that
/// answers brings it back. A call that only took too long says less: one statement may have waited
/// on another's lock. The dependency is then down only if a probe of its own fails as well.
/// </summary>
public sealed class Outage(string name, Func<Task> probe, Action<string> log) : IDisposable
{
    private static readonly TimeSpan ProbeEvery = TimeSpan.FromMilliseconds(500);

    /// <summary>How long the probe that follows a timeout may take before the dependency is known down.</summary>
    private static readonly TimeSpan ConfirmWithin = TimeSpan.FromSeconds(1.5);

    private readonly CancellationTokenSource _stop = new();
    private int _down, _confirming;

    /// <summary>What the dependency is, as the log names it ("the database").</summary>
    public string Name => name;

    public bool IsDown => Volatile.Read(ref _down) == 1;

    /// <summary>One try of the dependency, the one its probe in the background makes.</summary>
    public Task TryAsync() => probe();

    /// <summary>Refuses at once while the dependency is known down.</summary>
    public void ThrowIfDown()
    {
        if (IsDown) throw new DependencyDownException(name);
    }

    /// <summary>A call to the dependency failed with <paramref name="fault"/>, one that says it is out of reach.</summary>
    public void Failed(Exception fault)
    {
        Metrics.ServerMetrics.StoreError(name);
        if (IsDown || _stop.IsCancellationRequested) return;
        if (!IsTimeout(fault)) GoDown(fault);
        else if (Interlocked.Exchange(ref _confirming, 1) == 0) _ = Task.Run(() => ConfirmAsync(fault));
    }

    private void GoDown(Exception fault)
    {
        if (Interlocked.CompareExchange(ref _down, 1, 0) != 0 || _stop.IsCancellationRequested) return;
        log($"{name} does not answer ({fault.GetType().Name}: {LogLine.Of(fault.Message)}): what needs it is refused until it answers again");
        _ = Task.Run(ProbeAsync);
    }

    // Meanwhile requests still go to the dependency, each within its own timeout.
    private async Task ConfirmAsync(Exception fault)
    {
        try
        {
            await probe().WaitAsync(ConfirmWithin, _stop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            GoDown(fault);
        }
        finally
        {
            Volatile.Write(ref _confirming, 0);
        }
    }

    /// <summary>A call that waited past its timeout, rather than one that found the dependency gone.</summary>
    public static bool IsTimeout(Exception e) => e is TimeoutException || e.InnerException is TimeoutException;

    // The first probe goes at once: a fault of one call (a connection the database dropped, say)
    // then refuses the others only as long as one probe takes, not half a second.
    private async Task ProbeAsync()
    {
        for (var first = true; !_stop.IsCancellationRequested; first = false)
        {
            try
            {
                if (!first) await Task.Delay(ProbeEvery, _stop.Token).ConfigureAwait(false);
                await probe().ConfigureAwait(false);
                Volatile.Write(ref _down, 0);
                log($"{name} answers again");
                return;
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Still out of reach: the next probe tries again.
            }
        }
    }

    /// <summary>A fault of Redis that says it is out of reach, not one of a command it refused.</summary>
    public static bool IsRedisFault(Exception e) => e is RedisConnectionException or RedisTimeoutException;

    /// <summary>A fault of the database that says it is out of reach, not an error of a statement it ran.</summary>
    public static bool IsStoreFault(Exception e) => e switch
    {
        // Redis's own timeout is a TimeoutException too.
        RedisException or RedisTimeoutException => false,
        // The server's own errors of class 08 (connection) and 57P (shut down) end its connections.
        PostgresException p => p.SqlState.StartsWith("08", StringComparison.Ordinal) || p.SqlState.StartsWith("57P", StringComparison.Ordinal),
        NpgsqlException or TimeoutException or SocketException => true,
        _ => false,
    };

    public void Dispose()
    {
        _stop.Cancel();
        _stop.Dispose();
    }
}
