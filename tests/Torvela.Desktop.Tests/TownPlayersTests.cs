using System.Diagnostics;
using System.Text.Json;
using Torvela.Desktop.Tests.Text;
using Torvela.Server;

namespace Torvela.Desktop.Tests;

/// <summary>
/// Two players, each a game process of its own in a window, against one stand-alone server on
/// loopback: they see each other in the town, and when one leaves, the other loses that character.
/// </summary>
public sealed class TownPlayersTests : IDisposable
{
    private const string Key = "0123456789abcdef0123456789abcdef";
    private readonly string _root = Directory.CreateTempSubdirectory("torvela-town-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    // Into the town, then (windows keep 30 frames a second, so game time is about real time) wait.
    private const string IntoTown = "until 101 20\nclick 101\nuntil 700\nclick 735\nuntil 2700\n";

    private ProcessStartInfo Player(string name, string server, string keyFile, string steps)
    {
        var home = Path.Combine(_root, name);
        Directory.CreateDirectory(home);
        var script = Path.Combine(home, "steps.txt");
        File.WriteAllText(script, steps);
        var dotnet = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        var start = new ProcessStartInfo(dotnet,
            [GameProgram.Dll, "--name", name, "--lang", "en", "--server", server, "--key-file", keyFile, "--script", script])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["HOME"] = home;
        foreach (var (variable, dir) in new[] { ("XDG_DATA_HOME", "data"), ("XDG_CACHE_HOME", "cache"), ("XDG_CONFIG_HOME", "config") })
            start.Environment[variable] = Path.Combine(home, dir);
        return start;
    }

    private static async Task Finish(Process game, string name)
    {
        var errors = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try { await game.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail($"{name} did not finish");
        }
        Assert.True(game.ExitCode == 0, $"{name}: exit code {game.ExitCode}\n{await errors}");
    }

    // The texts of the labels shown on screen (the label and every object above it active).
    private static HashSet<string> ShownTexts(string dump)
    {
        var texts = new HashSet<string>();
        void Walk(JsonElement node)
        {
            if (!node.GetProperty("active").GetBoolean()) return;
            if (node.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String) texts.Add(t.GetString()!);
            foreach (var c in node.GetProperty("children").EnumerateArray()) Walk(c);
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Walk(doc.RootElement.GetProperty("root"));
        return texts;
    }

    [Fact]
    public async Task Two_players_see_each_other_in_the_town_and_lose_the_one_who_leaves()
    {
        if (!Display.Available) return; // window tests need a display; ./test provides one
        var keyFile = Path.Combine(_root, "server.key");
        await File.WriteAllTextAsync(keyFile, Key + "\n");
        using var server = await GameServer.StartAsync(new GameServerOptions
        {
            Urls = "http://127.0.0.1:0",
            Key = Key,
            DatabasePath = Path.Combine(_root, "shared.db"),
            Log = _ => { },
        });
        string Dump(string name) => Path.Combine(_root, name + ".json");

        // Both are in the town for 7 seconds (more than one report apart); then Bob goes back to
        // the dressing room while Alice stays 8 seconds more (her next report comes within 5).
        using var alice = Process.Start(Player("Alice", server.Url, keyFile,
            IntoTown + $"wait 7\ndump {Dump("alice-together")}\nwait 8\ndump {Dump("alice-alone")}\nquit\n"))!;
        using var bob = Process.Start(Player("Bob", server.Url, keyFile,
            IntoTown + $"wait 7\ndump {Dump("bob-together")}\nclick 2702\nwait 2\nquit\n"))!;
        await Task.WhenAll(Finish(alice, "Alice"), Finish(bob, "Bob"));

        Assert.Contains("Bob", ShownTexts(Dump("alice-together")));
        Assert.Contains("Alice", ShownTexts(Dump("bob-together")));
        Assert.DoesNotContain("Bob", ShownTexts(Dump("alice-alone")));
    }
}
