/*
 * Tests which server the game plays on: its own, started on this machine with a generated key, or
 * a shared one named in the settings. Resolve returns the configuration along with a handle, and
 * the own server runs until that handle is disposed. Login talks to it over real HTTP with the
 * encrypted form the protocol uses. Folders lie under a temporary home, so calling Resolve twice
 * imitates two runs by one player.
 */
using Torvela.App;
using Torvela.Desktop;
using Torvela.Platform.Logging;
using Torvela.Protocol;

namespace Torvela.Desktop.Tests;

public sealed class GameServerChoiceTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("torvela-choice-").FullName;
    /// <summary>
    /// Built anew on each use but with the same paths, so later calls see the files of earlier
    /// ones.
    /// </summary>
    private PlayerFolders Folders => new(Path.Combine(_home, "data"), Path.Combine(_home, "cache"), Path.Combine(_home, "config"));

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>
    /// Sends an encrypted login and decrypts the reply with the same key, so a readable answer also
    /// shows that both sides hold that key.
    /// </summary>
    private static async Task<string> Login(string url, string key)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var json = WireJson.Write([new("select", "login"), new("GoogleID", "g"), new("UserIDLoginKey", null), new("LoginKey", "-1")]);
        using var reply = await http.PostAsync(url, new FormUrlEncodedContent([new("data", WireCipher.Encrypt(json, key))]));
        return WireCipher.Decrypt(await reply.Content.ReadAsStringAsync(), key);
    }

    [Fact]
    public async Task With_nothing_set_the_game_starts_its_own_server_with_a_key_of_the_players_own()
    {
        var (config, server) = GameServerChoice.Resolve(new GameSettings(), Folders, new Logger());
        // Declared outside the block because it is needed again after the server has stopped.
        string key;
        using (server)
        {
            Assert.StartsWith("http://127.0.0.1:", config.Server1);
            var keyFile = Path.Combine(Folders.Config, GameServerChoice.KeyFileName);
            // Only the owner may read or write the key file. Windows has no such mode to ask for.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
            key = config.tempkey;
            Assert.Equal(32, key.Length);
            Assert.Equal(key, File.ReadAllLines(keyFile)[0]);
            // The choice is not written back as a setting, so the next run starts with nothing set
            // as well.
            Assert.False(File.Exists(Folders.SettingsFile));
            Assert.True(File.Exists(Path.Combine(Folders.Data, GameServerChoice.DatabaseFileName)));
            Assert.StartsWith("login?1&", await Login(config.Server1, key));
            Assert.DoesNotContain(key, config.ToString());
        }
        await Assert.ThrowsAsync<HttpRequestException>(() => Login(config.Server1, key)); // stopped with the handle

        var (again, second) = GameServerChoice.Resolve(new GameSettings(), Folders, new Logger());
        using (second) Assert.Equal(key, again.tempkey); // the same key on the next run
    }

    /// <summary>
    /// The first case names a server but no key file; the second has a key file whose key is 9
    /// bytes long.
    /// </summary>
    [Theory]
    [InlineData("", "needs the key file")]
    [InlineData("short-key", "must be 16, 24 or 32 bytes")]
    public void A_shared_server_needs_a_key_file_with_a_key_aes_takes(string key, string message)
    {
        var settings = new GameSettings { Server = "http://127.0.0.1:5080/" };
        if (key.Length > 0)
        {
            settings.KeyFile = Path.Combine(_home, "key");
            File.WriteAllText(settings.KeyFile, key + "\n");
        }
        var e = Assert.Throws<SettingsException>(() => GameServerChoice.Resolve(settings, Folders, new Logger()));
        Assert.Contains("keyFile", e.Message);
        Assert.Contains(message, e.Message);
        // The message must name the problem without repeating the key.
        if (key.Length > 0) Assert.DoesNotContain(key, e.Message, StringComparison.Ordinal);
    }
}
