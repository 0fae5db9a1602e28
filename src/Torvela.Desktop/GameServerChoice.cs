using Torvela.App;
using Torvela.Platform.Logging;

namespace Torvela.Desktop;

/// <summary>
/// Which game server the client talks to: the one the settings name, or one started inside this
/// process. The returned handle stops an embedded server when the game ends.
/// </summary>
public static class GameServerChoice
{
    public static (GameConfig config, IDisposable? server) Resolve(GameSettings settings, PlayerFolders folders, Logger log)
    {
        var config = new GameConfig
        {
            Server1 = settings.Server,
            tempkey = KeyFile.Read(settings.KeyFile),
            StorePage = settings.StorePage,
        };
        return (config, null);
    }
}
