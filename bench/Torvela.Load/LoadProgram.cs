/*
 * Turns the command-line arguments into one job: printing help, turning saved result lines into
 * bench rows, a soak, or a scenario run. Help and rows are handled first, since they need neither
 * a server address nor a key. Otherwise the arguments become a map from option to text, from which
 * the helpers fetch required values and range-checked numbers. Bad input surfaces as an
 * ArgumentException, which the entry method turns into a message and an exit code.
 */
using System.Globalization;

namespace Torvela.Load;

/// <summary>The command line of the load generator.</summary>
public static class LoadProgram
{
    public const string Usage = """
        usage: Torvela.Load --url URL[,URL...] --key-file FILE --scenario NAME [--bare] [--target LABEL]
                            [--connections N] [--players-per-connection N] [--warmup S] [--seconds S]
                            [--max-requests N] [--accounts PREFIX] [--result FILE] [--server-pid PID]
                            [--cpu LABEL:CORES=PID[,PID...][;...]]
               Torvela.Load --soak --url URL --key-file FILE [--players N] [--minutes N]
                            [--sample-seconds S] [--server-pid PID] [--accounts PREFIX]
               Torvela.Load rows FILE
        scenarios: profile, reportmypos, refusedbuy, mix, writes, logins, crowd
        --url takes several addresses, comma-separated, for servers sharing their players: the
        connections are spread over them in turn.
        --cpu names the bench's parts and the cores each was given: the result says how many each
        kept busy while measuring, a PID counting with every process under it.
        Only 127.0.0.1 and localhost are loaded. A run stops by itself after its warm-up and
        measured time, or once it has sent --max-requests requests.
        """;

    /// <summary>
    /// Returns 0 when the job succeeded, 1 when a soak or run finished but recorded failures, and 2
    /// when bad arguments or a file problem stopped it. Exceptions of other types pass through to
    /// the caller.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            if (args.Contains("--help") || args.Contains("-h"))
            {
                stdout.WriteLine(Usage);
                return 0;
            }
            if (args is ["rows", var file])
            {
                // Parse gives null for a line that is not a result, and OfType drops those, so a
                // file with other text mixed in can still be read.
                foreach (var row in BenchRows.Rows(File.ReadLines(file).Select(LoadResult.Parse).OfType<LoadResult>())) stdout.WriteLine(row);
                return 0;
            }
            var o = Options(args);
            var urls = Need(o, "--url").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(LoopbackUrl.Check).ToArray();
            // A value such as "," passes Need but leaves nothing after empty entries are removed;
            // without this check urls[0] would throw an exception the catch below does not handle.
            if (urls.Length == 0) throw new ArgumentException("--url names no address");
            var url = urls[0];
            var key = Protocol.KeyFile.Read(Need(o, "--key-file"), problem => new ArgumentException("--key-file: " + problem));
            // Player names are built from this prefix, so the default, taken from the UTC time to
            // the second, gives runs started in different seconds different accounts.
            var prefix = o.GetValueOrDefault("--accounts") ?? $"load-{DateTime.UtcNow:yyyyMMddHHmmss}";

            // Tested by key, because a flag is stored with a null value and a lookup by value
            // could not tell it from an absent one.
            if (o.ContainsKey("--soak"))
            {
                if (urls.Length > 1) throw new ArgumentException("the soak loads one server: give --url one address");
                var soak = await SoakRun.RunAsync(new SoakRun.Settings(url, key,
                    Int(o, "--players", 1000, 1, 100_000), Int(o, "--minutes", 10, 1, 24 * 60),
                    TimeSpan.FromSeconds(Int(o, "--sample-seconds", 60, 1, 3600)),
                    o.ContainsKey("--server-pid") ? Int(o, "--server-pid", 0, 1, int.MaxValue) : null, prefix), stdout).ConfigureAwait(false);
                var failures = soak.Failures;
                foreach (var f in failures) stdout.WriteLine("soak failed: " + f);
                if (failures.Count == 0) stdout.WriteLine("soak passed");
                return failures.Count == 0 ? 0 : 1;
            }

            var name = Need(o, "--scenario");
            var scenario = Scenario.Find(name) ?? throw new ArgumentException($"no scenario {name} (see --help)");
            var bare = o.ContainsKey("--bare");
            // The scenario supplies the connection and player counts when the options are absent;
            // those defaults skip the range check. A malformed --cpu throws here, before any
            // request is sent.
            var result = await LoadRun.RunAsync(new LoadRun.Settings(url, key, scenario, bare,
                o.GetValueOrDefault("--target") ?? (bare ? "bare" : "server"),
                Int(o, "--connections", scenario.Connections, 1, 10_000),
                Int(o, "--players-per-connection", scenario.PlayersPerConnection, 1, 10_000),
                TimeSpan.FromSeconds(Int(o, "--warmup", 2, 0, 3600)),
                TimeSpan.FromSeconds(Int(o, "--seconds", 10, 1, 3600)),
                Int(o, "--max-requests", 10_000_000, 1, int.MaxValue), prefix,
                o.ContainsKey("--server-pid") ? Int(o, "--server-pid", 0, 1, int.MaxValue) : null, urls,
                o.GetValueOrDefault("--cpu") is { } cpu ? CpuParts.Parse(cpu) : null), stdout).ConfigureAwait(false);
            stdout.WriteLine(result);
            stdout.WriteLine(result.ToLine());
            // Appends, so successive runs collect in one file that the rows command can read; a
            // run with errors is recorded too.
            if (o.GetValueOrDefault("--result") is { } path) await File.AppendAllLinesAsync(path, [result.ToLine()]).ConfigureAwait(false);
            return result.Errors == 0 ? 0 : 1;
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("torvela load: " + e.Message);
            return 2;
        }
    }

    private static Dictionary<string, string?> Options(string[] args)
    {
        var map = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a is "--bare" or "--soak") { map[a] = null; continue; }
            if (!a.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unexpected argument {a} (see --help)");
            if (i + 1 >= args.Length) throw new ArgumentException($"option {a} needs a value");
            // Takes the next argument as the value and steps past it; a repeated option keeps its
            // last value.
            map[a] = args[++i];
        }
        return map;
    }

    private static string Need(Dictionary<string, string?> o, string name)
        => o.GetValueOrDefault(name) ?? throw new ArgumentException($"{name} is needed (see --help)");

    private static int Int(Dictionary<string, string?> o, string name, int fallback, int min, int max)
    {
        if (o.GetValueOrDefault(name) is not { } text) return fallback;
        // NumberStyles.None accepts digits alone, so "+5" and "-1" are refused. With a minimum of
        // 1, "0" parses but still fails the range test.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n : throw new ArgumentException($"{name} must be a whole number from {min} to {max}");
    }
}
