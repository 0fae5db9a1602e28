/*
 * Runs the whole program in-process through ProgramSandbox and judges it by its exit code, its
 * error text and the files it leaves. Good runs end with 0, bad scripts, settings or options with
 * 2, and a missing display with 1. Most tests write a script of steps into the sandbox first and
 * pass its path to Run.
 */
using System.Text.Json;
using Torvela.Desktop;

namespace Torvela.Desktop.Tests;

public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each row of data, so every case starts with an
    /// empty home.
    /// </summary>
    private readonly ProgramSandbox _box = new();

    public void Dispose() => _box.Dispose();

    private (int code, string stdout, string stderr) Run(params string[] args) => _box.Run(args);

    /// <summary>
    /// Writes the same steps.txt each time, which is why the expected messages begin with that name
    /// and why a second call replaces the first script.
    /// </summary>
    private string Script(string text) => _box.Script(text);

    [Fact]
    public void A_scripted_headless_run_dumps_the_tree_in_the_login_state_with_the_title_hidden()
    {
        var dump = Path.Combine(_box.Home, "out", "tree.json");
        // A server that never answers (nothing listens on port 9) keeps the game at its login.
        var keyFile = Path.Combine(_box.Home, "key.txt");
        // The key has 32 characters, a length that is accepted, so the start gets past the key
        // check and on to the unreachable server.
        File.WriteAllText(keyFile, "0123456789abcdef0123456789abcdef\n");
        // The script lets 30 frames pass before the dump, so the tree shows the game at work and
        // not just after loading.
        var (code, _, stderr) = Run("--headless", "--name", "Mina", "--server", "http://127.0.0.1:9/", "--key-file", keyFile,
            "--script", Script($"frames 30\ndump {dump}\nquit\n"));

        // Passes the error text as the message, so a failed run explains itself.
        Assert.True(code == 0, stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("LOGIN", doc.RootElement.GetProperty("state").GetString());
        var root = doc.RootElement.GetProperty("root");
        Assert.Equal("UI Root (2D)", root.GetProperty("name").GetString());
        // Find returns null for an unknown ID, and Value then throws, so a missing node fails the
        // test here.
        var title = Find(root, 100)!.Value;
        Assert.False(title.GetProperty("active").GetBoolean());
        Assert.Equal("panel", title.GetProperty("kind").GetString());
        var start = Find(root, 101)!.Value;
        Assert.Equal("button", start.GetProperty("kind").GetString());
        Assert.Equal(-250, start.GetProperty("y").GetDouble());
        Assert.Equal("title_kor", Find(root, 102)!.Value.GetProperty("sprite").GetString());
        foreach (var key in new[] { "name", "id", "active", "kind", "text", "sprite", "value", "x", "y", "children" })
            Assert.True(root.TryGetProperty(key, out _), key);
        // the device identifier is made once and kept in the player's data folder
        Assert.True(File.Exists(Path.Combine(_box.Home, "data", "torvela", DesktopDevice.IdFile)));
    }

    private static JsonElement? Find(JsonElement node, int id) => ProgramSandbox.Find(node, id);

    [Theory]
    [InlineData("frames 3\njump 4\n", "steps.txt:2: unknown step \"jump\"")]
    [InlineData("# a comment\n\nwait soon\n", "steps.txt:3: \"soon\" is not a number of seconds")]
    [InlineData("press Q\n", "steps.txt:1: unknown key \"Q\"")]
    [InlineData("tap 10\n", "steps.txt:1: tap takes 2 argument(s), not 1")]
    [InlineData("frames 2\nclick 101\n", "steps.txt:2: the object with UI ID 101 is hidden")]
    [InlineData("click 4242\n", "steps.txt:1: no object has UI ID 4242")]
    public void A_bad_script_stops_with_the_line_that_is_wrong(string script, string message)
    {
        var (code, _, stderr) = Run("--headless", "--script", Script(script));
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
    }

    [Theory]
    [InlineData("{\"language\": \"fr\"}", "setting language")]
    [InlineData("{\"server\": \"ftp://x\"}", "setting server")]
    [InlineData("{\"volume\": 3}", "volume")]
    [InlineData("{\"signIn\": \"maybe\"}", "signIn")]
    [InlineData("{ nope", "settings.json")]
    [InlineData("{\"font\": \"/no/such/font.ttf\"}", "setting font")]
    public void A_bad_setting_fails_the_start_and_names_it(string json, string named)
    {
        // The program finds this folder through the sandbox's XDG_CONFIG_HOME, so the file must be
        // in place before Run.
        var config = Path.Combine(_box.Home, "config", "torvela");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "settings.json"), json);

        var (code, _, stderr) = Run("--headless", "--script", Script("quit\n"));

        Assert.Equal(2, code);
        // Case is ignored because what matters is that the setting is named, not how it is spelled
        // in the message.
        Assert.Contains(named, stderr, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData(new[] { "--lang", "fr" }, "--lang")]
    [InlineData(new[] { "--profile", "../escape" }, "--profile")]
    [InlineData(new[] { "--wat" }, "unknown option --wat")]
    [InlineData(new[] { "--size", "big" }, "option --size")]
    [InlineData(new[] { "--size", "10x10" }, "option --size")]
    [InlineData(new[] { "--script" }, "--script needs a value")]
    [InlineData(new[] { "--key-file", "/nonexistent/key" }, "setting keyFile")]
    public void A_bad_option_fails_the_start_and_names_it(string[] args, string named)
    {
        // The extra option goes last on purpose of the "--script" case: it is followed by
        // "--headless", and the program must still report a missing value instead of taking that
        // option for a file name.
        var (code, _, stderr) = Run([.. args, "--headless"]);
        Assert.Equal(2, code);
        Assert.Contains(named, stderr);
    }

    [Fact]
    public void Profiles_keep_separate_data_folders()
    {
        // Both runs share one home, so the profile name alone separates their data. Equal
        // identifiers would mean that the second run had read the first one's file.
        Assert.Equal(0, Run("--headless", "--profile", "alice", "--script", Script("frames 2\nquit\n")).code);
        Assert.Equal(0, Run("--headless", "--profile", "bob", "--script", Script("frames 2\nquit\n")).code);
        var alice = File.ReadAllText(Path.Combine(_box.Home, "data", "torvela", "profiles", "alice", DesktopDevice.IdFile));
        var bob = File.ReadAllText(Path.Combine(_box.Home, "data", "torvela", "profiles", "bob", DesktopDevice.IdFile));
        Assert.NotEqual(alice, bob);
    }

    [Fact]
    public void Without_a_display_the_window_says_so_instead_of_crashing()
    {
        // The sandbox returns null for DISPLAY, so the program sees no display even on a machine
        // that has one.
        var (code, _, stderr) = Run("--script", Script("quit\n"));
        Assert.Equal(1, code);
        Assert.Contains("no display: use --headless or xvfb-run", stderr);
    }
}
