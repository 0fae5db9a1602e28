/*
 * Checks Health over Outage objects whose tries are answered by a Probe, so a test decides whether
 * a dependency answers, refuses or hangs. Two kinds of time are in play: the manual clock ages the
 * answer Health keeps, while the one-second limit and the waits for an outage run on real time.
 * Asked puts the question and times it, and the count in Probe shows how many tries the questions
 * cost.
 */
using System.Diagnostics;
using Torvela.Server.Ops;

namespace Torvela.Server.Tests;

/// <summary>What /health says of the database and Redis, and what asking it costs them.</summary>
public sealed class HealthTests : IDisposable
{
    private readonly ManualClock _clock = new(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
    private readonly List<Outage> _outages = new();

    public void Dispose()
    {
        foreach (var o in _outages) o.Dispose();
    }

    // A dependency whose every try the test answers: by the task it hands back.
    private sealed class Probe
    {
        /// <summary>
        /// A field, not a property, because Interlocked and Volatile take it by reference.
        /// </summary>
        public int Tries;
        /// <summary>
        /// Read anew at each try, so a test can change it midway; a try already begun keeps the
        /// task it was given.
        /// </summary>
        public Func<Task> Answer { get; set; } = () => Task.CompletedTask;

        public Task Try()
        {
            Interlocked.Increment(ref Tries);
            return Answer();
        }
    }

    private Outage OutageOf(string name, Probe probe)
    {
        var outage = new Outage(name, probe.Try, _ => { });
        _outages.Add(outage);
        return outage;
    }

    private static async Task<string?> Asked(Health health)
    {
        var started = Stopwatch.GetTimestamp();
        var down = await health.FirstDownAsync();
        Assert.True(Stopwatch.GetElapsedTime(started) < TimeSpan.FromSeconds(1), $"answered after {Stopwatch.GetElapsedTime(started)}");
        return down;
    }

    /// <summary>
    /// Nothing ever completes this task, so whoever waits for it needs a time limit of their own.
    /// </summary>
    private static Task Hangs() => new TaskCompletionSource().Task;

    /// <summary>
    /// The call itself returns normally; the failure is in the task and appears when it is awaited.
    /// </summary>
    private static Task Refuses() => Task.FromException(new TimeoutException("refused"));

    /// <summary>
    /// In the last row both are down, and the database is named although Redis fails sooner: the
    /// order of the list decides, not the order of failure.
    /// </summary>
    public static TheoryData<string, string, string?> Cases => new()
    {
        { "answers", "answers", null },
        { "refuses", "answers", "the database" },
        { "hangs", "answers", "the database" },
        { "answers", "refuses", "Redis" },
        { "answers", "hangs", "Redis" },
        { "hangs", "refuses", "the database" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_first_dependency_that_does_not_answer_is_named_within_a_second(string database, string redis, string? expected)
    {
        Func<Task> Of(string how) => how switch { "answers" => () => Task.CompletedTask, "refuses" => Refuses, _ => Hangs };
        var health = new Health([new(OutageOf("the database", new Probe { Answer = Of(database) })), new(OutageOf("Redis", new Probe { Answer = Of(redis) }))], _clock);
        Assert.Equal(expected, await Asked(health));
    }

    [Fact]
    public async Task One_round_of_tries_answers_for_a_while_and_a_try_that_hangs_is_not_repeated()
    {
        var probe = new Probe();
        var health = new Health([new(OutageOf("the database", probe))], _clock);
        // A load balancer's checks, several at once and in a row: one try serves them all.
        Assert.All(await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Asked(health))), Assert.Null);
        // Half the fresh period has passed, so the kept answer still serves and the count stays at
        // 1.
        _clock.Now += Health.Fresh / 2;
        Assert.Null(await Asked(health));
        Assert.Equal(1, probe.Tries);

        var hanging = new TaskCompletionSource();
        probe.Answer = () => hanging.Task;
        // Each round makes the kept answer stale, yet only the first starts a try. The other three
        // find it still hanging, so the count goes from 1 to 2, not to 5.
        for (var i = 0; i < 4; i++)
        {
            _clock.Now += Health.Fresh;
            Assert.Equal("the database", await Asked(health));
        }
        Assert.Equal(2, probe.Tries);

        // The hanging try has to end before another can start; the next stale question then makes
        // the third.
        hanging.SetResult();
        probe.Answer = () => Task.CompletedTask;
        _clock.Now += Health.Fresh;
        Assert.Null(await Asked(health));
        Assert.Equal(3, probe.Tries);
    }

    [Fact]
    public async Task A_dependency_the_requests_found_down_is_unhealthy_at_once_until_it_answers_again()
    {
        var probe = new Probe();
        var outage = OutageOf("the database", probe);
        var health = new Health([new(outage)], _clock);
        Assert.Null(await Asked(health));

        // Within the answer's freshness, and with no try of its own: the only try after the fault
        // is the outage's own probe, which goes at once (the next waits half a second).
        probe.Answer = Refuses;
        // Reports a failure as a request would. The clock is not moved, so the healthy answer just
        // given is still within its period and must be overruled.
        outage.Failed(new System.Net.Sockets.SocketException((int)System.Net.Sockets.SocketError.ConnectionRefused));
        // The loop only gives up after five seconds; it is the count of 2 below that fails if no
        // probe came.
        var probed = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 5;
        while (Volatile.Read(ref probe.Tries) < 2 && Stopwatch.GetTimestamp() < probed) await Task.Delay(5);
        Assert.Equal("the database", await Asked(health));
        Assert.Equal(2, probe.Tries);

        probe.Answer = () => Task.CompletedTask;
        // Waits in real time for the outage to notice the recovery by itself, and only then makes
        // the kept answer stale.
        var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 5;
        while (outage.IsDown && Stopwatch.GetTimestamp() < until) await Task.Delay(50);
        _clock.Now += Health.Fresh;
        Assert.Null(await Asked(health));
    }
}
