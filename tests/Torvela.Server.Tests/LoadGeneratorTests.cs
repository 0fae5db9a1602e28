using Torvela.Load;

namespace Torvela.Server.Tests;

/// <summary>
/// The load generator's own judgement: its requests are all ones the server grants (so a
/// failure it counts is the server's), its percentiles are right, it loads nothing off this
/// machine, and the soak's verdict catches each way a long run goes bad.
/// </summary>
public sealed class LoadGeneratorTests
{
    [Fact]
    public async Task EveryScenarioSendsOnlyRequestsTheServerGrants()
    {
        await using var server = await ServerUnderLoad.StartAsync();
        foreach (var scenario in Scenario.All)
        {
            // A few players, a few hundred requests: a check of what is sent, not a measurement.
            var result = await LoadRun.RunAsync(new LoadRun.Settings(server.Url, server.Key, scenario, Bare: false, "server",
                Connections: 4, PlayersPerConnection: 3, TimeSpan.Zero, TimeSpan.FromSeconds(20), MaxRequests: 400, $"check-{scenario.Name}"), TextWriter.Null);
            Assert.True(result.Errors == 0, $"{scenario.Name}: {result.ErrorKinds}");
            // A scenario that sent nothing would also have no errors, so the zero above proves
            // little without this.
            Assert.True(result.Answered > 0, $"{scenario.Name}: nothing answered");
        }
    }

    [Fact]
    public async Task ConnectionsAreSpreadOverEveryServerAndEachPlayerKeepsToOne()
    {
        // Two servers that share nothing: a player whose requests changed server would meet a key error.
        await using var first = await ServerUnderLoad.StartAsync();
        await using var second = await ServerUnderLoad.StartAsync();
        var result = await LoadRun.RunAsync(new LoadRun.Settings(first.Url, first.Key, Scenario.Find("writes")!, Bare: false, "two",
            Connections: 4, PlayersPerConnection: 3, TimeSpan.Zero, TimeSpan.FromSeconds(20), MaxRequests: 200, "spread",
            Urls: [first.Url, second.Url]), TextWriter.Null);
        Assert.True(result.Errors == 0, result.ErrorKinds);
        // Four connections of three players make 12 players. Two connections go to each server, so
        // each must hold 6 accounts. A player who strayed would fail the error check above.
        Assert.Equal((6L, 6L), (Accounts(first), Accounts(second)));
    }

