/*
 * Runs a whole server against a real database and Redis, with a relay in front of the one under
 * test, and watches the health address while that relay is broken and restored. Every case keeps
 * one order: fresh schema, relay, server, healthy, fault, unhealthy, repair, healthy again. Until
 * does the waiting between these steps and also times each answer. Options and Log are inherited
 * from DependencyFaults.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Npgsql;

namespace Torvela.Server.Tests;

/// <summary>/health while PostgreSQL or Redis, behind a relay, stops answering and comes back.</summary>
[NeedsService(TestServices.PostgresVariable), NeedsService(TestServices.RedisVariable)]
public sealed class HealthFaultTests : DependencyFaults
{
    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(10) };

    [Theory]
    [InlineData("the database", "cut")]
    [InlineData("the database", "frozen")]
    [InlineData("Redis", "cut")]
    [InlineData("Redis", "frozen")]
    public async Task Health_names_the_dependency_that_does_not_answer_within_a_second_and_is_healthy_again_when_it_is_back(string dependency, string fault)
    {
        var schema = TestServices.FreshPostgresSchema();
        try
        {
            var postgres = new NpgsqlConnectionStringBuilder(schema);
            // The setting must read host:port; a second part that is not a number throws here.
            var redis = TestServices.Redis!.Split(':');
            using var relay = dependency == "Redis"
                ? new TcpRelay(redis[0], int.Parse(redis[1], CultureInfo.InvariantCulture))
                : new TcpRelay(postgres.Host!, postgres.Port);
            // Only the dependency under test goes through the relay. The other is reached
            // directly, so the answer has to name the right one of the two.
            var options = dependency == "Redis"
                ? Options(postgres: schema, redis: $"127.0.0.1:{relay.Port}")
                : Options(postgres: new NpgsqlConnectionStringBuilder(schema) { Host = "127.0.0.1", Port = relay.Port }.ToString(), redis: TestServices.Redis);
            options.OpsUrls = "http://127.0.0.1:0";
            await using var server = await GameServer.StartAsync(options);
            var health = Assert.Single(server.OpsUrls) + "/health";
            // Healthy first, or the later unhealthy answer might come from a server that had never
            // reached the dependency.
            Assert.Equal((HttpStatusCode.OK, "healthy"), await Until(health, HttpStatusCode.OK));

            if (fault == "cut") relay.Cut();
            else relay.Freeze(TimeSpan.FromSeconds(20));
            Assert.Equal((HttpStatusCode.ServiceUnavailable, "unhealthy: " + dependency), await Until(health, HttpStatusCode.ServiceUnavailable));

            if (fault == "cut") relay.Resume();
            else relay.Thaw();
            Assert.Equal((HttpStatusCode.OK, "healthy"), await Until(health, HttpStatusCode.OK));
        }
        finally
        {
            // The server and then the relay are disposed as the try block ends, so the schema is
            // dropped only after the server has stopped.
            TestServices.DropPostgresSchema(schema);
        }
    }

    // Asks every 200 ms, as a load balancer does, until the answer has this status; each answer within a second.
    private async Task<(HttpStatusCode, string)> Until(string url, HttpStatusCode wanted)
    {
        var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 20;
        while (true)
        {
            var started = Stopwatch.GetTimestamp();
            using var r = await Client.GetAsync(url);
            var answer = (r.StatusCode, await r.Content.ReadAsStringAsync());
            // Checked before the status, so a slow answer fails the test even if it is the wanted
            // one.
            Assert.True(Stopwatch.GetElapsedTime(started) < TimeSpan.FromSeconds(1), $"{answer} after {Stopwatch.GetElapsedTime(started)}");
            if (answer.StatusCode == wanted) return answer;
            // The 20 seconds are looked at only after an unwanted answer; a wanted one is returned
            // first.
            Assert.True(Stopwatch.GetTimestamp() < until, $"still {answer}: {string.Join(" | ", Log)}");
            await Task.Delay(200);
        }
    }
}
