using System.Security.Cryptography;
using Torvela.App;
using Torvela.Platform.Logging;
using Torvela.Protocol;
using Torvela.Server;

namespace Torvela.Desktop;

/// <summary>
/// Which game server the client talks to: the one the settings name, or one started inside this
/// process and answered without a socket. The returned handle stops an embedded server when the game ends.
/// </summary>
public static class GameServerChoice
{
    /// <summary>The embedded server's key file in the player's config folder, made on first run.</summary>
    public const string KeyFileName = "server.key";

    /// <summary>The embedded server's database in the player's data folder.</summary>
    public const string DatabaseFileName = "server.db";

    private const string KeyAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    public static (GameConfig config, EmbeddedServer? server) Resolve(GameSettings settings, PlayerFolders folders, Logger log)
    {
        var embedded = settings.Server.Length == 0;
        var keyPath = settings.KeyFile.Length > 0 || !embedded ? settings.KeyFile : EnsureKeyFile(folders.Config);
        if (keyPath.Length == 0)
            throw new SettingsException("setting keyFile: a shared server needs the key file of its cipher key (--key-file)");
        var key = KeyFile.Read(keyPath, problem => new SettingsException("setting keyFile: " + problem));
        var config = new GameConfig { Server1 = settings.Server, tempkey = key, StorePage = settings.StorePage, Adverts = settings.Adverts.Identifiers() };
        if (!embedded) return (config, null);

        var options = new GameServerOptions
        {
            Key = key,
            DatabasePath = Path.Combine(folders.Data, DatabaseFileName),
            Log = log.Detail,
        };
        GameBackend backend;
        try
        {
            backend = GameBackend.StartAsync(options).GetAwaiter().GetResult();
            // The first login's one-off work (the store's first read, the cipher's set-up) is done
            // here, while the window opens, rather than after the window waits for the reply.
            _ = backend.Service.Store.FindAccount(0);
            _ = WireCipher.Decrypt(WireCipher.Encrypt("{}", key), key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or FormatException
                                  or Microsoft.Data.Sqlite.SqliteException)
        {
            throw new SettingsException($"the game server inside the game did not start: {e.Message}");
        }
        log.Detail("game server inside the game");
        return (config with { Server1 = EmbeddedServer.Address }, new EmbeddedServer(backend, options.MaxBodyBytes));
    }

    // A random key, readable by the player alone, kept beside the settings rather than in them.
    private static string EnsureKeyFile(string configFolder)
    {
        Directory.CreateDirectory(configFolder);
        var path = Path.Combine(configFolder, KeyFileName);
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (File.Exists(path))
        {
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~ownerOnly) != 0) File.SetUnixFileMode(path, ownerOnly);
            return path;
        }
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = ownerOnly;
        try
        {
            using var file = new StreamWriter(path, System.Text.Encoding.ASCII, options);
            file.WriteLine(RandomNumberGenerator.GetString(KeyAlphabet, 32));
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another start of the same player made it first; its key serves.
        }
        return path;
    }
}
