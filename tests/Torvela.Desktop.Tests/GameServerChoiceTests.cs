/*
 * Checks how GameServerChoice.Resolve picks a server: with nothing set it starts an embedded one
 * with a stored key, and with a shared server's address it demands a usable key file. The tests
 * talk to the embedded server through Post, which carries a form through the server's own HTTP
 * seam, and Login, which wraps Post in encryption. Folders points at one temporary home per test,
 * so two calls of Resolve in a test see the same files. The server handle must be disposed before
 * that home is deleted.
 */
using Torvela.App;
using Torvela.Desktop;
using Torvela.Platform.Logging;
using Torvela.Platform.Scene;
using Torvela.Platform.Seams;
using Torvela.Protocol;

namespace Torvela.Desktop.Tests;

public sealed class GameServerChoiceTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("torvela-choice-").FullName;
    /// <summary>
    /// Built anew on each use but over the same paths, which is what lets a second Resolve find the
    /// first one's key.
    /// </summary>
    private PlayerFolders Folders => new(Path.Combine(_home, "data"), Path.Combine(_home, "cache"), Path.Combine(_home, "config"));

    public void Dispose() => Directory.Delete(_home, recursive: true);

    private static readonly IReadOnlyList<KeyValuePair<string, string?>> LoginFields =
        [new("select", "login"), new("GoogleID", "g"), new("UserIDLoginKey", null), new("LoginKey", "-1")];

    // Posts through the server's own seam and runs the frame that delivers the reply.
    private static HttpRequest Post(EmbeddedServer server, string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        // The scene and the HTTP seam share this queue: AwaitPending waits for the reply to be
        // ready, and the scene's step then delivers it. Without the step the request would not be
        // done.
        var callbacks = new CallbackQueue();
        var scene = new SceneWorld(new Logger(), new DateTime(2026, 1, 1), callbacks);
        var http = server.Http(callbacks);
        var request = http.PostForm(url, form);
        http.AwaitPending();
        scene.Step(1 / 30f, new DateTime(2026, 1, 1));
        Assert.True(request.IsDone);
        return request;
    }

    private static string Login(EmbeddedServer server, string url, string key)
    {
        // The same key encrypts the request and decrypts the reply, so a readable answer shows
        // that the server holds that key too.
        var reply = Post(server, url, [new("data", WireCipher.Encrypt(WireJson.Write(LoginFields), key))]);
        Assert.True(reply.Error is null, reply.Error);
        Assert.Equal(200, reply.StatusCode);
        return WireCipher.Decrypt(reply.Text!, key);
    }

    [Fact]
    public void With_nothing_set_the_game_starts_its_own_server_with_a_key_of_the_players_own()
    {
        var (config, server) = GameServerChoice.Resolve(new GameSettings(), Folders, new Logger());
        Assert.NotNull(server);
        string key;
        using (server)
        {
            Assert.Equal(EmbeddedServer.Address, config.Server1);
            var keyFile = Path.Combine(Folders.Config, GameServerChoice.KeyFileName);
            // The file must be readable and writable by its owner and nobody else. Windows has no
            // such mode to read, so the check is left out there.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
            key = config.tempkey;
            Assert.Equal(32, key.Length);
            Assert.Equal(key, File.ReadAllLines(keyFile)[0]);
            Assert.False(File.Exists(Folders.SettingsFile));
            Assert.True(File.Exists(Path.Combine(Folders.Data, GameServerChoice.DatabaseFileName)));
            Assert.StartsWith("login?1&", Login(server, config.Server1, key));
            // Printing the configuration, in a log for instance, must not reveal the key.
            Assert.DoesNotContain(key, config.ToString());
        }
        // Stopped with the handle: a post now fails as one to a server that is not there.
        var late = Post(server, config.Server1, [new("data", WireCipher.Encrypt(WireJson.Write(LoginFields), key))]);
        Assert.NotNull(late.Error);

        // Only the folders are handed on from the first run, so an equal key has to come from what
        // was stored in them.
        var (again, second) = GameServerChoice.Resolve(new GameSettings(), Folders, new Logger());
        using (second) Assert.Equal(key, again.tempkey); // the same key on the next run
    }

    [Fact]
    public void The_embedded_server_answers_as_the_http_endpoint_does()
    {
        var (config, server) = GameServerChoice.Resolve(new GameSettings(), Folders, new Logger());
        using (server)
        {
            // A valid login is used in the first two cases, so that the shape of the form is the
            // only thing wrong with them.
            var login = WireCipher.Encrypt(WireJson.Write(LoginFields), config.tempkey);
            // The value alone is as long as the limit; "data=" adds 5 bytes, which takes the body
            // just over it.
            var tooLarge = new string('A', new Torvela.Server.GameServerOptions().MaxBodyBytes);
            var cases = new (string what, IReadOnlyList<KeyValuePair<string, string>> form, int status, string body)[]
            {
                ("no data field", [new("other", login)], 400, "Bad Request"),
                ("two data fields", [new("data", login), new("data", login)], 400, "Bad Request"),
                ("not an envelope", [new("data", "not base64!")], 400, "Bad Request"),
                ("a body above the limit", [new("data", tooLarge)], 413, "Payload Too Large"),
            };
            foreach (var (what, form, status, body) in cases)
            {
                var reply = Post(server!, config.Server1, form);
                Assert.True(status == reply.StatusCode, what);
                Assert.True(body == reply.Text, what);
            }
            // Another field beside the one "data" is ignored, as the endpoint's form reader ignores it.
            var withOther = Post(server!, config.Server1, [new("data", login), new("x", "y")]);
            Assert.StartsWith("login?1&", WireCipher.Decrypt(withOther.Text!, config.tempkey));
            Assert.NotNull(Post(server!, "http://127.0.0.1:9/", [new("data", login)]).Error); // only its own address
        }
    }

    /// <summary>
    /// The length counts the name, "=" and the escaped value: data=abc is 4 + 1 + 3 = 8. In the
    /// second case three characters grow to three bytes each, so the value takes 3 + 9 = 12 and the
    /// whole 17.
    /// </summary>
    [Theory]
    [InlineData("data", "abc", 8)]
    [InlineData("data", "a+b/c=", 17)] // "+", "/" and "=" are escaped
    [InlineData("data", "a b", 8)] // a space is "+"
    public void The_form_length_is_that_of_its_url_encoded_body(string key, string value, long length)
    {
        Assert.Equal(length, EmbeddedServer.FormLength([new(key, value)]));
        // Two fields are joined by one "&", hence the 1: twice 8 gives 17. The platform's own form
        // encoder is asked below for the same figure.
        Assert.Equal(length * 2 + 1, EmbeddedServer.FormLength([new(key, value), new(key, value)]));
        using var content = new FormUrlEncodedContent([new(key, value), new(key, value)]);
        Assert.Equal(length * 2 + 1, content.Headers.ContentLength);
    }

    [Theory]
    [InlineData("", "needs the key file")]
    [InlineData("short-key", "must be 16, 24 or 32 bytes")]
    public void A_shared_server_needs_a_key_file_with_a_key_aes_takes(string key, string message)
    {
        var settings = new GameSettings { Server = "http://127.0.0.1:5080/" };
        // KeyFile is set only when the case brings a key, so the other case tests a shared server
        // with no key file named.
        if (key.Length > 0)
        {
            settings.KeyFile = Path.Combine(_home, "key");
            File.WriteAllText(settings.KeyFile, key + "\n");
        }
        var e = Assert.Throws<SettingsException>(() => GameServerChoice.Resolve(settings, Folders, new Logger()));
        Assert.Contains("keyFile", e.Message);
        Assert.Contains(message, e.Message);
        // The message may name the setting but must not repeat the key. The case without a key
        // file has nothing to look for.
        if (key.Length > 0) Assert.DoesNotContain(key, e.Message, StringComparison.Ordinal);
    }
}
