using System.Globalization;
using System.Net;
using Torvela.Protocol;

namespace Torvela.Server.Tests;

/// <summary>The limits on wrong login keys and on new accounts, through the service, from given addresses.</summary>
public sealed class GuardTests
{
    // Steps, one per ";": "login NAME ADDR [refused]", "right NAME ADDR [refused]" (the account's
    // latest key), "wrong NAME ADDR" (NAME of no account: an unknown user), "guess NAME N" (N wrong
    // keys, each from an address of its own), "wait SECONDS", "restart" (the server, on the same database).
    // ADDR "-" is a request from inside the server's process.
    [Theory]
    // The owner keeps access while the account's limit, spent from elsewhere, refuses everyone else.
    [InlineData(30, 2, 0, "login a 10.0.0.1; wrong a 10.0.0.2; wrong a 10.0.0.3; right a 10.0.0.4 refused; right a 10.0.0.2 refused; right a 10.0.0.1")]
    // The owner's own wrong keys do not count against the account; they hold back only the owner's address.
    [InlineData(3, 2, 0, "login a 10.0.0.1; wrong a 10.0.0.1; wrong a 10.0.0.1; right a 10.0.0.4; wrong a 10.0.0.1; right a 10.0.0.1 refused; right a 10.0.0.4")]
    // An address that spent its limit guessing is refused for every account, others are not.
    [InlineData(3, 10, 0, "login a 10.0.0.1; login b 10.0.0.5; wrong nobody 10.0.0.2; wrong nobody 10.0.0.2; wrong nobody 10.0.0.2; right a 10.0.0.2 refused; right b 10.0.0.2 refused; right a 10.0.0.1; right b 10.0.0.3")]
    // A login always passes, and the address it came from becomes the account's own.
    [InlineData(30, 2, 0, "login a 10.0.0.1; wrong a 10.0.0.2; wrong a 10.0.0.3; login a 10.0.0.3; right a 10.0.0.3; right a 10.0.0.1 refused")]
    // A restarted server still knows the owner's address: guesses from elsewhere do not lock the owner out.
    [InlineData(30, 10, 0, "login a 10.0.0.1; restart; guess a 12; right a 10.0.0.1; right a 10.0.0.9 refused; restart; right a 10.0.0.1")]
    // The limits refill evenly: two a minute is one back after half a minute.
    [InlineData(2, 2, 0, "login a 10.0.0.1; wrong a 10.0.0.2; wrong a 10.0.0.2; right a 10.0.0.2 refused; wait 29; right a 10.0.0.2 refused; wait 1; right a 10.0.0.2; wrong a 10.0.0.2; right a 10.0.0.2 refused")]
    // One IPv6 /64 is one address; an IPv4 address is itself however it is written.
    [InlineData(2, 30, 0, "login a 10.0.0.1; wrong a 2001:db8::1; wrong a 2001:db8::2; right a 2001:db8::ffff refused; right a 2001:db8:0:1::1; wrong a ::ffff:10.0.0.7; wrong a 10.0.0.7; right a 10.0.0.7 refused")]
    // Zero is no limit, and the server's own process is never limited.
    [InlineData(0, 0, 0, "login a 10.0.0.1; wrong a 10.0.0.2; wrong a 10.0.0.2; wrong a 10.0.0.2; right a 10.0.0.2")]
    [InlineData(1, 1, 0, "login a -; wrong a -; wrong a -; wrong a -; right a -")]
    // New accounts: only a login that makes one counts, per address, two an hour here.
    [InlineData(30, 10, 2, "login a 10.0.0.1; login b 10.0.0.1; login c 10.0.0.1 refused; login a 10.0.0.1; login b 10.0.0.1; login c 10.0.0.2; wait 1799; login d 10.0.0.1 refused; wait 1; login d 10.0.0.1; login e 10.0.0.1 refused")]
    [InlineData(30, 10, 0, "login a 10.0.0.1; login b 10.0.0.1; login c 10.0.0.1; login d 10.0.0.1")]
    [InlineData(30, 10, 1, "login a -; login b -; login c -")]
    public void Limits_hold_as_the_steps_say(int perAddress, int perAccount, int newAccounts, string steps)
    {
        using var s = new ServerFixture(o => (o.WrongKeysPerAddress, o.WrongKeysPerAccount, o.NewAccountsPerAddress) = (perAddress, perAccount, newAccounts));
        Run(s, steps);
    }

