using Torvela.Load;
using Xunit.Abstractions;

namespace Torvela.Server.Tests;

/// <summary>
/// A thousand players on the stand-alone server for ten minutes: no request may fail, the p99
/// may not drift and the server's memory may not keep growing. It takes ten minutes, so it runs
/// only when TORVELA_LONG=1.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    [LongRunFact]
    public async Task AThousandPlayersForTenMinutesStayHealthy()
    {
        await using var server = await ServerUnderLoad.StartAsync();
        var log = new OutputWriter(output);
        var outcome = await SoakRun.RunAsync(
            new SoakRun.Settings(server.Url, server.Key, Players: 1000, Minutes: 10, TimeSpan.FromMinutes(1), server.Pid, "soak"), log);
        Assert.True(outcome.Failures.Count == 0, string.Join("\n", outcome.Failures.Concat(outcome.Minutes.Select(m => m.ToString()))));
        Assert.Equal(10, outcome.Minutes.Count);
    }

    // The soak's lines go to the test's output as they come.
    private sealed class OutputWriter(ITestOutputHelper output) : StringWriter
    {
        public override void WriteLine(string? value) => output.WriteLine(value ?? "");
        public override void WriteLine(object? value) => WriteLine(value?.ToString());
    }
}

/// <summary>A test of minutes: it runs when TORVELA_LONG=1 and is skipped, saying so, otherwise.</summary>
internal sealed class LongRunFactAttribute : FactAttribute
{
    public LongRunFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("TORVELA_LONG") != "1") Skip = "a run of minutes: set TORVELA_LONG=1 to run it";
    }
}
