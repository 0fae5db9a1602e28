namespace Torvela.Server;

/// <summary>The stand-alone server and its admin commands.</summary>
public static class ServerProgram
{
    /// <summary>
    /// Disposing the buffered writer after RunAsync is what flushes it; without that, short output
    /// such as the usage text or a ban's confirmation could stay in the buffer when the process
    /// ends.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        // Standard output is written in batches by the log's own thread, so it is not flushed per line.
        await using var stdout = new StreamWriter(Console.OpenStandardOutput(), new System.Text.UTF8Encoding(false), 1 << 16);
        return await RunAsync(args, stdout, Console.Error).ConfigureAwait(false);
    }

    /// <summary>The usage of the server and of its commands.</summary>
    public static string Usage => ServeCommand.Line.Usage() + "\n\n" + AdminCommand.Usage;

    public static async Task<int> RunAsync(string[] args, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            if (args.Contains("--help") || args.Contains("-h"))
            {
                stdout.WriteLine(Usage);
                return 0;
            }
            if (args.Length > 0 && args[0] is "ban" or "unban") return await AdminCommand.RunAsync(args, stdout).ConfigureAwait(false);
            var options = ServeCommand.Parse(args);
            // The log writes on a thread of its own, so a request never waits for the console.
            using var log = new BackgroundLog(stdout);
            options.Log = log.Write;
            await using var server = await GameServer.StartAsync(options).ConfigureAwait(false);
            log.Write($"torvela server: listening on {server.Url}");
            foreach (var ops in server.OpsUrls) log.Write($"ops listening on {ops}");
            await server.WaitForShutdownAsync().ConfigureAwait(false);
            return 0;
        }
        catch (ArgumentException e)
        {
            stderr.WriteLine("torvela server: " + e.Message);
            return 2;
        }
        catch (Exception e) when (e is Npgsql.NpgsqlException or StackExchange.Redis.RedisConnectionException)
        {
            stderr.WriteLine($"torvela server: {(e is Npgsql.NpgsqlException ? "the PostgreSQL database" : "Redis")} cannot be reached: {LogLine.Of(e.Message)}");
            return 1;
        }
    }
}