    // New accounts per address and per network (IPv4 /24, IPv6 /48), then the steps.
    [Theory]
    // Ten addresses of one /24 make the network's allowance between them; another /24 has its own.
    [InlineData(0, 2, "login a 10.0.0.1; login b 10.0.0.2; login c 10.0.0.3 refused; login c 10.0.1.1; login a 10.0.0.9; wait 1799; login d 10.0.0.4 refused; wait 1; login d 10.0.0.4; login e 10.0.0.200 refused")]
    // An IPv6 /48 is one network, written any way; an IPv4 address mapped to IPv6 is its IPv4 network.
    [InlineData(0, 2, "login a 2001:db8:1:1::1; login b 2001:db8:1:ffff::9; login c 2001:db8:1::1 refused; login c 2001:db8:2::1; login d ::ffff:10.0.0.1; login e 10.0.0.2; login f ::ffff:10.0.0.3 refused")]
    // The address's own limit still holds inside a network with room.
    [InlineData(1, 5, "login a 10.0.0.1; login b 10.0.0.1 refused; login b 10.0.0.2; login c -; login d -")]
    [InlineData(0, 0, "login a 10.0.0.1; login b 10.0.0.1; login c 10.0.0.2; login d 10.0.0.3")]
    public void New_account_limits_hold_as_the_steps_say(int perAddress, int perNetwork, string steps)
    {
        using var s = new ServerFixture(o => (o.NewAccountsPerAddress, o.NewAccountsPerNetwork) = (perAddress, perNetwork));
        Run(s, steps);
    }

