namespace Torvela.Server.Tests;

public class BackgroundLogTests
{
    /// <summary>An output whose first line blocks until released, so that the log's queue fills behind it.</summary>
    private sealed class GatedWriter : StringWriter
    {
        public readonly ManualResetEventSlim Entered = new(), Release = new();

        public override void WriteLine(string? value)
        {
            Entered.Set();
            Release.Wait();
            base.WriteLine(value);
        }
    }

    private static string[] Lines(StringWriter w) => w.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Lines_come_out_in_order_from_many_writers()
    {
        var output = new StringWriter();
        using (var log = new BackgroundLog(output))
            Parallel.For(0, 4, t => { for (var i = 0; i < 1000; i++) log.Write($"{t} {i}"); });
        var lines = Lines(output);
        Assert.Equal(4000, lines.Length);
        foreach (var t in Enumerable.Range(0, 4))
            Assert.Equal(Enumerable.Range(0, 1000).Select(i => $"{t} {i}"), lines.Where(l => l.StartsWith($"{t} ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]   // the notice goes before the next line that finds room
    [InlineData(false)]  // and with no next line, it is written anyway
    public void Lines_beyond_the_bound_are_counted_and_the_count_takes_their_place(bool more)
    {
        var output = new GatedWriter();
        var log = new BackgroundLog(output, capacity: 3);
        log.Write("first");
        Assert.True(output.Entered.Wait(TimeSpan.FromSeconds(10)));  // the writer holds "first"
        foreach (var line in new[] { "a", "b", "c", "d", "e" }) log.Write(line);
        output.Release.Set();
        if (more)
        {
            // Room again once the writer took its batch.
            SpinWait.SpinUntil(() => output.ToString().Contains('c'), TimeSpan.FromSeconds(10));
            log.Write("after");
        }
        log.Dispose();
        Assert.Equal(more ? ["first", "a", "b", "c", "2 log lines dropped", "after"] : ["first", "a", "b", "c", "2 log lines dropped"], Lines(output));
    }
}
