/*
 * Drives the server program through its command line: the ban and unban commands, the parsing of
 * options into GameServerOptions, and starts that must fail. Tests of whole commands call
 * ServerProgram.RunAsync and look at its exit code and output, while the option tests call Parse
 * or Duration directly. Exit code 0 means done, 2 a command that was refused, and 1 a store that
 * could not be reached. The ban tests run the command on the database of a live ServerFixture and
 * see its effect in the next login.
 */
namespace Torvela.Server.Tests;

public class AdminTests
{
    /// <summary>
    /// Joins the standard output and the error output, so a test of a message does not depend on
    /// which of the two carried it.
    /// </summary>
    private static async Task<(int code, string output)> Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = await ServerProgram.RunAsync(args, stdout, stderr);
        return (code, stdout.ToString() + stderr.ToString());
    }

    [Fact]
    public async Task The_ban_command_bans_and_the_unban_command_lifts()
    {
        using var s = new ServerFixture();
        s.Clock.Now = DateTimeOffset.UtcNow;
        var id = s.LoginFields()[1];

        Assert.Equal(0, (await Run("ban", "--db", s.DatabasePath, "--user", id, "--for", "2d", "--reason", "spam")).code);
        // The command bans from the real clock; a login read a moment later sees a little under two days left.
        s.Clock.Now = DateTimeOffset.UtcNow;
        // Slightly less than two days is left, yet the reply says 2 days: the remaining time is
        // not cut down to whole days.
        Assert.StartsWith("banuser?0&2 days", s.Login());
        // A ban on an account that is already banned replaces the earlier one, here two days by a
        // ban without end.
        Assert.Equal(0, (await Run("ban", "--db", s.DatabasePath, "--user", id, "--forever")).code);
        Assert.Equal("banuser?0&permanently", s.Login());
        Assert.Equal(0, (await Run("unban", "--db", s.DatabasePath, "--user", id)).code);
        Assert.StartsWith("login?1&", s.Login());
    }

    /// <summary>
    /// The rows also fix the lower bounds: 0 is allowed for the advert seconds and the vote jewels,
    /// but not for the job reward interval or the round length. With both stores and an unreadable
    /// key file, the key file is what gets reported.
    /// </summary>
    [Theory]
    [InlineData(new[] { "ban", "--user", "1", "--for", "1d" }, "--db is needed")]
    [InlineData(new[] { "ban", "--db", "/nonexistent/x.db", "--user", "1", "--for", "1d" }, "no database")]
    [InlineData(new[] { "--urls", "http://127.0.0.1:0" }, "--key-file is needed")]
    [InlineData(new[] { "--key-file", "/nonexistent/key" }, "cannot read")]
    [InlineData(new[] { "--wat", "1" }, "unknown option --wat")]
    [InlineData(new[] { "--advert-seconds", "-1" }, "--advert-seconds must be a whole number from 0")]
    [InlineData(new[] { "--job-reward-every", "0" }, "--job-reward-every must be a whole number from 1")]
    [InlineData(new[] { "--contest-round-days", "0" }, "--contest-round-days must be a whole number from 1")]
    [InlineData(new[] { "--contest-vote-jewels", "-1" }, "--contest-vote-jewels must be a whole number from 0")]
    [InlineData(new[] { "--db", "a.db", "--postgres", "Host=127.0.0.1", "--key-file", "/nonexistent/key" }, "cannot read")]
    [InlineData(new[] { "ban", "--db", "a.db", "--postgres", "Host=127.0.0.1", "--user", "1", "--forever" }, "--db is needed (or --postgres)")]
    public async Task A_bad_command_line_says_what_is_wrong(string[] args, string message)
    {
        var (code, output) = await Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message, output);
    }

    [Fact]
    public void The_economys_options_reach_the_servers_settings()
    {
        var key = Path.GetTempFileName();
        // The key file ends with a newline, which Parse has to accept.
        File.WriteAllText(key, ServerFixture.Key + "\n");
        // Declared outside the try so that the options can be checked after the key file is gone.
        GameServerOptions o;
        try
        {
            o = ServerProgram.Parse(["--key-file", key, "--advert-jewels", "30", "--advert-seconds", "0",
                "--advert-rewards-per-day", "4", "--advert-items-per-day", "5", "--job-reward-every", "7",
                "--contest-round-days", "14", "--contest-vote-jewels", "3",
                "--wrong-keys-per-address", "5", "--wrong-keys-per-account", "6", "--new-accounts-per-address", "0"], TextWriter.Null);
        }
        finally
        {
            File.Delete(key);
        }
        // Within each tuple the values differ, so two options stored in each other's settings
        // would be noticed. Zero must be kept as given for the advert seconds and the new accounts
        // per address.
        Assert.Equal((30L, 0, 4, 5, 7), (o.AdvertRewardJewels, o.AdvertSeconds, o.AdvertRewardsPerDay, o.AdvertItemsPerDay, o.JobRewardEvery));
        Assert.Equal((14, 3L), (o.ContestRoundDays, o.ContestVoteJewels));
        Assert.Equal((5, 6, 0), (o.WrongKeysPerAddress, o.WrongKeysPerAccount, o.NewAccountsPerAddress));
    }

    /// <summary>
    /// The number is multiplied by its unit, so 3d is 3 × 24 × 60 = 4320 minutes.
    /// </summary>
    [Theory]
    [InlineData("3d", 3 * 24 * 60)]
    [InlineData("12h", 12 * 60)]
    [InlineData("30m", 30)]
    public void Durations_read_days_hours_and_minutes(string text, int minutes)
        => Assert.Equal(TimeSpan.FromMinutes(minutes), ServerProgram.Duration(text));

    /// <summary>
    /// A missing unit, a zero or negative length, and a unit other than d, h or m are refused.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData("0d")]
    [InlineData("-1h")]
    [InlineData("2w")]
    public void Other_durations_are_refused(string text)
        => Assert.Throws<ArgumentException>(() => ServerProgram.Duration(text));
}

