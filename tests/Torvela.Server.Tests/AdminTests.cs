/*
 * Checks the server program's command line from outside: arguments go to ServerProgram.RunAsync as
 * a shell would pass them, and the exit code and printed text are compared. The tests tell three
 * exit codes apart: 0 for success, 1 for a start that fails because a store is out of reach, and 2
 * for a command that is refused. Ban tests run the command against the database of a live
 * ServerFixture, then log in through that fixture to see the effect. Tests of single options call
 * ServeCommand.Parse and AdminCommand.Duration directly.
 */
namespace Torvela.Server.Tests;

public class AdminTests
{
    /// <summary>
    /// Joins both streams into one text, standard output first, so a test can look for a message
    /// without fixing which stream carries it.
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
        // The fixture runs on its own settable clock while the command uses the real one. Without
        // this step the two would disagree on how much of the ban is left.
        s.Clock.Now = DateTimeOffset.UtcNow;
        var id = s.LoginFields()[1];

        Assert.Equal(0, (await Run("ban", "--db", s.DatabasePath, "--user", id, "--for", "2d", "--reason", "spam")).code);
        // The command bans from the real clock; a login read a moment later sees a little under two days left.
        s.Clock.Now = DateTimeOffset.UtcNow;
        // Only the start is compared, which leaves open whatever follows the day count.
        Assert.StartsWith("banuser?0&2 days", s.Login());
        // No unban comes between the two bans, so this also shows that a later ban replaces the
        // one still running.
        Assert.Equal(0, (await Run("ban", "--db", s.DatabasePath, "--user", id, "--forever")).code);
        Assert.Equal("banuser?0&permanently", s.Login());
        Assert.Equal(0, (await Run("unban", "--db", s.DatabasePath, "--user", id)).code);
        Assert.StartsWith("login?1&", s.Login());
    }

    /// <summary>
    /// Each row must end with exit code 2 before any server starts. Some rows pin an order or a
    /// bound: 86401 is one past the longest advert spacing, and 4294967499 is 2^32 + 203, which
    /// would turn into 203 if cut to 32 bits. With both stores and an unreadable key file the serve
    /// command reports the key file, so the key is read before the clash of stores is noticed. An
    /// option name is not taken as a value, as "--urls --key-file k" shows, yet "-1" is taken as
    /// one and then fails the range check.
    /// </summary>
    [Theory]
    [InlineData(new[] { "ban", "--user", "1", "--for", "1d" }, "--db is needed")]
    [InlineData(new[] { "ban", "--db", "/nonexistent/x.db", "--user", "1", "--for", "1d" }, "no database")]
    [InlineData(new[] { "--urls", "http://127.0.0.1:0" }, "--key-file is needed: no key is built into the server")]
    [InlineData(new[] { "--key-file", "/nonexistent/key" }, "cannot read")]
    [InlineData(new[] { "--advert-seconds", "-1" }, "--advert-seconds must be a whole number from 0 to 86400")]
    [InlineData(new[] { "--advert-seconds", "86401" }, "--advert-seconds must be a whole number from 0 to 86400")]
    [InlineData(new[] { "--job-reward-every", "0" }, "--job-reward-every must be a whole number from 1")]
    [InlineData(new[] { "--contest-round-days", "0" }, "--contest-round-days must be a whole number from 1")]
    [InlineData(new[] { "--contest-vote-jewels", "-1" }, "--contest-vote-jewels must be a whole number from 0")]
    [InlineData(new[] { "--starting-jewels", "lots" }, "--starting-jewels must be a whole number from 0")]
    // Past the range of the setting itself: refused, not cut to a number that fits.
    [InlineData(new[] { "--contest-reward", "4294967499" }, "--contest-reward must be a whole number from -2147483648 to 2147483647")]
    [InlineData(new[] { "--required-version", "8.x" }, "--required-version must be a decimal number")]
    [InlineData(new[] { "--key-file" }, "option --key-file needs a value")]
    [InlineData(new[] { "--urls", "--key-file", "k" }, "option --urls needs a value")]
    [InlineData(new[] { "ban", "--db", "a.db", "--user" }, "option --user needs a value")]
    [InlineData(new[] { "--urls", "http://a", "--urls", "http://b" }, "option --urls is given twice")]
    [InlineData(new[] { "ban", "--db", "a.db", "--db", "b.db", "--user", "1", "--forever" }, "option --db is given twice")]
    [InlineData(new[] { "ban", "--forever", "--forever" }, "option --forever is given twice")]
    [InlineData(new[] { "ban", "--db", "a.db", "--user", "0", "--forever" }, "--user must be a whole number from 1")]
    [InlineData(new[] { "ban", "--db", "a.db", "--user", "1", "--for", "2w" }, "--for must be a duration such as 3d, 12h or 30m, not \"2w\"")]
    [InlineData(new[] { "ban", "--db", "a.db", "--user", "1", "--for", "1d", "--forever" }, "give one")]
    [InlineData(new[] { "--db", "a.db", "--postgres", "Host=127.0.0.1", "--key-file", "/nonexistent/key" }, "cannot read")]
    [InlineData(new[] { "ban", "--db", "a.db", "--postgres", "Host=127.0.0.1", "--user", "1", "--forever" }, "--db is needed (or --postgres)")]
    public async Task A_bad_command_line_says_what_is_wrong(string[] args, string message)
    {
        var (code, output) = await Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message, output);
    }

    /// <summary>
    /// The third value is a piece of the usage text that must come with the error, so the user sees
    /// the options of the command typed and not those of another. The unban rows use --forever and
    /// --reason, which ban accepts, to show that the two commands keep separate option lists. The
    /// word "serve" is refused because the server starts without a command word.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--wat", "1" }, "unknown option --wat", "--starting-jewels N")]
    [InlineData(new[] { "serve" }, "unexpected argument serve", "--starting-jewels N")]
    [InlineData(new[] { "ban", "--db", "a.db", "--user", "1", "--reasn", "x" }, "unknown option --reasn", "Torvela.Server ban")]
    [InlineData(new[] { "unban", "--db", "a.db", "--user", "1", "--forever" }, "unknown option --forever", "Torvela.Server unban")]
    [InlineData(new[] { "unban", "--db", "a.db", "--user", "1", "--reason", "x" }, "unknown option --reason", "Torvela.Server unban")]
    public async Task An_unknown_option_is_refused_with_the_commands_usage(string[] args, string message, string usage)
    {
        var (code, output) = await Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message, output);
        Assert.Contains(usage, output);
    }

    [Fact]
    public async Task The_help_lists_every_option_of_every_command_with_its_default()
    {
        var (code, output) = await Run("--help");
        Assert.Equal(0, code);
        // The expected texts come from the option lists that the parsers themselves use, so an
        // option added there is checked here without a change to this test.
        foreach (var option in ServeCommand.Line.Options.Select(o => o.Synopsis).Concat(AdminCommand.Ban.Options.Select(o => o.Synopsis)))
            Assert.Contains(option, output);
        Assert.Contains("jewels a new account starts with (default 1000)", output);
        Assert.Contains("(default 15; 0 for no spacing)", output);
        Assert.Contains("Torvela.Server unban", output);
    }

    // Each row sets one option; every other setting keeps its default.
    [Theory]
    [InlineData("--urls", "http://0.0.0.0:6000", nameof(GameServerOptions.Urls), "http://0.0.0.0:6000")]
    [InlineData("--db", "other.db", nameof(GameServerOptions.DatabasePath), "other.db")]
    [InlineData("--postgres", "Host=x;Database=t", nameof(GameServerOptions.PostgresConnection), "Host=x;Database=t")]
    [InlineData("--redis", "127.0.0.1:7", nameof(GameServerOptions.RedisAddress), "127.0.0.1:7")]
    [InlineData("--tables", "/srv/tables", nameof(GameServerOptions.TablesFolder), "/srv/tables")]
    [InlineData("--starting-jewels", "9223372036854775807", nameof(GameServerOptions.StartingJewels), "9223372036854775807")]
    [InlineData("--contest-reward", "-5", nameof(GameServerOptions.ContestRewardIndex), "-5")]
    [InlineData("--required-version", "9.25", nameof(GameServerOptions.RequiredVersion), "9.25")]
    [InlineData("--advert-jewels", "30", nameof(GameServerOptions.AdvertRewardJewels), "30")]
    [InlineData("--advert-seconds", "0", nameof(GameServerOptions.AdvertSeconds), "0")]
    [InlineData("--advert-seconds", "86400", nameof(GameServerOptions.AdvertSeconds), "86400")]
    [InlineData("--advert-rewards-per-day", "4", nameof(GameServerOptions.AdvertRewardsPerDay), "4")]
    [InlineData("--advert-items-per-day", "5", nameof(GameServerOptions.AdvertItemsPerDay), "5")]
    [InlineData("--job-reward-every", "7", nameof(GameServerOptions.JobRewardEvery), "7")]
    [InlineData("--contest-round-days", "3650", nameof(GameServerOptions.ContestRoundDays), "3650")]
    [InlineData("--contest-vote-jewels", "3", nameof(GameServerOptions.ContestVoteJewels), "3")]
    [InlineData("--wrong-keys-per-address", "5", nameof(GameServerOptions.WrongKeysPerAddress), "5")]
    [InlineData("--wrong-keys-per-account", "6", nameof(GameServerOptions.WrongKeysPerAccount), "6")]
    [InlineData("--new-accounts-per-address", "0", nameof(GameServerOptions.NewAccountsPerAddress), "0")]
    [InlineData("--new-accounts-per-network", "0", nameof(GameServerOptions.NewAccountsPerNetwork), "0")]
    [InlineData("--counted-voter-rounds", "2", nameof(GameServerOptions.CountedVoterRounds), "2")]
    public void An_option_sets_its_setting_and_no_other(string option, string value, string setting, string expected)
    {
        // Parse reads the key from a file, so a real one is needed even for rows that have nothing
        // to do with keys. The file ends in a newline and the key is later expected without it,
        // which shows that Parse trims the line end.
        var key = Path.GetTempFileName();
        File.WriteAllText(key, ServerFixture.Key + "\n");
        GameServerOptions o;
        try
        {
            o = ServeCommand.Parse(["--key-file", key, option, value]);
        }
        finally
        {
            File.Delete(key);
        }
        var defaults = new GameServerOptions();
        Assert.Equal(ServerFixture.Key, o.Key);
        // Going through the properties by reflection catches an option that writes to a second
        // setting by mistake, and includes settings added later.
        foreach (var property in typeof(GameServerOptions).GetProperties())
        {
            // Key was set by the key file and is compared above; Log and Clock are left out of the
            // comparison.
            if (property.Name is nameof(GameServerOptions.Key) or nameof(GameServerOptions.Log) or nameof(GameServerOptions.Clock)) continue;
            // The invariant culture keeps 9.25 written with a point on every machine. Settings
            // that are null on both sides turn into equal texts.
            var want = property.Name == setting ? expected : Convert.ToString(property.GetValue(defaults), System.Globalization.CultureInfo.InvariantCulture);
            // The message names the row and the property, since a bare comparison inside the loop
            // would not tell which setting differed.
            Assert.True(want == Convert.ToString(property.GetValue(o), System.Globalization.CultureInfo.InvariantCulture), $"{option} {value}: {property.Name}");
        }
    }

    /// <summary>
    /// Each text is a whole number and one unit letter, so 3d is 3 x 24 x 60 = 4320 minutes.
    /// </summary>
    [Theory]
    [InlineData("3d", 3 * 24 * 60)]
    [InlineData("12h", 12 * 60)]
    [InlineData("30m", 30)]
    public void Durations_read_days_hours_and_minutes(string text, int minutes)
        => Assert.Equal(TimeSpan.FromMinutes(minutes), AdminCommand.Duration(text));

    /// <summary>
    /// The rows are a number without a unit, zero, a negative number and an unknown unit. The
    /// exception is a FormatException, while the same "2w" given to the whole program ends as exit
    /// code 2 with a message.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData("0d")]
    [InlineData("-1h")]
    [InlineData("2w")]
    public void Other_durations_are_refused(string text)
        => Assert.Throws<FormatException>(() => AdminCommand.Duration(text));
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
    /// Both addresses use port 1, where no service is expected to listen, and the short timeouts
    /// keep the wait brief. The exit code is 1 and not 2, because the command line itself is valid.
    /// </summary>
    [Theory]
    [InlineData("--postgres", "Host=127.0.0.1;Port=1;Timeout=2", "the PostgreSQL database cannot be reached")]
    [InlineData("--redis", "127.0.0.1:1,connectTimeout=500", "Redis cannot be reached")]
    public async Task A_shared_store_that_cannot_be_reached_stops_the_start_saying_which(string option, string value, string message)
    {
        var key = Path.GetTempFileName();
        File.WriteAllText(key, ServerFixture.Key + "\n");
        // The database gets a directory of its own, so that deleting the directory also removes
        // any file SQLite puts beside it.
        var db = Path.Combine(Directory.CreateTempSubdirectory("torvela-admin-").FullName, "s.db");
        try
        {
            // A database path next to --postgres would be refused as a second store and hide the
            // connection error. The Redis row gets a working SQLite path, so that Redis is the
            // only thing that can fail.
            string[] store = option == "--postgres" ? [] : ["--db", db];
            var (code, output) = await Run(["--urls", "http://127.0.0.1:0", "--key-file", key, .. store, option, value]);
            Assert.Equal(1, code);
            Assert.Contains(message, output);
        }
        finally
        {
            File.Delete(key);
            Directory.Delete(Path.GetDirectoryName(db)!, recursive: true);
        }
    }

    /// <summary>
    /// Parse throws here, before anything is opened, so neither address has to exist. Redis is no
    /// second store in this sense: the last lines show it accepted next to PostgreSQL.
    /// </summary>
    [Fact]
    public void Both_stores_at_once_are_refused()
    {
        var key = Path.GetTempFileName();
        File.WriteAllText(key, ServerFixture.Key + "\n");
        try
        {
            var e = Assert.Throws<ArgumentException>(() => ServeCommand.Parse(["--key-file", key, "--db", "a.db", "--postgres", "Host=x"]));
            Assert.Contains("give one", e.Message);
            var o = ServeCommand.Parse(["--key-file", key, "--postgres", "Host=x;Database=t", "--redis", "127.0.0.1:7"]);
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
        // The command is given the fixture's own connection string, so that the ban lands in the
        // database the fixture's logins read.
        using var s = new ServerFixture(store: StoreKind.Postgres);
        s.Clock.Now = DateTimeOffset.UtcNow;
        var id = s.LoginFields()[1];
        var output = new StringWriter();

        Assert.Equal(0, await ServerProgram.RunAsync(["ban", "--postgres", s.Options.PostgresConnection!, "--user", id, "--forever"], output, output));
        Assert.Equal("banuser?0&permanently", s.Login());
        Assert.Equal(0, await ServerProgram.RunAsync(["unban", "--postgres", s.Options.PostgresConnection!, "--user", id], output, output));
        Assert.StartsWith("login?1&", s.Login());
        // Only one account was made here, so 999 names nobody, and the command refuses with 2
        // instead of reporting success.
        Assert.Equal(2, await ServerProgram.RunAsync(["ban", "--postgres", s.Options.PostgresConnection!, "--user", "999", "--forever"], output, output));
    }
}