    private static long Accounts(ServerUnderLoad server)
    {
        // Opened read-only beside the running server, and without pooling so that disposing it
        // really lets go of the file.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={server.DatabasePath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM accounts";
        // SQLite integers come back boxed as long, and unboxing them as int would throw.
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public async Task AWrongKeyIsCountedAsAFailureNotAnAnswer()
    {
        await using var server = await ServerUnderLoad.StartAsync();
        var result = await LoadRun.RunAsync(new LoadRun.Settings(server.Url, "fedcba9876543210fedcba9876543210", Scenario.Find("logins")!, Bare: false, "server",
            Connections: 2, PlayersPerConnection: 1, TimeSpan.Zero, TimeSpan.FromSeconds(20), MaxRequests: 10, "wrong-key"), TextWriter.Null);
        // All ten requests are refused as unreadable, so none may count as answered. Otherwise a
        // wrongly set key would look like a very fast server.
        Assert.Equal((0L, 10L), (result.Answered, result.Errors));
        Assert.StartsWith("http 4", result.ErrorKinds);
    }

    [Fact]
    public void PercentilesAreWithinTheBucketPrecision()
    {
        var h = new LatencyHistogram();
        Assert.Equal(0, h.Percentile(0.99));
        // Each value from 1 to 100,000 is recorded once, so the exact percentile q is q times
        // 100,000.
        for (var us = 1; us <= 100_000; us++) h.Record(us);
        foreach (var (q, exact) in new[] { (0.5, 50_000.0), (0.99, 99_000.0), (0.999, 99_900.0), (1.0, 100_000.0) })
        {
            var got = h.Percentile(q);
            // A bucket may report more than the exact value, by up to 1.6 %, but not less. For the
            // median that allows 50,000 to 50,800.
            Assert.InRange(got, exact, exact * 1.016);
        }
        var small = new LatencyHistogram();
        foreach (var us in new[] { 3, 3, 7, 90 }) small.Record(us);
        // Small values must come back exact. Of four samples, 0.5 takes the second (3), 0.75 the
        // third (7), and 0.99 rounds 3.96 up to the fourth (90).
        Assert.Equal((3L, 7L, 90L), (small.Percentile(0.5), small.Percentile(0.75), small.Percentile(0.99)));
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080/", true)]
    [InlineData("http://localhost:1/", true)]
    [InlineData("https://127.0.0.1/", true)]
    [InlineData("http://10.0.0.5:5080/", false)]
    [InlineData("http://example.org/", false)]
    [InlineData("http://127.0.0.1.example.org/", false)]
    [InlineData("http://[::1]:5080/", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("127.0.0.1:5080", false)]
    public void OnlyThisMachineIsLoaded(string url, bool allowed)
    {
        // The check goes by the parsed host and scheme, not by how the text begins:
        // 127.0.0.1.example.org is refused. So are the IPv6 loopback address and an address
        // without a scheme.
        if (allowed) Assert.Equal(url, LoopbackUrl.Check(url).ToString());
        else Assert.Throws<ArgumentException>(() => LoopbackUrl.Check(url));
    }

    /// <summary>
    /// The cases sit close to both sides of each limit. A p99 of 21 against a first of 10 fails,
    /// while 19 against 4 and 29 against 15 pass, as both conditions must hold. Memory is measured
    /// from minute 2, past the start-up growth: from 100, 121 fails and 119 passes. A null means
    /// that no failure is expected.
    /// </summary>
    public static TheoryData<string, SoakMinute[], string?> Soaks => new()
    {
        { "steady", [M(1, p99: 4, rss: 100), M(2, p99: 5, rss: 120), M(3, p99: 6, rss: 125), M(4, p99: 5, rss: 130)], null },
        { "a failed request", [M(1), M(2, errors: 1), M(3)], "minute 2: 1 requests failed" },
        { "p99 drifting past twice the first and 20 ms", [M(1, p99: 10), M(2, p99: 15), M(3, p99: 21)], "p99 grew" },
        { "p99 doubling but under 20 ms", [M(1, p99: 4), M(2, p99: 9), M(3, p99: 19)], null },
        { "p99 over 20 ms but not doubled", [M(1, p99: 15), M(2, p99: 25), M(3, p99: 29)], null },
        { "memory growing from minute 2", [M(1, rss: 50), M(2, rss: 100), M(3, rss: 110), M(4, rss: 121)], "the server's memory grew" },
        { "memory growing only in the first minute", [M(1, rss: 50), M(2, rss: 100), M(3, rss: 100), M(4, rss: 119)], null },
        { "a minute with nothing answered", [M(1), M(2, answered: 0), M(3)], "minute 2: no request was answered" },
        { "no minute", [], "no minute was sampled" },
    };

    [Theory]
    [MemberData(nameof(Soaks))]
    public void TheSoakVerdictCatchesEachWayALongRunGoesBad(string _, SoakMinute[] minutes, string? failure)
    {
        var failures = SoakVerdict.Failures(minutes);
        // Only the start of the message is matched, so the figures after it are free to vary.
        if (failure is null) Assert.Empty(failures);
        else Assert.Contains(failures, f => f.StartsWith(failure, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("profile", 850, 1000, 5, 0, "yes", "-")]
    [InlineData("profile", 750, 1000, 5, 0, "no", "-")]
    [InlineData("profile", 950, 1000, 5, 3, "no", "-")]
    [InlineData("refusedbuy", 860, 1000, 5, 0, "yes", "-")]
    [InlineData("refusedbuy", 720, 1000, 5, 0, "no", "-")]
    [InlineData("mix", 26000, 50000, 9.5, 0, "yes", "yes")]
    [InlineData("mix", 26000, 50000, 12, 0, "yes", "no")]
    [InlineData("mix", 24000, 50000, 5, 0, "no", "yes")]
    [InlineData("writes", 3100, 10000, 19, 0, "yes", "yes")]
    [InlineData("logins", 12500, 40000, 90, 0, "yes", "-")]
    [InlineData("logins", 5200, 40000, 9, 0, "no", "-")]
    [InlineData("crowd", 100, 40000, 900, 0, "-", "-")]
    public void TheTableSaysWhetherEachGoalIsMet(string scenario, double ours, double bare, double p99, long errors, string met, string p99Met)
    {
        LoadResult Run(string target, double rate, double p, long e) => new(scenario, target, rate, 1, p, p, 1000, e, e == 0 ? "-" : "timeout=1");
        // The slower run of the server stands aside, but its failures still count.
        var rows = BenchRows.Rows([Run("bare", bare, 2, 0), Run("server", ours / 2, p99, errors), Run("server", ours, p99, 0), Run("bare", bare / 3, 2, 0)])
            .Select(r => r.Split('\t')).ToList();
        var rate = rows[0];
        Assert.Equal([$"{ours:0}", $"{bare:0}", $"{ours / bare:0.00}", met], new[] { rate[2], rate[3], rate[4], rate[6] });
        Assert.Equal(p99Met, rows[1][6]);
        Assert.Equal(errors > 0, rows.Any(r => r[1].EndsWith(": errors", StringComparison.Ordinal)));
    }

    [Theory]
    // scenario, one on SQLite, one on PostgreSQL, two (its faster run), failures in two's slower run, generator busy on two:
    // PostgreSQL's ratio and goal met, two's ratio and goal met.
    [InlineData("profile", 10000, 7000, 12000, 0, 0.5, "0.70", "yes", "1.71", "yes")]
    [InlineData("profile", 10000, 5000, 8000, 0, 0.5, "0.50", "no", "1.60", "no")]
    [InlineData("writes", 10000, 6000, 6000, 0, 0.5, "0.60", "-", "1.00", "yes")]
    [InlineData("mix", 10000, 6000, 12000, 2, 0.5, "0.60", "-", "2.00", "no")]
    [InlineData("reportmypos", 10000, 6000, 12000, 0, 0.9, "0.60", "-", "generator-bound (90 % busy on ours)", "-")]
    public void SeveralServerRowsJudgeOnePostgresServerAgainstSqliteAndTwoAgainstOne(
        string scenario, double sqlite, double postgres, double two, long slowerErrors, double busy, string pgRatio, string pgMet, string twoRatio, string twoMet)
    {
        const string parts = "A 2.9/3, B 0.0/3, PostgreSQL+Redis 1.2/3, HAProxy 0.0/6, generator 2.0/6";
        LoadResult Run(string target, double rate, double p99, long e = 0, double generator = 0.5)
            => new(scenario, target, rate, 1, p99, p99, 1000, e, e == 0 ? "-" : "timeout=1", generator, parts);
        var rows = BenchRows.Rows([Run("bare", 90000, 1), Run("server", 20000, 1), Run(BenchRows.OneOnSqlite, sqlite, 2), Run(BenchRows.OneOnPostgres, postgres, 4),
            Run(BenchRows.TwoServers, two / 2, 30, slowerErrors), Run(BenchRows.TwoServers, two, 5, generator: busy)])
            .Select(r => r.Split('\t')).ToList();
        string[] Cells(string start, string end) => Assert.Single(rows, r => r[1].Contains(start, StringComparison.Ordinal) && r[1].EndsWith(end, StringComparison.Ordinal));

        var one = Cells("one server on PostgreSQL + Redis / one on SQLite", ": requests/s");
        Assert.Equal([$"{postgres:0} ({parts})", $"{sqlite:0} ({parts})", pgRatio, pgMet], new[] { one[2], one[3], one[4], one[6] });
        var pair = Cells("two servers behind HAProxy / one", ": requests/s");
        Assert.Equal([$"{two:0} ({parts})", $"{postgres:0} ({parts})", twoRatio, twoMet], new[] { pair[2], pair[3], pair[4], pair[6] });
        // The faster run stands for the pair; a failure in the slower still shows.
        Assert.Equal(busy > BenchRows.GeneratorLimit ? twoRatio : "1.25", Cells("two servers behind HAProxy / one", ": p99 ms")[4]);
        Assert.Equal(slowerErrors > 0, rows.Any(r => r[1].Contains("two servers", StringComparison.Ordinal) && r[1].EndsWith(": errors", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("bare", 0.95, 0.5, "generator-bound (95 % busy on bare)", "-")]
    [InlineData("server", 0.5, 0.9, "generator-bound (90 % busy on ours)", "-")]
    [InlineData("bare", 0.6, 0.7, "0.50", "no")]
    public void ARatioTheGeneratorHeldBackSaysSoInstead(string _, double bareBusy, double oursBusy, string ratio, string met)
    {
        var rows = BenchRows.Rows([new("profile", "bare", 80000, 1, 2, 2, 1000, 0, "-", bareBusy), new("profile", "server", 40000, 1, 2, 2, 1000, 0, "-", oursBusy)])
            .Select(r => r.Split('\t')).ToList();
        Assert.Equal([ratio, met], new[] { rows[0][4], rows[0][6] });
        // The latencies of a held-back run are the generator's too; equal p99s otherwise.
        Assert.Equal(met == "-" ? ratio : "1.00", rows[1][4]);
        Assert.Equal($"40000 (gen {oursBusy * 100:0} %)", rows[0][2]);
    }

    // HAProxy shares the generator's cores: the two together can be the limit while neither alone is.
    [Theory]
    [InlineData("HAProxy 1.4/6, generator 4.0/6", "load-bound (generator and HAProxy 90 % of their cores busy on ours)", "-")]
    [InlineData("HAProxy 0.6/6, generator 4.0/6", "1.00", "no")]
    [InlineData("generator 4.0/6", "1.00", "no")]
    public void ARatioTheGeneratorAndHAProxyHeldBackTogetherSaysSo(string load, string ratio, string met)
    {
        LoadResult Run(string target, string parts) => new("mix", target, 20000, 1, 2, 2, 1000, 0, "-", 0.5, parts);
        var rows = BenchRows.Rows([Run(BenchRows.OneOnPostgres, "A 2.0/3, generator 2.0/6"), Run(BenchRows.TwoServers, $"A 2.0/3, B 2.0/3, {load}")])
            .Select(r => r.Split('\t')).ToList();
        var pair = Assert.Single(rows, r => r[1].Contains("two servers behind HAProxy / one", StringComparison.Ordinal) && r[1].EndsWith(": requests/s", StringComparison.Ordinal));
        Assert.Equal([ratio, met], new[] { pair[4], pair[6] });
    }

    [Fact]
    public void ThePositionReportStandsBesideTheTownSizedBareReplyAndTheSmallOne()
    {
        LoadResult Run(string target, double rate) => new("reportmypos", target, rate, 1, 2, 2, 1000, 0, "-", 0.5);
        var rows = BenchRows.Rows([Run("bare", 100000), Run(BenchRows.BareTown, 50000), Run("server", 43000)]).Select(r => r.Split('\t')).ToList();
        Assert.Equal("0.86", rows[0][4]);
        Assert.Equal("yes", rows[0][6]);
        Assert.Equal("0.43", Assert.Single(rows, r => r[1].Contains("small bare reply", StringComparison.Ordinal))[4]);
    }

    [Fact]
    public void AResultLineKeepsTheGeneratorsShareAndOlderLinesStillRead()
    {
        var result = new LoadResult("profile", "bare", 1234, 1, 2, 3, 100, 0, "-", 0.875, "A 2.9/3, generator 1.0/6");
        Assert.Equal(result, LoadResult.Parse(result.ToLine()));
        Assert.Equal(result with { Parts = "" }, LoadResult.Parse(string.Join('\t', result.ToLine().Split('\t')[..11])));
        var older = LoadResult.Parse(string.Join('\t', result.ToLine().Split('\t')[..10]));
        Assert.True(double.IsNaN(older!.GeneratorBusy));
    }

    // A part's processes count with all under them: a shell that only waits, its child spinning.
    [Fact]
    public async Task APartsCoresCountEveryProcessUnderIt()
    {
        using var shell = System.Diagnostics.Process.Start("sh", ["-c", "sh -c 'while :; do :; done' & wait"]);
        try
        {
            var parts = CpuParts.Parse($"spinning:2={shell.Id}; idle:1={Environment.ProcessId}");
            await Task.Delay(200);
            parts.Start();
            await Task.Delay(1000);
            var cells = parts.Since(1.0).Split(", ");
            Assert.StartsWith("spinning ", cells[0]);
            Assert.EndsWith("/2", cells[0]);
            Assert.InRange(double.Parse(cells[0]["spinning ".Length..^2], System.Globalization.CultureInfo.InvariantCulture), 0.3, 1.5);
            Assert.StartsWith("idle ", cells[1]);
        }
        finally
        {
            shell.Kill(entireProcessTree: true);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("A=12")]
    [InlineData("A:0=12")]
    [InlineData("A:3=")]
    [InlineData("A:3=12,x")]
    public void APartsListThatIsNotLabelCoresPidsIsRefused(string spec) => Assert.Throws<ArgumentException>(() => CpuParts.Parse(spec));

    public static TheoryData<string, int[], long, string?> TownReplies => new()
    {
        { "the player and all four others", [7, 1, 2, 3, 4], 5, null },
        { "a full town listing the most others", [7, .. Enumerable.Range(100, TownExpectation.MaxOthers)], 1000, null },
        { "a full town listing nobody", [7], 1000, "too few others" },
        { "one short in a town of five", [7, 1, 2, 3], 5, "too few others" },
        { "another player first", [1, 7, 2, 3, 4], 5, "another player first" },
        { "no record at all", [], 1, "without the player's own record" },
        { "the player twice", [7, 1, 7, 3, 4], 5, "the player twice" },
        { "more than the most others", [7, .. Enumerable.Range(100, TownExpectation.MaxOthers + 1)], 1000, "too many others" },
    };

    [Theory]
    [MemberData(nameof(TownReplies))]
    public void APositionReportReplyMustListThePlayerFirstAndTheOthersPresent(string _, int[] lobbyIds, long present, string? failure)
    {
        var records = lobbyIds.Select(id => Record(id)).ToArray();
        var got = TownExpectation.Check(records, 7, present);
        if (failure is null) Assert.Null(got);
        else Assert.EndsWith(failure, got);
    }

    [Fact]
    public void AnUnreadablePositionRecordIsADamagedReply()
        => Assert.Throws<FormatException>(() => TownExpectation.Check([Record(7), Record(8).Replace("1.5", "x", StringComparison.Ordinal)], 7, 2));

    private static string Record(int lobbyId)
    {
        var text = new System.Text.StringBuilder();
        new Torvela.Protocol.Catalogue.ReportMyPos.Record(lobbyId, "Load", 1.5f, -2, "1,2", "", 0, 1_767_225_600.5).Write(new Torvela.Protocol.Catalogue.RecordWriter(text));
        return text.ToString();
    }

    /// <summary>
    /// Memory is given in MiB and passed on in bytes, so a case can say 121 and mean 121 MiB. The
    /// defaults describe a healthy minute, and a case names only what departs from it.
    /// </summary>
    private static SoakMinute M(int minute, double p99 = 5, long rss = 100, long errors = 0, long answered = 12_000)
        => new(minute, answered, errors, errors == 0 ? "-" : "timeout=1", p99, rss * 1024 * 1024);
}
