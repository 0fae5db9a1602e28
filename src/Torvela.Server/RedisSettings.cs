using StackExchange.Redis;

namespace Torvela.Server;

/// <summary>How the server talks to Redis: short waits, and no queue of commands while it is out of reach.</summary>
public static class RedisSettings
{
    /// <summary>Milliseconds a connection or a command may take before it counts as failed.</summary>
    public const int TimeoutMilliseconds = 1000;

    /// <summary>
    /// The configuration of <paramref name="address"/> (HOST:PORT or a full configuration): the
    /// server starts and answers while Redis is out of reach, fails a command at once while no
    /// connection is up and reconnects in the background, every second.
    /// </summary>
    public static ConfigurationOptions Of(string address)
    {
        var o = ConfigurationOptions.Parse(address);
        o.AbortOnConnectFail = false;
        o.ConnectTimeout = o.SyncTimeout = o.AsyncTimeout = TimeoutMilliseconds;
        o.BacklogPolicy = BacklogPolicy.FailFast;
        o.ReconnectRetryPolicy = new LinearRetry(TimeoutMilliseconds);
        return o;
    }
}
