/*
 * Tests what happens before an in-process server answers. The first test takes its cases from
 * OutOfRange, where an action spoils one setting of otherwise valid options and the text is the
 * message expected; both Validate and GameServer.StartAsync must refuse with it. The second test
 * lets a contest round end on a ContestServer, starts a real server on the same options, and reads
 * the awards through the first server's store.
 */
namespace Torvela.Server.Tests;

/// <summary>What a server checks and does before it answers: settings built in code, and the rounds that ended while it was down.</summary>
public class ServerStartTests
{
    // Settings built in code, as the game's embedded server builds them, meet the command line's ranges.
    public static TheoryData<Action<GameServerOptions>, string> OutOfRange => new()
    {
        { o => o.OpsUrls = " ", "--ops-urls must name at least one address" },
        { o => o.Key = "short", "--key-file must give a cipher key of 16, 24 or 32 bytes" },
        { o => o.StartingJewels = -1, "--starting-jewels must be a whole number from 0" },
        { o => o.RequiredVersion = "eight", "--required-version must be a decimal number" },
        { o => o.AdvertRewardJewels = 1L + int.MaxValue, "--advert-jewels must be a whole number from 0 to 2147483647" },
        { o => o.AdvertSeconds = 86401, "--advert-seconds must be a whole number from 0 to 86400" },
        { o => o.AdvertItemsPerDay = -1, "--advert-items-per-day must be a whole number from 0" },
        { o => o.JobRewardEvery = 0, "--job-reward-every must be a whole number from 1" },
        { o => o.ContestRoundDays = 3651, "--contest-round-days must be a whole number from 1 to 3650" },
        { o => o.ContestVoteJewels = -1, "--contest-vote-jewels must be a whole number from 0" },
        { o => o.WrongKeysPerAccount = -1, "--wrong-keys-per-account must be a whole number from 0" },
        { o => o.NewAccountsPerAddress = -1, "--new-accounts-per-address must be a whole number from 0" },
        { o => o.NewAccountsPerNetwork = -1, "--new-accounts-per-network must be a whole number from 0" },
        { o => o.CountedVoterRounds = -1, "--counted-voter-rounds must be a whole number from 0 to 520" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public async Task A_server_built_in_code_refuses_a_setting_out_of_range_before_it_opens_the_database(Action<GameServerOptions> set, string message)
    {
        var folder = Directory.CreateTempSubdirectory("torvela-start-").FullName;
        try
        {
            var options = new GameServerOptions { Urls = "http://127.0.0.1:0", Key = ServerFixture.Key, DatabasePath = Path.Combine(folder, "s.db"), Log = _ => { } };
            // The options pass before the setting is spoiled, so the refusals that follow can come
            // only from that one setting.
            options.Validate();
            set(options);
            Assert.Contains(message, Assert.Throws<ArgumentException>(options.Validate).Message);
            var e = await Assert.ThrowsAsync<ArgumentException>(() => GameServer.StartAsync(options));
            Assert.Contains(message, e.Message);
            // The folder was created empty, so a file here would mean that the start had reached
            // the database before it refused.
            Assert.False(File.Exists(options.DatabasePath));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_server_settles_the_rounds_that_ended_while_it_was_down_before_it_listens()
    {
        using var s = new ContestServer();
        var (a, b) = (s.Join(), s.Join());
        a.Enter();
        b.VoteFor(a);
        s.At(ContestServer.RoundEnd.AddDays(1));
        // Passing the round's end awards nothing by itself, so the award found below must come
        // from the start.
        Assert.Empty(s.Server.Store.ContestAwards());

        // Port 0 lets the system pick a free port, so tests that run side by side do not collide.
        s.Server.Options.Urls = "http://127.0.0.1:0";
        await using var server = await GameServer.StartAsync(s.Server.Options);
        // Only a entered, and b voted for that entry, so a takes place 1. Nothing is polled: the
        // award must be there as soon as StartAsync returns.
        Assert.Equal([(1, a.Id)], s.Server.Store.ContestAwards().Select(x => (x.Place, x.AccountId)));
        Assert.Equal(1, a.Owns(ContestServer.AwardItem));
    }
}