    [Fact]
    public async Task A_burst_of_fifty_logins_of_one_new_identifier_takes_one_new_account_permit()
    {
        using var s = new ServerFixture();
        var client = IPAddress.Parse("10.0.0.1");
        Task<string> Login(string id) => s.SendFromAsync(client, ("select", "login"), ("GoogleID", id), ("UserIDLoginKey", null), ("LoginKey", "-1"));
        var burst = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => Task.Run(() => Login("g-burst")))).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.All(burst, r => Assert.StartsWith("login?1&", r));
        Assert.Equal(1L, Convert.ToInt64(s.Query("SELECT COUNT(*) FROM accounts")[0][0], CultureInfo.InvariantCulture));

        var limit = s.Options.NewAccountsPerAddress;
        for (var i = 1; i < limit; i++) Assert.StartsWith("login?1&", await Login("g-" + i.ToString(CultureInfo.InvariantCulture)));
        Assert.StartsWith("error?0&", await Login("g-one-more"));
    }

    private static void Run(ServerFixture s, string steps)
    {
        var accounts = new Dictionary<string, (string Id, string Key)>();
        string? wrongReply = null;
        foreach (var step in steps.Split(';', StringSplitOptions.TrimEntries))
        {
            var w = step.Split(' ');
            var refused = w.Length > 3 && w[3] == "refused";
            switch (w[0])
            {
                case "wait":
                    s.Clock.Now += TimeSpan.FromSeconds(int.Parse(w[1], CultureInfo.InvariantCulture));
                    continue;
                case "restart":
                    s.Restart();
                    continue;
                case "guess":
                {
                    var (guessed, guessedKey) = accounts[w[1]];
                    for (var i = 1; i <= int.Parse(w[2], CultureInfo.InvariantCulture); i++)
                        Assert.StartsWith("keyerror?", Send(s, IPAddress.Parse("10.9.0." + i.ToString(CultureInfo.InvariantCulture)), ("select", "getcharinfo"),
                            ("UserID", guessed), ("UserIDLoginKey", guessed), ("LoginKey", (int.Parse(guessedKey, CultureInfo.InvariantCulture) ^ 0x5a5a).ToString(CultureInfo.InvariantCulture))));
                    continue;
                }
                case "login":
                {
                    var reply = Send(s, Address(w[2]), ("select", "login"), ("GoogleID", "g-" + w[1]), ("UserIDLoginKey", null), ("LoginKey", "-1"));
                    if (refused)
                    {
                        Assert.True(reply.StartsWith("error?0&", StringComparison.Ordinal) && reply.Contains("try again later", StringComparison.OrdinalIgnoreCase), $"{step}: {reply} in {steps}");
                        Assert.Null(s.Store.FindAccountId("g-" + w[1]));
                        continue;
                    }
                    Assert.True(reply.StartsWith("login?1&", StringComparison.Ordinal), $"{step}: {reply} in {steps}");
                    var f = ReplyText.Fields(Assert.Single(ReplyText.Records(reply[(reply.IndexOf('&') + 1)..])));
                    accounts[w[1]] = (f[1], f[4]);
                    continue;
                }
            }
            var (id, key) = accounts.GetValueOrDefault(w[1], ("999999", "1"));
            var right = w[0] == "right";
            var answer = Send(s, Address(w[2]), ("select", "getcharinfo"), ("UserID", id), ("UserIDLoginKey", id),
                ("LoginKey", right ? key : (int.Parse(key, CultureInfo.InvariantCulture) ^ 0x5a5a).ToString(CultureInfo.InvariantCulture)));
            if (right && !refused)
            {
                Assert.True(answer.StartsWith("getcharinfo?1&", StringComparison.Ordinal), $"{step}: {answer} in {steps}");
                continue;
            }
            // A refused right key looks exactly like a wrong one.
            wrongReply ??= answer;
            Assert.StartsWith("keyerror?", answer);
            Assert.True(wrongReply == answer, $"{step}: {answer} in {steps}");
        }
    }

    private static IPAddress? Address(string text) => text == "-" ? null : IPAddress.Parse(text);

    private static string Send(ServerFixture s, IPAddress? client, params (string Key, string? Value)[] fields)
    {
        var envelope = WireCipher.Encrypt(WireJson.Write(fields.Select(f => new KeyValuePair<string, string?>(f.Key, f.Value))), ServerFixture.Key);
        var reply = s.Service.HandleAsync(envelope, client).AsTask().GetAwaiter().GetResult();
        Assert.Equal(200, reply.Status);
        return WireCipher.Decrypt(reply.Body, ServerFixture.Key);
    }

    // Each address's count is dropped once it has refilled (one wrong key of 30 a minute, two
    // seconds later), so a map of one entry per address ever seen cannot build up: 200,000
    // guessers over an hour leave about a thousand at most, the size below which nothing is swept.
    [Fact]
    public async Task The_counts_in_memory_stay_bounded_by_the_last_minutes_keys()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
        var counts = new Guards.MemoryKeyCounts(clock);
        var largest = 0;
        for (var i = 0; i < 200_000; i++)
        {
            Assert.True(await counts.TakeAsync("a:" + i.ToString(CultureInfo.InvariantCulture), 30, TimeSpan.FromMinutes(1)));
            clock.Now += TimeSpan.FromMilliseconds(18); // 200,000 in an hour: some 3,300 a minute
            largest = Math.Max(largest, counts.Count);
        }
        Assert.InRange(largest, 100, 1_100);
        // A key counted again after it was dropped starts full, as it would have been anyway.
        for (var n = 0; n < 30; n++) Assert.True(await counts.TakeAsync("a:0", 30, TimeSpan.FromMinutes(1)));
        Assert.False(await counts.TakeAsync("a:0", 30, TimeSpan.FromMinutes(1)));
    }
}
