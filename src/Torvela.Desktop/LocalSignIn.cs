using Torvela.Platform.Scene;
using Torvela.Platform.Seams;

namespace Torvela.Desktop;

/// <summary>
/// The desktop's sign-in: the player is whoever runs the game. The identifier is made once per
/// player and kept in the player's data folder; the name is the configured player name, else
/// the system's user name. Disabled, it reports failure, as an unreachable sign-in service would.
/// </summary>
public sealed class LocalSignIn(IFileStore files, CallbackQueue callbacks, string playerName, bool enabled) : ISignIn
{
    public const string IdFile = "player-id";

    public bool IsAuthenticated { get; private set; }
    public string UserId { get; private set; } = "";
    public string UserName { get; private set; } = "";

    public void Activate() { }

    public void Authenticate(Action<bool> done)
    {
        var ok = false;
        if (enabled)
        {
            try
            {
                UserId = "local-" + StableId.ReadOrCreate(files, IdFile);
                UserName = playerName.Length > 0 ? playerName : Environment.UserName;
                ok = UserName.Length > 0;
            }
            catch (IOException) { ok = false; }
            catch (UnauthorizedAccessException) { ok = false; }
        }
        IsAuthenticated = ok;
        if (!ok) { UserId = ""; UserName = ""; }
        callbacks.Post(() => done(ok));
    }
}
