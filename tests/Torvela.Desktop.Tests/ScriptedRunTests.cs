/*
 * Runs the desktop program headless in a sandbox with small scripts and judges it by its exit
 * code, its error text and the scene trees it dumps. A script writes each tree to the path that
 * Dump gives, and Read takes the game state and the dressing room's visibility from that file
 * afterwards. The same scripts run against the embedded server and a shared one, since both must
 * lead to the same screens. Other tests cover steps that fail and the tutorial's place in scripted
 * runs.
 */
using System.Text.Json;
using Torvela.Server;

namespace Torvela.Desktop.Tests;

/// <summary>
/// Scripts keep a clock of their own, far ahead of the network: they must still see what a player
/// would see after the same waits, against the game's own server and against a shared one.
/// </summary>
public sealed class ScriptedRunTests : IDisposable
{
    /// <summary>
    /// Its 32 characters make 32 bytes, one of the key lengths that AES takes.
    /// </summary>
    private const string Key = "0123456789abcdef0123456789abcdef";
    private readonly ProgramSandbox _box = new();

    public void Dispose() => _box.Dispose();

    private string Dump(string name) => Path.Combine(_box.Home, name + ".json");

    private (string state, bool dressingRoom) Read(string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Dump(name)));
        var room = ProgramSandbox.Find(doc.RootElement.GetProperty("root"), 700);
        // A room missing from the tree counts as not shown, just like one that is there but
        // inactive.
        return (doc.RootElement.GetProperty("state").GetString()!, room?.GetProperty("active").GetBoolean() ?? false);
    }

    /// <summary>
    /// The places {0} and {1} are filled with the dump paths. One script lets fixed times pass and
    /// the other waits for objects to appear, so both ways of waiting are held to the same result.
    /// </summary>
    public static TheoryData<string, string> Scripts => new()
    {
        { "waits", "wait 4\ndump {0}\nclick 101\nwait 3\ndump {1}\nquit\n" },
        { "untils", "until 101\ndump {0}\nclick 101\nuntil 700 5\ndump {1}\nquit\n" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_headless_script_reaches_the_title_and_the_dressing_room_with_the_games_own_server(string kind, string steps)
    {
        // The kind takes no part in the run; it only names the failing script in the message.
        var (code, _, stderr) = _box.Run("--headless", "--name", "Mina",
            "--script", _box.Script(string.Format(steps, Dump("title"), Dump("room"))));
        Assert.True(code == 0, kind + ": " + stderr);
        Assert.Equal(("TITLE", false), Read("title"));
        Assert.Equal(("SELECTCHAR", true), Read("room"));
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public async Task A_headless_script_reaches_the_title_and_the_dressing_room_with_a_shared_server(string kind, string steps)
    {
        var keyFile = Path.Combine(_box.Home, "server.key");
        await File.WriteAllTextAsync(keyFile, Key + "\n");
        // Port 0 lets the system pick a free port, so the address must be taken from server.Url
        // once the server has started.
        using var server = await GameServer.StartAsync(new GameServerOptions
        {
            Urls = "http://127.0.0.1:0",
            Key = Key,
            DatabasePath = Path.Combine(_box.Home, "shared.db"),
            Log = _ => { },
        });
        var (code, _, stderr) = _box.Run("--headless", "--name", "Mina", "--server", server.Url, "--key-file", keyFile,
            "--script", _box.Script(string.Format(steps, Dump("title"), Dump("room"))));
        Assert.True(code == 0, kind + ": " + stderr);
        Assert.Equal(("TITLE", false), Read("title"));
        Assert.Equal(("SELECTCHAR", true), Read("room"));
    }

    [Theory]
    [InlineData("until 4242 0.5\n", "steps.txt:1: the object with UI ID 4242 was not shown within 0.5 s")]
    [InlineData("# a comment\nuntil 700 0.2\n", "steps.txt:2: the object with UI ID 700 was not shown within 0.2 s")]
    [InlineData("until\n", "steps.txt:1: until takes 1 to 2 arguments, not 0")]
    [InlineData("until 700 soon\n", "steps.txt:1: \"soon\" is not a number of seconds")]
    [InlineData("until seven\n", "steps.txt:1: \"seven\" is not a whole number")]
    public void An_until_step_that_is_not_met_or_not_read_stops_the_run_naming_its_line(string script, string message)
    {
        // A server that never answers (nothing listens on port 9) keeps the game at its login.
        var keyFile = Path.Combine(_box.Home, "key.txt");
        File.WriteAllText(keyFile, Key + "\n");
        var (code, _, stderr) = _box.Run("--headless", "--server", "http://127.0.0.1:9/", "--key-file", keyFile, "--script", _box.Script(script));
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scripted_run_starts_past_the_tutorial_unless_it_is_asked_for(bool asked)
    {
        // The click on 101 leaves the title, and the dump is taken 1 s after the dressing room
        // appears, which gives the tutorial time to open if it is going to.
        string[] args = ["--headless", "--name", "Mina", "--script", _box.Script($"until 101\nclick 101\nuntil 700 5\nwait 1\ndump {Dump("room")}\nquit\n")];
        var (code, _, stderr) = _box.Run(asked ? [.. args, "--tutorial"] : args);
        Assert.True(code == 0, stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(Dump("room")));
        var help = ProgramSandbox.Find(doc.RootElement.GetProperty("root"), 2300);
        // 2300 is the panel ID of TutorialWindow. A panel that is missing or inactive counts as
        // not shown.
        Assert.Equal(asked, help?.GetProperty("active").GetBoolean() ?? false);
        // Skipped, it is not taken as seen: the player's first start without a script still shows it.
        Assert.Equal(asked, File.Exists(Path.Combine(_box.Home, "data", "torvela", "TutorialState")));
    }
}