/// <summary>The stand-alone server and its commands on a shared store.</summary>
public class SharedStoreCommandTests
{
    private static async Task<(int code, string output)> Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = await ServerProgram.RunAsync(args, stdout, stderr);
        return (code, stdout.ToString() + stderr.ToString());
    }

    /// <summary>
    /// Port 1 on the local machine is expected to refuse the connection, and the short timeouts
    /// bound the wait if it does not answer.
    /// </summary>
    [Theory]
    [InlineData("--postgres", "Host=127.0.0.1;Port=1;Timeout=2", "the PostgreSQL database cannot be reached")]
    [InlineData("--redis", "127.0.0.1:1,connectTimeout=500", "Redis cannot be reached")]
    public async Task A_shared_store_that_cannot_be_reached_stops_the_start_saying_which(string option, string value, string message)
    {
        var key = Path.GetTempFileName();
        File.WriteAllText(key, ServerFixture.Key + "\n");
        var db = Path.Combine(Directory.CreateTempSubdirectory("torvela-admin-").FullName, "s.db");
        try
        {
            // The PostgreSQL row leaves out --db because the two stores exclude each other; the
            // Redis row needs it, as Redis goes alongside a database.
            string[] store = option == "--postgres" ? [] : ["--db", db];
            var (code, output) = await Run(["--urls", "http://127.0.0.1:0", "--key-file", key, .. store, option, value]);
            // The command line itself is valid here, so the code is 1 and not the 2 of a bad
            // option.
            Assert.Equal(1, code);
            Assert.Contains(message, output);
        }
        finally
        {
            File.Delete(key);
        }
    }

    [Fact]
    public void Both_stores_at_once_are_refused()
    {
        var key = Path.GetTempFileName();
        File.WriteAllText(key, ServerFixture.Key + "\n");
        try
        {
            var e = Assert.Throws<ArgumentException>(() => ServerProgram.Parse(["--key-file", key, "--db", "a.db", "--postgres", "Host=x"], TextWriter.Null));
            Assert.Contains("give one", e.Message);
            // Parse only takes over the connection texts, so the host x need not exist. Redis may
            // be given together with PostgreSQL.
            var o = ServerProgram.Parse(["--key-file", key, "--postgres", "Host=x;Database=t", "--redis", "127.0.0.1:7"], TextWriter.Null);
            Assert.Equal(("Host=x;Database=t", "127.0.0.1:7"), (o.PostgresConnection, o.RedisAddress));
        }
        finally
        {
            File.Delete(key);
        }
    }
}

[NeedsService(TestServices.PostgresVariable)]
public class PostgresBanCommandTests
{
    [Fact]
    public async Task The_ban_command_bans_and_the_unban_command_lifts_on_a_shared_database()
    {
        using var s = new ServerFixture(store: StoreKind.Postgres);
        s.Clock.Now = DateTimeOffset.UtcNow;
        var id = s.LoginFields()[1];
        var output = new StringWriter();

        // One writer serves as both outputs, since only the exit code matters here.
        Assert.Equal(0, await ServerProgram.RunAsync(["ban", "--postgres", s.Options.PostgresConnection!, "--user", id, "--forever"], output, output));
        Assert.Equal("banuser?0&permanently", s.Login());
        Assert.Equal(0, await ServerProgram.RunAsync(["unban", "--postgres", s.Options.PostgresConnection!, "--user", id], output, output));
        Assert.StartsWith("login?1&", s.Login());
        // A ban for an account that does not exist must end with code 2 and not pass for done.
        Assert.Equal(2, await ServerProgram.RunAsync(["ban", "--postgres", s.Options.PostgresConnection!, "--user", "999", "--forever"], output, output));
    }
}
