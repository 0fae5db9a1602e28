using StackExchange.Redis;

namespace Torvela.Server;

/// <summary>How the server talks to Redis: short waits, and no queue of commands while it is out of reach.</summary>
public static class RedisSettings
{
    /// <summary>Milliseconds a connection or a command may take before it counts as failed.</summary>
    public const int TimeoutMilliseconds = 1000;

    /// <summary>
    /// The configuration of <paramref name="address"/> (HOST:PORT or a full configuration): a start
    /// that cannot reach Redis stops, as a misspelt address should; once started, a command fails
    /// at once while no connection is up, and the connection is made again in the background,
    /// every second.
    /// </summary>
    public static ConfigurationOptions Of(string address)
    {
        var o = ConfigurationOptions.Parse(address);
        o.ConnectTimeout = o.SyncTimeout = o.AsyncTimeout = TimeoutMilliseconds;
        o.BacklogPolicy = BacklogPolicy.FailFast;
        o.ReconnectRetryPolicy = new LinearRetry(TimeoutMilliseconds);
        return o;
    }
}
